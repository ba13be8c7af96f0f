using System.IO.Compression;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// One HTTP request run on the thread pool. A step routine waits on it (it is <see cref="IWaitable"/>) and reads
/// the result on the main thread once <see cref="IsDone"/>; nothing here blocks a frame. A request that has no
/// complete answer within <see cref="Timeout"/> of <see cref="Clock"/> fails. A request that fails before any byte
/// of its answer arrived (a kept-alive connection the server had closed) is sent once more on a new connection.
/// Posts follow no redirect; a picture follows one only to the same host. Connections to loopback, private and
/// link-local addresses are refused, except to the score server's own. Failures are reported in
/// <see cref="Error"/> as one line, never thrown.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    /// <summary>How long a request may take to its end; the callers' polling stops much earlier.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);
    /// <summary>Largest answer read; a bigger one fails.</summary>
    public const long MaxAnswerBytes = 8L << 20;
    /// <summary>Most redirects a picture follows.</summary>
    public const int MaxRedirects = 3;

    static readonly object clientLock = new();
    static HttpClient client = NewClient(null, true);
    static HttpClient freshClient = NewClient(null, false);
    static long timeoutTicks = DefaultTimeout.Ticks;
    static int running;

    /// <summary>
    /// Turns downloaded picture bytes into a texture, or null when they are not a picture it reads. PNG by default;
    /// the desktop program may install one that reads more formats. Runs on the thread pool.
    /// </summary>
    public static Func<byte[], Texture?> DecodePicture { get; set; } = PngPicture.Decode;

    /// <summary>The clock of the time-out (tests step a fake one).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How long a request started from now on may take.</summary>
    public static TimeSpan Timeout
    {
        get => new(Interlocked.Read(ref timeoutTicks));
        set => Interlocked.Exchange(ref timeoutTicks, value > TimeSpan.Zero ? value.Ticks : DefaultTimeout.Ticks);
    }

    /// <summary>Looks up a host name's addresses (tests map names of their own).</summary>
    public static Func<string, CancellationToken, Task<IPAddress[]>> Resolve { get; set; } = DefaultResolve;

    static Task<IPAddress[]> DefaultResolve(string host, CancellationToken cancel) => Dns.GetHostAddressesAsync(host, cancel);

    /// <summary>Requests started and not yet done.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>Puts back the clock, time-out, resolver and network that tests may have changed.</summary>
    public static void ResetDefaults()
    {
        Clock = TimeProvider.System;
        Timeout = DefaultTimeout;
        Resolve = DefaultResolve;
        UseHandler(null);
    }

    readonly CancellationTokenSource cancel;
    readonly TimeSpan timeout;
    readonly Func<HttpContent?>? content;
    readonly Kind kind;
    readonly long maxBytes;
    readonly int maxSide;
    bool counted;
    volatile bool done;

    enum Kind { Text, Picture }

    WebRequest(string url, Func<HttpContent?>? content, Kind kind, long maxBytes, int maxSide)
    {
        Url = url;
        this.content = content;
        this.kind = kind;
        this.maxBytes = maxBytes;
        this.maxSide = maxSide;
        timeout = Timeout;
        cancel = new CancellationTokenSource(timeout, Clock);
    }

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
    /// <summary>How many times it was sent: 2 when a failure before any answer was retried.</summary>
    public int Attempts { get; private set; }

    /// <summary>The answer as UTF-8 text without a byte-order mark (empty before a success).</summary>
    public string Text
    {
        get
        {
            var b = Bytes;
            if (b == null) return "";
            int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return System.Text.Encoding.UTF8.GetString(b, skip, b.Length - skip);
        }
    }

    /// <summary>GET <paramref name="url"/>; the answer arrives in <see cref="Bytes"/> and <see cref="Text"/>. A larger answer than <paramref name="maxBytes"/> fails.</summary>
    public static WebRequest Get(string url, long maxBytes = MaxAnswerBytes) => Start(url, null, Kind.Text, Math.Min(maxBytes, MaxAnswerBytes), 0);

    /// <summary>
    /// GET a picture; it arrives decoded in <see cref="Picture"/>. An answer that is no picture, is larger than
    /// <paramref name="maxBytes"/> or has a side over <paramref name="maxSide"/> pixels fails.
    /// </summary>
    public static WebRequest GetPicture(string url, long maxBytes = MaxAnswerBytes, int maxSide = 4096) =>
        Start(url, null, Kind.Picture, maxBytes, maxSide);

    /// <summary>A request that is never sent: it is done at once and failed for <paramref name="reason"/>.</summary>
    public static WebRequest Refused(string url, string reason)
    {
        var request = new WebRequest(url ?? "", null, Kind.Text, 0, 0);
        request.Finish(null, null, reason);
        return request;
    }

    /// <summary>POST a form of fields (url-encoded) to <paramref name="url"/>.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var copy = fields.ToArray();
        return Start(url, () => new FormUrlEncodedContent(copy), Kind.Text, MaxAnswerBytes, 0);
    }

    /// <summary>POST a multipart form of fields and one file to <paramref name="url"/>.</summary>
    public static WebRequest PostFile(string url, IEnumerable<KeyValuePair<string, string>> fields, string fileField, string fileName, byte[] file)
    {
        var copy = fields.ToArray();
        return Start(url, () =>
        {
            var form = new MultipartFormDataContent();
            foreach (var (name, value) in copy) form.Add(new StringContent(value), name);
            form.Add(new ByteArrayContent(file), fileField, fileName);
            return form;
        }, Kind.Text, MaxAnswerBytes, 0);
    }

    /// <summary>Sends every following request through <paramref name="handler"/> (a test's stand-in); null: the network.</summary>
    public static void UseHandler(HttpMessageHandler? handler)
    {
        lock (clientLock)
        {
            client = NewClient(handler, true);
            freshClient = handler == null ? NewClient(null, false) : client;
        }
    }

    static HttpClient NewClient(HttpMessageHandler? handler, bool pooled)
    {
        var h = handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectCallback = AddressRules.ConnectAsync,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
            // the retry's client: every request on a connection of its own
            PooledConnectionLifetime = pooled ? System.Threading.Timeout.InfiniteTimeSpan : TimeSpan.Zero,
        };
        // each request's own time-out governs
        return new HttpClient(h, handler == null) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    static WebRequest Start(string url, Func<HttpContent?>? content, Kind kind, long maxBytes, int maxSide)
    {
        var request = new WebRequest(url ?? "", content, kind, maxBytes, maxSide);
        if (!Platform.IsWebAddress(request.Url))
        {
            request.Finish(null, null, "not an http(s) address");
            return request;
        }
        HttpClient c, fresh;
        lock (clientLock) { c = client; fresh = freshClient; }
        request.counted = true;
        Interlocked.Increment(ref running);
        _ = Task.Run(() => request.RunAsync(c, fresh));
        return request;
    }

    async Task RunAsync(HttpClient c, HttpClient fresh)
    {
        byte[]? bytes = null;
        Texture? texture = null;
        string? error = null;
        try
        {
            var token = cancel.Token;
            var uri = new Uri(Url);
            for (int redirects = 0; ; redirects++)
            {
                using var answer = await SendAsync(c, fresh, uri, token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                if (kind == Kind.Picture && status is >= 300 and < 400 && answer.Headers.Location is { } location)
                {
                    var next = new Uri(uri, location);
                    if (redirects >= MaxRedirects) { error = "too many redirects"; break; }
                    if (!SameHost(uri, next)) { error = $"HTTP {status} to another host not followed"; break; }
                    uri = next;
                    continue;
                }
                if (!answer.IsSuccessStatusCode) { error = $"HTTP {status}"; break; }
                bytes = await ReadAsync(answer, token).ConfigureAwait(false);
                if (bytes == null) { error = $"answer over {maxBytes} bytes"; break; }
                if (kind == Kind.Picture)
                {
                    int side = PngPicture.LargerSide(bytes);
                    if (side > maxSide) error = $"picture over {maxSide} pixels a side";
                    else
                    {
                        texture = DecodePicture(bytes);
                        if (texture == null) error = "not a picture this game reads";
                        else if (texture.Width > maxSide || texture.Height > maxSide) error = $"picture over {maxSide} pixels a side";
                    }
                }
                break;
            }
        }
        catch (OperationCanceledException) { error = disposed ? "cancelled" : $"no answer within {timeout.TotalSeconds:0} s"; }
        catch (Exception e) { error = OneLine(e.GetBaseException().Message); }
        Finish(error == null ? bytes : null, error == null ? texture : null, error);
    }

    /// <summary>Sends once; a failure before any byte of the answer arrived is sent once more on a new connection.</summary>
    async Task<HttpResponseMessage> SendAsync(HttpClient c, HttpClient fresh, Uri uri, CancellationToken token)
    {
        for (int attempt = 0; ; attempt++)
        {
            Attempts++;
            using var message = new HttpRequestMessage(content == null ? HttpMethod.Get : HttpMethod.Post, uri) { Content = content?.Invoke() };
            try
            {
                return await (attempt == 0 ? c : fresh).SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            catch (HttpRequestException e) when (attempt == 0 && NothingArrived(e) && !token.IsCancellationRequested) { }
        }
    }

    static bool NothingArrived(HttpRequestException e) =>
        e.HttpRequestError is HttpRequestError.ResponseEnded or HttpRequestError.ConnectionError
        && e.GetBaseException() is not AddressRefusedException;

    static bool SameHost(Uri from, Uri to) =>
        to.Scheme is "http" or "https" && to.UserInfo.Length == 0
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase);

    /// <summary>The body, or null when it is over the bound.</summary>
    async Task<byte[]?> ReadAsync(HttpResponseMessage answer, CancellationToken token)
    {
        if (answer.Content.Headers.ContentLength is long announced && announced > maxBytes) return null;
        await using var stream = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > maxBytes) return null;
            body.Write(buffer, 0, n);
        }
    }

    void Finish(byte[]? bytes, Texture? texture, string? error)
    {
        Bytes = bytes;
        Picture = texture;
        Error = error;
        cancel.Dispose();
        done = true;     // publishes the fields above to the main thread
        if (counted) Interlocked.Decrement(ref running);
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

/// <summary>A connection refused because of the address it would reach.</summary>
public sealed class AddressRefusedException(string message) : IOException(message);

/// <summary>
/// Which addresses the game may reach: public ones, and the score server's own even when it is on this machine or
/// the local network. Everything else (loopback, private, link-local, unspecified, multicast) is refused, whatever
/// name leads there.
/// </summary>
public static class AddressRules
{
    /// <summary>Whether <paramref name="a"/> is an address of the public internet.</summary>
    public static bool IsPublic(IPAddress a) => Dashling.Net.NetAddresses.IsPublic(a);

    /// <summary>Names that always mean this machine or the local network.</summary>
    public static bool IsLocalName(string host) => Dashling.Net.NetAddresses.IsLocalName(host);

    /// <summary>The score server's host, or null when none is set.</summary>
    public static string? ScoreServerHost() =>
        Uri.TryCreate(Modules.serverBaseAddress ?? "", UriKind.Absolute, out var u) && u.Host.Length > 0 ? u.IdnHost : null;

    /// <summary>
    /// Whether an address taken from outside (an avatar link) may be fetched: an http(s) address without user
    /// information whose host is no literal local or private address and no local name, unless it is the score
    /// server's own host. A name's addresses are checked again when connecting.
    /// </summary>
    public static bool IsFetchable(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https") || u.UserInfo.Length > 0) return false;
        var host = u.IdnHost;
        if (string.Equals(host, ScoreServerHost(), StringComparison.OrdinalIgnoreCase)) return true;
        if (u.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IsPublic(ip);
        return !IsLocalName(host);
    }

    /// <summary>Connects to the first allowed address of the host; refuses when there is none.</summary>
    internal static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var target = context.DnsEndPoint;
        var addresses = await AddressesOf(target.Host, cancel).ConfigureAwait(false);
        IPAddress[]? own = null;
        Exception? last = null;
        foreach (var a in addresses)
        {
            if (!IsPublic(a))
            {
                own ??= await OwnAddresses(cancel).ConfigureAwait(false);
                if (!own.Contains(a)) continue;
            }
            var socket = new Socket(a.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(a, target.Port), cancel).ConfigureAwait(false);
                return new NetworkStream(socket, true);
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                socket.Dispose();
                last = e;
            }
        }
        if (last != null) throw last;
        throw new AddressRefusedException($"{target.Host} is a local or private address");
    }

    static async Task<IPAddress[]> OwnAddresses(CancellationToken cancel)
    {
        if (ScoreServerHost() is not { } server) return [];
        try { return await AddressesOf(server, cancel).ConfigureAwait(false); }
        catch (SocketException) { return []; }
    }

    static async Task<IPAddress[]> AddressesOf(string host, CancellationToken cancel)
    {
        var h = host.Trim('[', ']');
        if (IPAddress.TryParse(h, out var literal)) return [literal];
        return await WebRequest.Resolve(h, cancel).ConfigureAwait(false);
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

    /// <summary>The larger side of a PNG from its header, 0 when the bytes are not a PNG.</summary>
    public static int LargerSide(byte[] d)
    {
        if (d.Length < 24 || d[0] != 0x89 || d[1] != 0x50 || d[2] != 0x4E || d[3] != 0x47) return 0;
        long w = (uint)Int32At(d, 16), h = (uint)Int32At(d, 20);
        return (int)Math.Min(int.MaxValue, Math.Max(w, h));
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
