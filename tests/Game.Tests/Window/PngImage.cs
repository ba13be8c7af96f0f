/*
 * Decodes a PNG screenshot into memory and measures the colours in boxes of it. Load walks the
 * chunks, joins and inflates the image data, undoes each row's filter and stores four bytes per
 * pixel, whatever the source format. Share and Brightness then read that buffer through Pixel, so
 * their boxes must lie within the image.
 */
using System.IO.Compression;

namespace Dashling.Game.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    byte[] rgba = Array.Empty<byte>();

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows are stored from the top without padding. An x of Width or more lands in a later
        // row, so callers must keep x in range.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The share of the pixels of the box [x0, x1) × [y0, y1) that are of a kind.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<int, int, int, bool> kind)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = Pixel(x, y);
            all++;
            if (kind(r, g, b)) hits++;
        }
        // The cast avoids integer division; an empty box gives 0 / 0.0, which is NaN.
        return hits / (double)all;
    }

    /// <summary>The mean brightness (0..1) of the box [x0, x1) × [y0, y1).</summary>
    public double Brightness(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = Pixel(x, y);
            all++;
            // The three weights add up to 1, so white counts as 1 and black as 0.
            sum += (0.299 * r + 0.587 * g + 0.114 * b) / 255.0;
        }
        return sum / all;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form a single zlib stream, so they
        // are joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // PNG integers are big-endian.
            int len = data[pos] << 24 | data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                width = data[body] << 24 | data[body + 1] << 16 | data[body + 2] << 8 | data[body + 3];
                height = data[body + 4] << 24 | data[body + 5] << 16 | data[body + 6] << 8 | data[body + 7];
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced");
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // The 4 skips the checksum after the chunk's body, which is not verified.
            pos = body + len + 4;
        }
        int bpp = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("only RGB or RGBA");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // The stride leaves out the filter byte that precedes each row: 480 RGB pixels give 1440,
        // and row y starts at y * 1441 in src.
        int stride = width * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var img = new PngImage { Width = width, Height = height };
        img.rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the decoded bytes to the left, above and above left; outside the
                // image they count as 0, which the fresh prev supplies for the first row.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                img.rgba[o] = cur[x * bpp]; img.rgba[o + 1] = cur[x * bpp + 1]; img.rgba[o + 2] = cur[x * bpp + 2];
                img.rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
