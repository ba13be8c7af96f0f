using System.Numerics;

namespace Dashling.Engine;

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0);
    public static readonly Color4 Green = new(0, 1, 0);
    public static readonly Color4 Yellow = new(1, 0.92f, 0.016f);

    /// <summary>From 8-bit channels, as a palette is written.</summary>
    public static Color4 FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; white when the text is not a colour.</summary>
    public static Color4 FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) return White;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return White;
        if (s.Length == 6) v = v << 8 | 0xFF;
        return FromBytes((int)(v >> 24), (int)(v >> 16 & 0xFF), (int)(v >> 8 & 0xFF), (int)(v & 0xFF));
    }

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color4 operator *(Color4 a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Packed as 0xAABBGGRR bytes in memory order R, G, B, A.</summary>
    public uint ToRgba32()
    {
        static uint B8(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B8(R) | B8(G) << 8 | B8(B) << 16 | B8(A) << 24;
    }
}
