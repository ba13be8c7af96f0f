using System.IO.Compression;
using System.Net.Http;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// One HTTP request run on the thread pool. A step routine waits on it (it is <see cref="IWaitable"/>) and reads
/// the result on the main thread once <see cref="IsDone"/>; nothing here blocks a frame. A request that takes longer
/// than <see cref="TimeoutSeconds"/> fails. Failures are reported in <see cref="Error"/> as one line, never thrown.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    public const int TimeoutSeconds = 10;
    /// <summary>Largest answer read; a bigger one fails.</summary>
    public const long MaxAnswerBytes = 8L << 20;

    static readonly object clientLock = new();
    static HttpClient client = NewClient(null);

    /// <summary>
    /// Turns downloaded picture bytes into a texture, or null when they are not a picture it reads. PNG by default;
    /// the desktop program may install one that reads more formats. Runs on the thread pool.
    /// </summary>
    public static Func<byte[], Texture?> DecodePicture { get; set; } = PngPicture.Decode;

    readonly CancellationTokenSource cancel = new();
    volatile bool done;

    WebRequest(string url) => Url = url;

    public string Url { get; }
    /// <summary>The request has finished, well or not.</summary>
    public bool IsDone => done;
    /// <summary>Why it failed (one line); null while running and after a success.</summary>
    public string? Error { get; private set; }
    public bool Succeeded => done && Error == null;
    /// <summary>The answer's bytes, after a success.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>The decoded picture of <see cref="GetPicture"/>, after a success.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>The answer as UTF-8 text (empty before a success).</summary>
    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>GET <paramref name="url"/>; the answer arrives in <see cref="Bytes"/> and <see cref="Text"/>.</summary>
    public static WebRequest Get(string url) => Start(url, null, false);

    /// <summary>GET a picture; it arrives decoded in <see cref="Picture"/>. An answer that is no picture fails.</summary>
    public static WebRequest GetPicture(string url) => Start(url, null, true);

    /// <summary>POST a form of fields (url-encoded) to <paramref name="url"/>.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Start(url, new FormUrlEncodedContent(fields), false);

    /// <summary>Sends every following request through <paramref name="handler"/> (a test's stand-in); null: the network.</summary>
    public static void UseHandler(HttpMessageHandler? handler)
    {
        lock (clientLock) client = NewClient(handler);
    }

    static HttpClient NewClient(HttpMessageHandler? handler)
    {
        var c = handler == null ? new HttpClient() : new HttpClient(handler, false);
        // the request's own time-out governs; the client's is only a backstop
        c.Timeout = TimeSpan.FromSeconds(TimeoutSeconds + 5);
        c.MaxResponseContentBufferSize = MaxAnswerBytes;
        return c;
    }

    static WebRequest Start(string url, HttpContent? content, bool picture)
    {
        var request = new WebRequest(url ?? "");
        if (!Platform.IsWebAddress(request.Url))
        {
            content?.Dispose();
            request.Finish(null, null, "not an http(s) address");
            return request;
        }
        HttpClient c;
        lock (clientLock) c = client;
        _ = Task.Run(() => request.RunAsync(c, content, picture));
        return request;
    }

    async Task RunAsync(HttpClient c, HttpContent? content, bool picture)
    {
        byte[]? bytes = null;
        Texture? texture = null;
        string? error = null;
        try
        {
            cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
            using var message = new HttpRequestMessage(content == null ? HttpMethod.Get : HttpMethod.Post, Url) { Content = content };
            using var answer = await c.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) error = $"HTTP {(int)answer.StatusCode}";
            else
            {
                bytes = await answer.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
                if (picture)
                {
                    texture = DecodePicture(bytes);
                    if (texture == null) error = "not a picture this game reads";
                }
            }
        }
        catch (OperationCanceledException) { error = disposed ? "cancelled" : $"no answer within {TimeoutSeconds} s"; }
        catch (Exception e) { error = OneLine(e.GetBaseException().Message); }
        cancel.Dispose();
        Finish(error == null ? bytes : null, error == null ? texture : null, error);
    }

    void Finish(byte[]? bytes, Texture? texture, string? error)
    {
        Bytes = bytes;
        Picture = texture;
        Error = error;
        done = true;     // last: publishes the fields above to the main thread
    }

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    volatile bool disposed;

    /// <summary>Releases the request: a running one is cancelled, the answer's bytes are dropped.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!done)
        {
            try { cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }
        else Bytes = null;
    }
}

/// <summary>
/// Reads a PNG into RGBA pixels, top row first: 8 bits per channel, grey, grey with alpha, RGB, RGBA or
/// palette (with transparency), not interlaced. Anything else gives null.
/// </summary>
public static class PngPicture
{
    const int MaxSide = 4096;

    public static Texture? Decode(byte[] data)
    {
        try { return DecodeOrThrow(data); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    static int Int32At(byte[] d, int p) => d[p] << 24 | d[p + 1] << 16 | d[p + 2] << 8 | d[p + 3];

    static Texture? DecodeOrThrow(byte[] d)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (d.Length < 8 || !d.AsSpan(0, 8).SequenceEqual(signature)) return null;
        int pos = 8, width = 0, height = 0, colorType = -1;
        byte[]? palette = null, alpha = null;
        using var packed = new MemoryStream();
        while (pos + 8 <= d.Length)
        {
            int length = Int32At(d, pos);
            if (length < 0 || pos + 12 + (long)length > d.Length) return null;
            int body = pos + 8;
            uint type = (uint)Int32At(d, pos + 4);
            switch (type)
            {
                case 0x49484452:    // IHDR
                    width = Int32At(d, body);
                    height = Int32At(d, body + 4);
                    int depth = d[body + 8];
                    colorType = d[body + 9];
                    if (depth != 8 || d[body + 12] != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
                    break;
                case 0x504C5445:    // PLTE
                    palette = d.AsSpan(body, length).ToArray();
                    break;
                case 0x74524E53:    // tRNS
                    alpha = d.AsSpan(body, length).ToArray();
                    break;
                case 0x49444154:    // IDAT
                    packed.Write(d, body, length);
                    break;
            }
            pos = body + length + 4;
            if (type == 0x49454E44) break;   // IEND
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || colorType == 3 && palette == null) return null;

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        packed.Position = 0;
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }
        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1) + 1, dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0: r = g = b = raw[src++]; break;
                    case 4: r = g = b = raw[src++]; a = raw[src++]; break;
                    case 2: r = raw[src++]; g = raw[src++]; b = raw[src++]; break;
                    case 6: r = raw[src++]; g = raw[src++]; b = raw[src++]; a = raw[src++]; break;
                    default:
                        int i = raw[src++];
                        if (i * 3 + 2 >= palette!.Length) return null;
                        r = palette[i * 3]; g = palette[i * 3 + 1]; b = palette[i * 3 + 2];
                        if (alpha != null && i < alpha.Length) a = alpha[i];
                        break;
                }
                rgba[dst] = r; rgba[dst + 1] = g; rgba[dst + 2] = b; rgba[dst + 3] = a;
            }
        }
        return new Texture("picture", width, height, rgba);
    }

    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1, prev = row - stride - 1;
            int filter = raw[row - 1];
            for (int i = 0; i < stride; i++)
            {
                int left = i >= bpp ? raw[row + i - bpp] : 0;
                int up = y > 0 ? raw[prev + i] : 0;
                int upLeft = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("unknown PNG filter"),
                };
                raw[row + i] = (byte)(raw[row + i] + add);
            }
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
