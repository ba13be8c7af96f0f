using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// Glyph atlases on the GPU. The packer's atlas is grey and alpha with the grey all white: it goes up as one
/// coverage channel that the texture unit reads as (1, 1, 1, coverage), so the text samples the same colours
/// from half the memory. Where the driver's swizzle cannot be set, the two channels go up as they are. The
/// mipmaps are made with the atlas, on the thread that packed it, and go up with it.
/// </summary>
internal static unsafe class AtlasTexture
{
    const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    static readonly Lazy<bool> swizzle = new(Probe);
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int*, void> texParameteriv;

    public static long BytesPerTexel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        _ => 4,
    };

    /// <summary>
    /// The atlas (grey and alpha, one level) as it goes up: one channel where it can, with its mipmaps. Touches no
    /// GL state. The image given is left alone; the one returned is the caller's to unload.
    /// </summary>
    public static Image Prepare(Image atlas)
    {
        int w = atlas.Width, h = atlas.Height;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || w <= 0 || h <= 0) return Raylib.ImageCopy(atlas);
        var src = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
        bool one = swizzle.Value && AllWhite(src);
        int channels = one ? 1 : 2;
        long total = ChainBytes(w, h, channels, out int levels);
        var dst = (byte*)Raylib.MemAlloc((uint)total);
        Chain(src, w, h, one, new Span<byte>(dst, (int)total));
        return new Image { Data = dst, Width = w, Height = h, Mipmaps = levels, Format = one ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Bytes of a mipmap chain down to 1 x 1, each level half the one above (rounded down, at least 1).</summary>
    public static long ChainBytes(int w, int h, int channels, out int levels)
    {
        levels = 1;
        long total = (long)w * h;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += (long)lw * lh;
        }
        return total * channels;
    }

    /// <summary>
    /// Fills <paramref name="dst"/> with the chain of a grey and alpha atlas, level after level: the alpha alone when
    /// <paramref name="coverageOnly"/>, else both channels.
    /// </summary>
    public static void Chain(ReadOnlySpan<byte> grayAlpha, int w, int h, bool coverageOnly, Span<byte> dst)
    {
        int channels = coverageOnly ? 1 : 2;
        if (coverageOnly) for (int i = 0; i < w * h; i++) dst[i] = grayAlpha[2 * i + 1];
        else grayAlpha[..(w * h * 2)].CopyTo(dst);
        int at = 0;
        for (int lw = w, lh = h; lw > 1 || lh > 1;)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            int size = lw * lh * channels;
            Halve(dst.Slice(at, size), lw, lh, dst.Slice(at + size, nw * nh * channels), nw, nh, channels);
            at += size; lw = nw; lh = nh;
        }
    }

    /// <summary>A level from the one above it: each texel the rounded mean of its 2 x 2 (clamped at an odd edge).</summary>
    static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        for (int y = 0; y < dh; y++)
        {
            int r0 = Math.Min(2 * y, sh - 1) * sw * channels, r1 = Math.Min(2 * y + 1, sh - 1) * sw * channels;
            int o = y * dw * channels;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * channels, x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                for (int c = 0; c < channels; c++)
                    dst[o + x * channels + c] = (byte)((src[r0 + x0 + c] + src[r0 + x1 + c] + src[r1 + x0 + c] + src[r1 + x1 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>Uploads an atlas made by <see cref="Prepare"/>, with its mipmaps.</summary>
    public static Texture2D Load(Image prepared)
    {
        var tex = Raylib.LoadTextureFromImage(prepared);
        if (tex.Id != 0 && prepared.Format == PixelFormat.UncompressedGrayscale)
        {
            int* rgba = stackalloc int[] { One, One, One, Red };
            bindTexture(Texture2D, tex.Id);
            texParameteriv(Texture2D, SwizzleRgba, rgba);
            bindTexture(Texture2D, 0);
        }
        return tex;
    }

    static bool AllWhite(ReadOnlySpan<byte> grayAlpha)
    {
        for (int i = 0; i < grayAlpha.Length; i += 2) if (grayAlpha[i] != 255) return false;
        return true;
    }

    /// <summary>The GL entry points that set a texture's swizzle, from the system's GL library.</summary>
    static bool Probe()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var param)) return false;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
        return true;
    }
}
