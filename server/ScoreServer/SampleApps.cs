/*
 * Serves a fixed JSON list of apps and the PNG icons it names, all built in memory. Static
 * initialisation draws the icons once: Icon fills an RGBA buffer, Png compresses it and wraps it
 * in chunks, and Chunk ends each with a checksum from Crc. Map then registers two GET routes, one
 * building the list per request, the other looking icons up by name.
 */
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Dashling.ScoreServer;

/// <summary>
/// A sample list of other apps for the game's "more games" panel: a descriptor at <see cref="DescriptorPath"/> naming
/// three made-up apps of the same maker, and their icons, drawn here as small PNG pictures.
/// </summary>
static class SampleApps
{
    public const string DescriptorPath = "/moreapps/apps.json";
    const string IconFolder = "/moreapps/icons/";

    // before the icons, which are drawn with it
    static readonly uint[] table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    sealed record App(string Name, string Package, string Icon, byte R, byte G, byte B, int Shape);

    static readonly App[] apps =
    {
        new("Pebble Hop", "io.dashling.pebblehop", "pebble-hop.png", 70, 170, 90, 0),
        new("Lantern Lanes", "io.dashling.lanternlanes", "lantern-lanes.png", 240, 150, 40, 1),
        new("Kite Courier", "io.dashling.kitecourier", "kite-courier.png", 60, 120, 230, 2),
    };

    /// <summary>
    /// Static fields initialise in textual order, so table and apps must both stand above this
    /// line. Icon names are the keys: a duplicate would make ToDictionary throw and leave the type
    /// unusable.
    /// </summary>
    static readonly Dictionary<string, byte[]> icons = apps.ToDictionary(a => a.Icon, a => Icon(a.R, a.G, a.B, a.Shape));

    public static string Descriptor()
    {
        var b = new StringBuilder("{\"Version\": 1, \"games\": [");
        for (int i = 0; i < apps.Length; i++)
        {
            if (i > 0) b.Append(", ");
            // The icon path is relative to the descriptor and must resolve to IconFolder. Values
            // go in unescaped, so names must not hold quotes or backslashes.
            b.Append($"{{\"name\": \"{apps[i].Name}\", \"pkg\": \"{apps[i].Package}\", \"icon\": \"icons/{apps[i].Icon}\"}}");
        }
        return b.Append("]}").ToString();
    }

    public static void Map(WebApplication app)
    {
        app.MapGet(DescriptorPath, () => Results.Text(Descriptor(), "application/json; charset=utf-8"));
        app.MapGet(IconFolder + "{name}", (string name) =>
            icons.TryGetValue(name, out var png) ? Results.Bytes(png, "image/png") : Results.NotFound());
    }

    /// <summary>A 96-pixel icon: a rounded square of one colour with a white circle, triangle or diamond.</summary>
    static byte[] Icon(byte r, byte g, byte b, int shape)
    {
        const int n = 96;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float cx = x + 0.5f - n / 2f, cy = y + 0.5f - n / 2f;
            // rounded square of corner radius 20
            float qx = MathF.Max(MathF.Abs(cx) - (n / 2f - 20), 0), qy = MathF.Max(MathF.Abs(cy) - (n / 2f - 20), 0);
            // qx and qy are how far the pixel lies beyond 28 from the centre on each axis. At
            // pixel (0, 0) both are 19.5, and 760.5 exceeds 400, so it is outside.
            bool inside = qx * qx + qy * qy <= 20 * 20;
            bool mark = shape switch
            {
                0 => cx * cx + cy * cy <= 24 * 24,
                1 => cy > -26 && cy < 22 && MathF.Abs(cx) < (cy + 26) * 0.6f,
                _ => MathF.Abs(cx) + MathF.Abs(cy) < 28,
            };
            int i = (y * n + x) * 4;
            // Skipped pixels keep the array's zeros, alpha included, so the corners are
            // transparent.
            if (!inside) continue;
            rgba[i] = mark ? (byte)255 : r;
            rgba[i + 1] = mark ? (byte)255 : g;
            rgba[i + 2] = mark ? (byte)255 : b;
            rgba[i + 3] = 255;
        }
        return Png(n, n, rgba);
    }

    static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // Must be disposed before raw is read, since that writes the end of the compressed data;
        // the last argument keeps raw open.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, true))
            for (int y = 0; y < h; y++)
            {
                // Each PNG row starts with a filter byte; 0 means unfiltered samples.
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, w);
        BigEndian(header, 4, h);
        // 8 bits per sample, then colour type 6, RGBA; the three bytes left zero include "no
        // interlacing".
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void BigEndian(byte[] d, int at, int v)
    {
        d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data, hence the
        // slice from 4.
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(head.AsSpan(4, 4), data));
        s.Write(crc);
    }

    static uint Crc(ReadOnlySpan<byte> type, byte[] data)
    {
        // One running value spans both inputs, so empty data, as in IEND, gives the checksum of
        // the type alone.
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
