using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// Glyph atlases on the GPU. The packer's atlas is grey and alpha with the grey all white: it goes up as one
/// coverage channel that the texture unit reads as (1, 1, 1, coverage), so the text samples the same colours
/// from half the memory. Where the driver's swizzle cannot be set, the two channels go up as they are.
/// </summary>
internal static unsafe class AtlasTexture
{
    const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    static bool probed;
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int*, void> texParameteriv;

    public static long BytesPerTexel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        _ => 4,
    };

    /// <summary>Uploads <paramref name="atlas"/> (grey and alpha), as one channel where it can.</summary>
    public static Texture2D Load(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !Swizzle() || !AllWhite(atlas)) return Raylib.LoadTextureFromImage(atlas);
        int n = atlas.Width * atlas.Height;
        var src = (byte*)atlas.Data;
        var coverage = (byte*)NativeMemory.Alloc((nuint)n);
        try
        {
            for (int i = 0; i < n; i++) coverage[i] = src[2 * i + 1];
            var one = new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var tex = Raylib.LoadTextureFromImage(one);
            if (tex.Id == 0) return Raylib.LoadTextureFromImage(atlas);
            int* swizzle = stackalloc int[] { One, One, One, Red };
            bindTexture(Texture2D, tex.Id);
            texParameteriv(Texture2D, SwizzleRgba, swizzle);
            bindTexture(Texture2D, 0);
            return tex;
        }
        finally { NativeMemory.Free(coverage); }
    }

    static bool AllWhite(Image atlas)
    {
        var p = (byte*)atlas.Data;
        int n = atlas.Width * atlas.Height;
        for (int i = 0; i < n; i++) if (p[2 * i] != 255) return false;
        return true;
    }

    /// <summary>The GL entry points that set a texture's swizzle, from the system's GL library.</summary>
    static bool Swizzle()
    {
        if (probed) return texParameteriv != null;
        probed = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var param)) return false;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
        return true;
    }
}
