/*
 * Exercises the game's web requests and results page over loopback HTTP, using a raw-socket server
 * that can answer well, late, partly or not at all. A Session boots a game against such a server,
 * ends a run and steps frames, while NetSteps waits between frames until no requests run beyond
 * those the server holds back. Assertions then look at the rows, pictures, log lines and the
 * requests the server recorded. Modules, WebRequest and Log hold static state shared by these
 * tests, so a Session resets WebRequest both when it starts and when it ends.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dashling.Engine;
using Dashling.Game;
using Microsoft.Extensions.Time.Testing;

namespace Dashling.Game.Tests;

/// <summary>What the fake server sends for one request.</summary>
sealed record FakeReply(int Status, byte[] Body, Task? Gate = null, bool NeverEnds = false, bool CutAfterHeaders = false,
    string? Location = null)
{
    public static FakeReply Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
    public static FakeReply Bytes(byte[] body) => new(200, body);
    /// <summary>The text, sent only once <paramref name="gate"/> completes.</summary>
    public static FakeReply After(Task gate, string text) => new(200, Encoding.UTF8.GetBytes(text), gate);
    /// <summary>Headers and the start of a body that never comes to its announced length.</summary>
    public static readonly FakeReply Hang = new(200, Encoding.UTF8.GetBytes("Ann;Null;1\n"), null, true);
    /// <summary>Headers and the start of a body, then the connection closes.</summary>
    public static readonly FakeReply Cut = new(200, Encoding.UTF8.GetBytes("Ann;Null;1\n"), null, false, true);
    /// <summary>
    /// The default status of 307 tells a client to repeat the same method and body at the new
    /// address, so a followed redirect would carry a posted form along with it.
    /// </summary>
    public static FakeReply Redirect(string location, int status = 307) => new(status, [], Location: location);
}

/// <summary>
/// A small HTTP/1.1 server on a free loopback port, written on a raw socket so that it can also misbehave:
/// every request is recorded (path and form body) and answered by <see cref="Handler"/>. <see cref="Stalled"/>
/// counts the answers held back on purpose, so that a test can wait for every other one to arrive.
/// </summary>
sealed class FakeScoreServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so several servers can run side by side in one test.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// One token reaches the accept loop, the socket reads and writes and the deliberate waits, so
    /// cancelling it releases a connection that would otherwise stall forever.
    /// </summary>
    readonly CancellationTokenSource stop = new();

    /// <summary>
    /// The order matters: Handler is in place before a connection can be served, and the listener
    /// must be started before LocalEndpoint shows the port the system picked.
    /// </summary>
    public FakeScoreServer(Func<string, string, FakeReply> handler)
    {
        Handler = handler;
        listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; }
    /// <summary>
    /// Called on worker threads with the path and the decoded form body, possibly for several
    /// connections at once. If it throws, Serve swallows the exception and the client sees its
    /// connection close unanswered.
    /// </summary>
    public Func<string, string, FakeReply> Handler { get; set; }
    /// <summary>Keep a connection open after an answer (otherwise every answer closes it).</summary>
    public bool KeepAlive { get; set; }
    /// <summary>Answers given on one connection; the next request on it is read and the connection closed unanswered.</summary>
    public int AnswersPerConnection { get; set; } = int.MaxValue;
    /// <summary>
    /// Changed by connection tasks and read by the test thread, hence the interlocked updates and
    /// the volatile read.
    /// </summary>
    int stalled;
    public int Stalled => Volatile.Read(ref stalled);
    public ConcurrentQueue<(string Path, string Body)> Requests { get; } = new();

    public int Count(string path) => Requests.Count(r => r.Path == path);

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends on Dispose.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Connections are served apart from the accept loop, so an answer waiting at its gate
            // does not hold up requests on other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        // Disposing the client on the way out is what closes the connection, so each plain return
        // below also acts as a hang-up seen by the game.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            for (int answered = 0; ; answered++)
            {
                var head = new List<byte>();
                var one = new byte[1];
                // Reading byte by byte stops exactly at the blank line, so no part of the form
                // body is swallowed together with the headers.
                while (!EndsWithBlankLine(head))
                {
                    // Zero bytes means the client closed its side, as happens when a kept-alive
                    // connection is dropped between requests.
                    if (await stream.ReadAsync(one, stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                // The request line has the form "POST /path HTTP/1.1", so the second word is the
                // path, including a query if there is one.
                string path = lines[0].Split(' ')[1];
                int length = 0;
                // "Content-Length:" is 15 characters long, which is where the number starts. A
                // request without this header, such as a plain GET, keeps length 0 and gets an
                // empty body.
                foreach (var l in lines)
                    if (l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(l[15..].Trim());
                var body = new byte[length];
                // One read may return less than the whole body, so reading goes on until the
                // announced length is there or the client hangs up.
                for (int read = 0; read < length;)
                {
                    int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                    if (n == 0) return;
                    read += n;
                }
                // Recorded before the limit below is checked, so a request that is dropped
                // unanswered still shows in Requests. The retry test counts attempts this way.
                Requests.Enqueue((path, Encoding.UTF8.GetString(body)));
                // With a limit of 1 the first request has answered = 0 and passes, and the second
                // has answered = 1 and is dropped. With a limit of 0 even the first is dropped.
                if (answered >= AnswersPerConnection) return;
                var reply = Handler(path, Encoding.UTF8.GetString(body));
                if (reply.Gate != null)
                {
                    // The count goes up before the wait and down as soon as the gate opens, before
                    // the answer is written. From then on Settle waits for the answer to reach the
                    // game.
                    Interlocked.Increment(ref stalled);
                    try { await reply.Gate.WaitAsync(stop.Token); }
                    finally { Interlocked.Decrement(ref stalled); }
                }
                // Announcing 100,000 bytes more than are sent keeps the client expecting the rest:
                // the 11 bytes of "Ann;Null;1\n" are announced as 100011.
                int announced = reply.NeverEnds || reply.CutAfterHeaders ? reply.Body.Length + 100_000 : reply.Body.Length;
                // The empty line after the last header ends the head. Without "Connection: close"
                // the client may put its next request on the same connection, which the loop then
                // reads.
                var headers = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Other")}\r\nContent-Type: text/plain\r\n" +
                              (reply.Location == null ? "" : $"Location: {reply.Location}\r\n") +
                              $"Content-Length: {announced}\r\n{(KeepAlive ? "" : "Connection: close\r\n")}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), stop.Token);
                await stream.WriteAsync(reply.Body, stop.Token);
                await stream.FlushAsync(stop.Token);
                // Closing here leaves the client with a status and a body shorter than announced,
                // unlike a connection dropped before any answer.
                if (reply.CutAfterHeaders) return;
                if (reply.NeverEnds)
                {
                    // This stays counted until the server is disposed, even after the client has
                    // given up, because nothing here notices that the client left.
                    Interlocked.Increment(ref stalled);
                    try { await Task.Delay(Timeout.Infinite, stop.Token); }
                    finally { Interlocked.Decrement(ref stalled); }
                }
                if (!KeepAlive) return;
            }
        }
        catch (Exception) { }
    }

    /// <summary>
    /// The four bytes are the end of the last header line followed by an empty line. The length
    /// check keeps the indexes from the end valid while the head is still short.
    /// </summary>
    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    /// <summary>A small valid RGBA PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        // Uncompressed picture data: each row begins with a filter byte, 0 for no filter, followed
        // by four bytes per pixel with full alpha.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since disposing writes the end of
        // the zlib stream. The last argument leaves packed open for that read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width); BigEndian(ihdr, 4, height);
        // Eight bits per channel and colour type 6, which is RGBA, matching the four bytes per
        // pixel written above. The three bytes after these stay 0, the last of them meaning no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes the highest byte first, as PNG requires: a width of 200 becomes 0, 0, 0, 200.
    /// </summary>
    static void BigEndian(byte[] d, int at, int v) { d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v; }

    /// <summary>
    /// Appends one PNG chunk. The length counts the data alone, while the checksum covers the four
    /// type letters and the data, so the two are joined before both writing and summing. An empty
    /// chunk such as IEND therefore still has a checksum over its type.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first, starting from all ones and inverted at the
    /// end. Decoders may reject a chunk whose checksum does not match.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

/// <summary>
/// Steps a game whose web requests answer on worker threads: after every frame it waits until each request is done,
/// except those that <paramref name="held"/> says a server holds back on purpose, so that a run of frames sees the
/// same answers on a busy machine as on an idle one. The wait's guard only catches a request that never ends.
/// </summary>
static class NetSteps
{
    /// <summary>
    /// Wall-clock time: moving a session's fake clock forward does not shorten this wait.
    /// </summary>
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Reads both counts afresh on each poll. A request still on its way is running but not yet
    /// held, so the wait lasts until the server has either answered it or begun to stall it.
    /// Passing the harness adds its last 12 log lines to the failure message.
    /// </summary>
    public static void Settle(Func<int> held, GameHarness? h = null)
    {
        if (!SpinWait.SpinUntil(() => WebRequest.Running <= held(), Guard))
            throw new Xunit.Sdk.XunitException($"{WebRequest.Running} web request(s) never ended" +
                (h == null ? "" : "; log:\n" + string.Join("\n", h.LogLines.TakeLast(12))));
    }

    /// <summary>Waits until no more than <paramref name="count"/> requests run (after a time-out was forced).</summary>
    public static void WaitRunning(int count) => Settle(() => count);

    /// <summary>
    /// Settles after each frame, so a request started in one frame is finished or held back before
    /// the next frame begins.
    /// </summary>
    public static void Frames(GameHarness h, int n, Func<int> held)
    {
        for (int i = 0; i < n; i++)
        {
            h.Frames(1);
            Settle(held, h);
        }
    }

    /// <summary>
    /// Settles first, so answers already under way are in before the condition is first tested. The
    /// condition is tested before each frame and once more after the last, so with maxFrames at 600
    /// it fails only after 600 whole frames.
    /// </summary>
    public static void Until(GameHarness h, Func<bool> condition, int maxFrames, string what, Func<int> held)
    {
        Settle(held, h);
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
                throw new Xunit.Sdk.XunitException($"no {what} after {maxFrames} frames; log:\n" + string.Join("\n", h.LogLines.TakeLast(12)));
            h.Frames(1);
            Settle(held, h);
        }
    }
}

/// <summary>The results page against fake score servers, good and bad, over real loopback HTTP.</summary>
[Collection(SerialCollection.Name)]
public class ScoreClientTests
{
    const string Post = "/PostScoreBS.php", Country = "/GetScoreCountryBS.php", World = "/GetScoreBS.php", Multi = "/GetDataMultiplayerBS.php";
    const int Enough = 600;   // frames: ten seconds of game time

    /// <summary>
    /// A booted game with its own fake server and a fake clock for the web requests. Game time
    /// moves with the frames, while request time-outs move only when a test advances Clock, so the
    /// two limits can be crossed separately.
    /// </summary>
    sealed class Session : IDisposable
    {
        public readonly GameHarness H;
        public readonly FakeScoreServer Server;
        public readonly FakeTimeProvider Clock = new();
        public PageAchievement Page => H.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;

        public Session(Func<string, string, FakeReply> handler, string? baseAddress = null)
        {
            // The reset comes before the fake clock is installed, so that it starts from the
            // defaults and does not disturb the clock set next.
            WebRequest.ResetDefaults();
            WebRequest.Clock = Clock;
            Server = new FakeScoreServer(handler);
            H = new GameHarness().BootToMenu();
            // Only null falls back to the fake server. An empty string is passed through as it is,
            // which is how a test plays a game with no server address set.
            Modules.serverBaseAddress = baseAddress ?? Server.BaseAddress;
        }

        /// <summary>A run that ends below the best: the results page in results mode.</summary>
        public Session EndRun(float score = 50f, int coins = 9)
        {
            // Score, coins and status are written after the run has started and before
            // HandleGameOver, which works from them. Totals and win counts that a test wants
            // posted are set by the test before this call.
            H.StartRun();
            Modules.scorePlayer = score;
            Modules.coinPlayer = coins;
            Modules.statusGame = StatusGame.over;
            Modules.HandleGameOver();
            return this;
        }

        /// <summary>
        /// Tells NetSteps how many requests it must not wait for; without it a gated or endless
        /// reply would block the first frame until the guard gives up.
        /// </summary>
        public int Held() => Server.Stalled;

        /// <summary>Steps frames until the condition holds, every request answered between two frames.</summary>
        public Session Pump(Func<bool> condition, string what, int maxFrames = Enough)
        {
            NetSteps.Until(H, condition, maxFrames, what, Held);
            return this;
        }

        public Session Steps(int frames)
        {
            NetSteps.Frames(H, frames, Held);
            return this;
        }

        /// <summary>Frames enough for the page's polling of a request to run out.</summary>
        public Session PastPolling() => Steps((int)MathF.Ceiling((Modules.maxTime + 1f) / GameHarness.FrameTime));

        /// <summary>
        /// Stopping the server releases its stalled connections, and the reset keeps this session's
        /// clock and name lookup from leaking into the next test.
        /// </summary>
        public void Dispose()
        {
            Server.Dispose();
            WebRequest.ResetDefaults();
        }
    }

    /// <summary>
    /// The live rows of a built list in display order. A list that is missing or has no "Content"
    /// gives an empty result, so comparing names then fails with a readable message instead of a
    /// null reference.
    /// </summary>
    static List<SceneObject> Rows(SceneObject? built)
    {
        var content = built?.FindDeep("Content");
        var rows = new List<SceneObject>();
        if (content == null) return rows;
        for (int i = 0; i < content.ChildCount; i++) if (!content.GetChild(i).IsDestroyed) rows.Add(content.GetChild(i));
        return rows;
    }

    static string Label(SceneObject row, string name) => row.FindDeep(name)!.GetComponent<UiLabel>()!.Text;
    static UiImage Avatar(SceneObject row) => row.FindDeep("Avatar")!.GetComponent<UiImage>()!;

    /// <summary>
    /// The two pictures differ in width, 64 and 200, so a test can tell from the texture which one
    /// landed in a row.
    /// </summary>
    static readonly byte[] RedPng = FakeScoreServer.Png(64, 64, 220, 30, 30);
    static readonly byte[] BigPng = FakeScoreServer.Png(200, 150, 30, 200, 30);

    /// <summary>
    /// The country list ends with a line feed and the world list does not, so both endings are
    /// covered. "Null" in the picture field stands for a player without a picture.
    /// </summary>
    static FakeReply WellBehaved(string path, string body, string baseAddress) => path switch
    {
        Post => FakeReply.Text("Done"),
        Country => FakeReply.Text($"Ann;{baseAddress}/pic/red.png;900\nBob;Null;700\nCid;{baseAddress}/pic/big.png;500\n"),
        World => FakeReply.Text("Wes;Null;12000\nXia;Null;11000"),
        Multi => FakeReply.Text($"Moe;{baseAddress}/pic/red.png;30\n"),
        "/pic/red.png" => FakeReply.Bytes(RedPng),
        "/pic/big.png" => FakeReply.Bytes(BigPng),
        _ => FakeReply.Text("not here", 404),
    };

    [Fact]
    public void A_well_behaved_server_gets_the_form_in_order_and_fills_every_list_with_names_scores_and_pictures()
    {
        string? address = null;
        // The port is unknown until the server exists, so the handler captures a variable that is
        // filled in on the next line. No list may be requested before that, or the picture
        // addresses would lack their host.
        using var s = new Session((p, b) => WellBehaved(p, b, address!));
        address = s.Server.BaseAddress;
        Modules.totalScore = 1234.5f;   // a stored best of 1234.5 posts as 1234 (halves to even)
        Modules.winNow = 2; Modules.loseNow = 1; Modules.failNow = 3;
        s.EndRun();
        var page = s.Page;
        s.Pump(() => page.panelTopCountry != null && page.panelTopWorld != null && page.panelTopMultiplayer != null, "three lists");

        var post = s.Server.Requests.First(r => r.Path == Post).Body;
        // The whole body is compared as one string, so field names, their order and the encoding
        // are all pinned: the space in "No name" is sent as a plus sign.
        Assert.Equal("table=useTramlark&idUser=a1b2c3d4e5f6&name=No+name&avatar=Null&score=1234&country=Null&win=2&lose=1&fail=3", post);
        Assert.Equal("table=useTramlark&limit=30&country=Null", s.Server.Requests.First(r => r.Path == Country).Body);
        Assert.Equal("table=useTramlark&limit=30", s.Server.Requests.First(r => r.Path == Multi).Body);
        Assert.Equal("table=useTramlark&limit=30", s.Server.Requests.First(r => r.Path == World).Body);
        Assert.True(page.statusPost);
        // The counts return to zero once the post is accepted. The failure tests check the
        // opposite, that a failed post keeps them for a later try.
        Assert.Equal((0, 0, 0), (Modules.winNow, Modules.loseNow, Modules.failNow));

        // the country list: three rows, numbered, alternate rows tinted, under its container
        var rows = Rows(page.panelTopCountry);
        Assert.Equal(new[] { "Ann", "Bob", "Cid" }, rows.Select(r => Label(r, "Name")));
        Assert.Equal(new[] { "900", "700", "500" }, rows.Select(r => Label(r, "Score")));
        Assert.Equal(new[] { "1", "2", "3" }, rows.Select(r => Label(r, "Index")));
        // The tint falls on odd positions counted from 0, so the second row has it and the third
        // does not.
        Assert.Equal(Modules.colorListLine, rows[1].GetComponent<UiImage>()!.Color);
        Assert.NotEqual(Modules.colorListLine, rows[2].GetComponent<UiImage>()!.Color);
        Assert.Same(page.parentListCountry, page.panelTopCountry!.Parent);
        Assert.False(page.panelLoadingC!.ActiveSelf);
        Assert.False(page.panelLoadingB!.ActiveSelf);
        Assert.False(page.panelLoadingD!.ActiveSelf);
        Assert.Equal(new[] { "Wes", "Xia" }, Rows(page.panelTopWorld).Select(r => Label(r, "Name")));
        Assert.Equal(new[] { "Moe" }, Rows(page.panelTopMultiplayer).Select(r => Label(r, "Name")));

        // the pictures arrive in their rows and slots; a row without one keeps the placeholder
        s.Pump(() => page.listAvatarCountry.Count == 3 && page.listAvatarCountry[0] != null && page.listAvatarCountry[2] != null
                     && page.listAvatarMultiPlayer.Count == 1 && page.listAvatarMultiPlayer[0] != null, "pictures");
        Assert.Equal(64, Avatar(rows[0]).Texture!.Width);
        Assert.Same(page.listAvatarCountry[0], Avatar(rows[0]).Texture);
        Assert.Equal(200, Avatar(rows[2]).Texture!.Width);
        // Bob has no picture, yet his slot exists and stays null, which keeps slot numbers equal
        // to row positions.
        Assert.Null(page.listAvatarCountry[1]);
        Assert.Same(Dashling.Game.Content.Icons.Person, Avatar(rows[1]).Texture);
        Assert.DoesNotContain(s.H.LogLines, l => l.Contains("score server", StringComparison.Ordinal));

        // opening the page again replaces each list rather than adding a second
        var first = page.panelTopCountry;
        // The old list is remembered above, because after reopening a non-null panel alone would
        // not prove that a new one was built.
        page.ButtonGoHomeClick();
        s.Steps(2);
        s.H.MainPage!.ButtonRankingClick();
        s.Pump(() => page.panelTopCountry != first && page.panelTopCountry != null, "list built again");
        s.Steps(2);
        Assert.True(first!.IsDestroyed);
        // A built list carries the name of its template, so counting live children with that name
        // under the container shows whether an old list was left behind.
        Assert.Equal(1, CountChildrenNamed(page.parentListCountry!, page.listTempCountry!.Name));
        Assert.Equal(3, Rows(page.panelTopCountry).Count);
    }

    static int CountChildrenNamed(SceneObject parent, string name)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++) if (parent.GetChild(i).Name == name && !parent.GetChild(i).IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void Malformed_lines_short_rows_gaps_and_bad_pictures_keep_the_rest_of_the_list()
    {
        string? address = null;
        // Holds the country reply back until the test has seen the page's polling run out.
        var slowCountry = new TaskCompletionSource();
        using var s = new Session((p, b) => p switch
        {
            Post => FakeReply.Text("Done"),
            // row 0 fine (its picture is no picture), row 1 empty, row 2 fine, 3 has one field, 4 two fields,
            // 5 a score that is no number, 6 a name with markup, then a trailing line feed
            Country => FakeReply.After(slowCountry.Task,
                $"Ann;{address}/pic/text.png;10\n\nBob;Null;7;extra\nbroken line\nCid;Null\nDan;Null;abc\n<b>Eve</b>;Null;3\n"),
            // an empty first line: the row template keeps its placeholder
            World => FakeReply.Text("\r\nZed;Null;5\r\n"),
            Multi => FakeReply.Text("null"),
            "/pic/text.png" => FakeReply.Text("<html>this is not a picture</html>"),
            _ => FakeReply.Text("", 404),
        });
        address = s.Server.BaseAddress;
        // polling gives up long before the slow reply, which is still awaited
        Modules.maxTime = 0.2f;
        s.EndRun();
        var page = s.Page;
        s.Pump(() => page.panelTopWorld != null, "world list");
        // With maxTime at 0.2 this steps 1.2 seconds of game time, about 72 frames, while the
        // request's own clock stands still and so cannot time out.
        s.PastPolling();
        Assert.Null(page.panelTopCountry);
        slowCountry.SetResult();
        s.Pump(() => page.panelTopCountry != null, "country list");

        var rows = Rows(page.panelTopCountry);
        Assert.Equal(new[] { "Ann", "Bob", "<b>Eve</b>" }, rows.Select(r => Label(r, "Name")));
        Assert.Equal(new[] { "1", "3", "7" }, rows.Select(r => Label(r, "Index")));
        Assert.Equal(new[] { "10", "7", "3" }, rows.Select(r => Label(r, "Score")));
        // Markup in a name must be shown as typed, so rich text is off for the label.
        Assert.False(rows[2].FindDeep("Name")!.GetComponent<UiLabel>()!.RichText);
        // the tint follows the position: Bob is at position 2
        Assert.NotEqual(Modules.colorListLine, rows[1].GetComponent<UiImage>()!.Color);
        // The three are the lines with one field, with two fields and with a score that is no
        // number. The empty line is skipped without being counted.
        Assert.Contains(s.H.LogLines, l => l.Contains("country top: 3 malformed line(s) left out", StringComparison.Ordinal));

        var world = Rows(page.panelTopWorld);
        // An empty first line still takes up position 0 as a template row, so Zed is second and
        // gets the tint.
        Assert.Equal(new[] { "No name", "Zed" }, world.Select(r => Label(r, "Name")));
        Assert.Equal(new[] { "1", "2" }, world.Select(r => Label(r, "Index")));
        Assert.Equal(Modules.colorListLine, world[1].GetComponent<UiImage>()!.Color);

        // "null" is no data: the indicator stays, its text animating
        Assert.Null(page.panelTopMultiplayer);
        Assert.True(page.panelLoadingD!.ActiveSelf);

        // the picture that is not a picture leaves the placeholder and one log line
        s.Pump(() => s.H.LogLines.Any(l => l.Contains("/pic/text.png not shown", StringComparison.Ordinal)), "picture failure");
        Assert.Same(Dashling.Game.Content.Icons.Person, Avatar(rows[0]).Texture);
        Assert.Null(page.listAvatarCountry[0]);
        // Slots reach up to the last position used, 6, so there are seven although only three rows
        // were built.
        Assert.Equal(7, page.listAvatarCountry.Count);
        Assert.DoesNotContain(s.H.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("500")]
    [InlineData("not done")]
    [InlineData("refused")]
    [InlineData("no server")]
    [InlineData("redirected")]
    public void A_post_that_fails_leaves_the_lists_unrequested_and_their_indicators_loading(string failure)
    {
        string? refused = null;
        if (failure == "refused")
        {
            // a port that was free a moment ago: nothing listens there
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            refused = $"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}";
            l.Stop();
        }
        // where a redirect would send the post: it must never arrive there
        using var elsewhere = new FakeScoreServer((_, _) => FakeReply.Text("Done"));
        // The refused and no-server cases never reach this handler, because their sessions are
        // given another address. The default branch serves the "not done" case, an answer with
        // status 200 whose text is not "Done".
        using var s = new Session((p, b) => p == Post
                ? failure switch
                {
                    "500" => FakeReply.Text("Internal error", 500),
                    "redirected" => FakeReply.Redirect(elsewhere.BaseAddress + Post),
                    _ => FakeReply.Text("Error: table locked"),
                }
                : FakeReply.Text("Ann;Null;1"),
            failure == "refused" ? refused : failure == "no server" ? "" : null);
        Modules.winNow = 4;
        s.EndRun();
        var page = s.Page;
        string expected = failure switch
        {
            "500" => "post score failed: HTTP 500",
            "redirected" => "post score failed: HTTP 307",
            "not done" => "post score answered \"Error: table locked\" instead of \"Done\"",
            "refused" => "post score failed:",
            _ => "post score not sent: no server address set",
        };
        s.Pump(() => s.H.LogLines.Any(l => l.Contains(expected, StringComparison.Ordinal)), "post failure");
        // the page keeps retrying the gate, not the lists
        s.Steps(180);
        Assert.False(page.statusPost);
        // The wins survive the failed post, so they are not lost before the server has accepted
        // them.
        Assert.Equal(4, Modules.winNow);
        // The repeating check is still scheduled, yet the single log line asserted below shows
        // that the failure is not reported again on each round.
        Assert.True(page.IsInvoking("PostScoreWorld"));
        Assert.Equal(0, s.Server.Count(Country) + s.Server.Count(World) + s.Server.Count(Multi));
        // A 307 that was followed would have delivered the whole form here, so an empty queue
        // shows that the post stayed with its own server.
        Assert.Empty(elsewhere.Requests);
        Assert.True(page.panelLoadingB!.ActiveSelf && page.panelLoadingC!.ActiveSelf && page.panelLoadingD!.ActiveSelf);
        Assert.StartsWith("Loading", page.textLoadingC!.Text, StringComparison.Ordinal);
        Assert.Equal(1, s.H.LogLines.Count(l => l.Contains("post score", StringComparison.Ordinal)));
        Assert.DoesNotContain(s.H.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // leaving the page stops the retries
        page.ButtonGoHomeClick();
        s.Steps(2);
        Assert.False(page.IsInvoking("PostScoreWorld"));
    }

    [Theory]
    // the post's answer, how many seconds of the request's clock pass before it comes, and whether it counts
    [InlineData("Done", 0, true)]
    [InlineData("\uFEFFDone", 0, true)]
    [InlineData("Done\r\n", 0, true)]
    [InlineData("Done", 11, true)]
    [InlineData("\uFEFFDone", 59, true)]
    [InlineData("Done", 61, false)]
    public void A_post_answered_Done_counts_however_late_it_comes_within_the_requests_bound(string answer, int secondsLate, bool counts)
    {
        var late = new TaskCompletionSource();
        // An answer that is not late skips the gate altogether, as nothing would open it in that
        // case.
        using var s = new Session((p, b) => p switch
        {
            Post => secondsLate == 0 ? FakeReply.Text(answer) : FakeReply.After(late.Task, answer),
            Country or World or Multi => FakeReply.Text("Ann;Null;1\n"),
            _ => FakeReply.Text("", 404),
        });
        Modules.winNow = 3;
        s.EndRun();
        var page = s.Page;
        // The clock moves before the answer is released, so at 59 seconds the request is still
        // inside its 60 second bound and at 61 it is past it.
        if (secondsLate > 0)
        {
            // the page's polling runs out long before the answer; the request is still awaited
            s.PastPolling();
            Assert.False(page.statusPost);
            s.Clock.Advance(TimeSpan.FromSeconds(secondsLate));
            // The timed-out request must have ended before the answer is let go, or the answer
            // could still arrive first. Held would not do here, since the server keeps counting
            // the gated reply after the client has given up.
            if (!counts) NetSteps.WaitRunning(0);
            late.SetResult();
        }
        if (counts)
        {
            s.Pump(() => page.panelTopCountry != null && page.panelTopWorld != null && page.panelTopMultiplayer != null, "lists");
            Assert.True(page.statusPost);
            Assert.Equal(0, Modules.winNow);
            Assert.DoesNotContain(s.H.LogLines, l => l.Contains("score server", StringComparison.Ordinal));
        }
        else
        {
            s.Pump(() => s.H.LogLines.Any(l => l.Contains("post score failed: no answer within 60 s", StringComparison.Ordinal)), "post failure");
            // Two more seconds of game time give a wrongly accepted post the chance to show itself
            // in the lists or the counts.
            s.Steps(120);
            Assert.False(page.statusPost);
            Assert.Equal(3, Modules.winNow);
            Assert.Equal(0, s.Server.Count(Country) + s.Server.Count(World) + s.Server.Count(Multi));
        }
    }

    [Fact]
    public void Replies_that_never_end_come_after_the_time_out_or_are_huge_leave_the_indicators_and_never_block_a_frame()
    {
        // Goes past the size limit by itself, and the reply puts a valid row in front of it. The
        // reply must be refused as a whole, so that row builds no list.
        var huge = new string('x', ScoreClient.MaxListBytes + 10);
        // Never completed: this reply waits at its gate until the session is disposed.
        var never = new TaskCompletionSource();
        using var s = new Session((p, b) => p switch
        {
            Post => FakeReply.Text("Done"),
            Country => FakeReply.Hang,
            Multi => FakeReply.After(never.Task, "Late;Null;1"),
            World => FakeReply.Text("Big;Null;1\n" + huge),
            _ => FakeReply.Text("", 404),
        });
        s.EndRun();
        var page = s.Page;
        double start = s.H.World.Clock.Time;
        s.Pump(() => s.H.LogLines.Any(l => l.Contains("world top failed: reply of", StringComparison.Ordinal)), "world failure");
        // frames go on while the two others are awaited past the polling limit
        s.PastPolling();
        Assert.True(s.H.World.Clock.Time - start > Modules.maxTime);
        // Polling has run out, but the fake clock has not moved, so the endless and the gated
        // request are still waiting and have logged no failure.
        Assert.DoesNotContain(s.H.LogLines, l => l.Contains("country top failed", StringComparison.Ordinal));
        // One second beyond the limit times out both waiting requests in one step, with no real
        // waiting.
        s.Clock.Advance(WebRequest.Timeout + TimeSpan.FromSeconds(1));
        NetSteps.WaitRunning(0);
        s.Pump(() => s.H.LogLines.Count(l => l.Contains("top failed", StringComparison.Ordinal)) >= 3, "three list failures");
        Assert.Contains(s.H.LogLines, l => l.Contains("country top failed: no answer within 60 s", StringComparison.Ordinal));
        Assert.Contains(s.H.LogLines, l => l.Contains("online-race top failed: no answer within 60 s", StringComparison.Ordinal));
        Assert.Null(page.panelTopCountry);
        Assert.Null(page.panelTopWorld);
        Assert.Null(page.panelTopMultiplayer);
        Assert.True(page.panelLoadingB!.ActiveSelf && page.panelLoadingC!.ActiveSelf && page.panelLoadingD!.ActiveSelf);
        Assert.DoesNotContain(s.H.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    // what the server does to the second request, answers given per connection, and how the request ends
    [InlineData("closes a kept-alive connection as the request arrives", 1, "Done", 2, true)]
    [InlineData("closes every connection unanswered", 0, "Done", 2, false)]
    [InlineData("cuts its answer after the headers", int.MaxValue, "cut", 1, false)]
    [InlineData("answers with an error status", int.MaxValue, "503", 1, false)]
    public void A_request_that_failed_before_any_answer_is_sent_once_more_on_a_new_connection(
        string what, int answersPerConnection, string reply, int attempts, bool succeeds)
    {
        WebRequest.ResetDefaults();
        // Paths other than the post get a plain good answer, so the warm-up request succeeds
        // whatever the case does to the post.
        using var server = new FakeScoreServer((p, b) => p != Post ? FakeReply.Text("warm") : reply switch
        {
            "cut" => FakeReply.Cut,
            "503" => FakeReply.Text("busy", 503),
            _ => FakeReply.Text(reply),
        })
        {
            KeepAlive = true,
            AnswersPerConnection = answersPerConnection,
        };
        Modules.serverBaseAddress = server.BaseAddress;
        try
        {
            // With a limit of 0 the warm-up itself would go unanswered, so that case starts with
            // no pooled connection.
            if (answersPerConnection > 0)
            {
                // a first request leaves its connection open in the pool
                using var warm = WebRequest.Get(server.BaseAddress + "/warm");
                NetSteps.WaitRunning(0);
                Assert.True(warm.Succeeded, warm.Error);
            }
            // With a limit of 1 the post is the second request on the pooled connection and is
            // dropped, then sent again on a new connection where it is the first and gets "Done".
            // With 0 both attempts are dropped. A cut or 503 answer has already begun, so it is
            // not repeated.
            using var request = WebRequest.PostForm(server.BaseAddress + Post, [new("score", "12"), new("name", "Zoë")]);
            NetSteps.WaitRunning(0);
            Assert.True(request.IsDone);
            Assert.True(succeeds == request.Succeeded, $"{what}: {request.Error}");
            if (succeeds) Assert.Equal("Done", request.Text);
            Assert.True(attempts == request.Attempts, $"{what}: {request.Attempts} attempt(s), {request.Error}");
            var sent = server.Requests.Where(r => r.Path == Post).ToArray();
            Assert.Equal(attempts, sent.Length);
            // The repeated request must carry the complete form again. The letter ë is two bytes
            // in UTF-8, hence the two percent codes.
            Assert.All(sent, r => Assert.Equal("score=12&name=Zo%C3%AB", r.Body));
        }
        finally { WebRequest.ResetDefaults(); }
    }

    [Theory]
    // the score server, a picture address, and whether the game may fetch it
    [InlineData("http://scores.example", "https://pics.example/a.png?size=64", true)]
    [InlineData("http://scores.example", "http://93.184.216.34/a.png", true)]
    [InlineData("http://scores.example", "http://scores.example:8080/me.png", true)]
    [InlineData("http://scores.example", "http://user:pw@pics.example/a.png", false)]
    [InlineData("http://scores.example", "http://169.254.169.254/latest/meta-data/", false)]
    [InlineData("http://scores.example", "http://10.0.0.5/a.png", false)]
    [InlineData("http://scores.example", "http://172.16.3.4/a.png", false)]
    [InlineData("http://scores.example", "http://192.168.1.1/a.png", false)]
    [InlineData("http://scores.example", "http://100.64.0.1/a.png", false)]
    [InlineData("http://scores.example", "http://127.0.0.1:5080/a.png", false)]
    [InlineData("http://scores.example", "http://0x7f.1/a.png", false)]
    [InlineData("http://scores.example", "http://2130706433/a.png", false)]
    [InlineData("http://scores.example", "http://0.0.0.0/a.png", false)]
    [InlineData("http://scores.example", "http://[::1]/a.png", false)]
    [InlineData("http://scores.example", "http://[fd12::1]/a.png", false)]
    [InlineData("http://scores.example", "http://[fe80::1]/a.png", false)]
    [InlineData("http://scores.example", "http://[::ffff:10.0.0.1]/a.png", false)]
    [InlineData("http://scores.example", "http://localhost/a.png", false)]
    [InlineData("http://scores.example", "http://printer.local/a.png", false)]
    [InlineData("http://scores.example", "http://router.home.arpa/a.png", false)]
    [InlineData("http://scores.example", "ftp://pics.example/a.png", false)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:9000/a.png", true)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.2/a.png", false)]
    public void Picture_addresses_are_fetched_only_from_public_hosts_or_the_score_server(string server, string address, bool fetchable)
    {
        // No server runs here: the address is judged against this setting alone. The last two
        // cases show that a loopback score server opens its own host on other ports but not a
        // different loopback address. Refused spellings include loopback written in hex and as a
        // single decimal number.
        Modules.serverBaseAddress = server;
        Assert.Equal(fetchable, ScoreClient.IsPictureAddress(address));
    }

    [Fact]
    public void Pictures_follow_redirects_only_on_their_host_and_never_reach_a_private_address_by_name()
    {
        string? address = null;
        using var elsewhere = new FakeScoreServer((_, _) => FakeReply.Bytes(RedPng));
        using var s = new Session((p, b) => p switch
        {
            Post => FakeReply.Text("Done"),
            // rows: redirected on its host; redirected to another host; a name for a loopback address that is not the
            // score server's; a name for the score server's own address; a literal private address
            Country => FakeReply.Text($"Ann;{address}/pic/moved.png;5\nBob;{address}/pic/away.png;4\n" +
                                      $"Cid;http://sneaky.test:{new Uri(address!).Port}/pic/red.png;3\n" +
                                      $"Dan;http://pics.test:{new Uri(address!).Port}/pic/red.png;2\nEve;http://10.9.8.7/a.png;1\n"),
            World or Multi => FakeReply.Text("null"),
            "/pic/moved.png" => FakeReply.Redirect("/pic/red.png", 302),
            "/pic/away.png" => FakeReply.Redirect($"http://elsewhere.test:{new Uri(elsewhere.BaseAddress).Port}/pic/red.png"),
            "/pic/red.png" => FakeReply.Bytes(RedPng),
            _ => FakeReply.Text("", 404),
        });
        address = s.Server.BaseAddress;
        // Gives made-up host names fixed addresses without a real lookup, and unknown names none.
        // It is set after the session is built, because the constructor resets WebRequest.
        WebRequest.Resolve = (host, _) => Task.FromResult(host switch
        {
            "sneaky.test" => new[] { IPAddress.Parse("127.0.0.2") },
            "pics.test" or "elsewhere.test" => new[] { IPAddress.Loopback },
            _ => Array.Empty<IPAddress>(),
        });
        s.EndRun();
        var page = s.Page;
        s.Pump(() => page.panelTopCountry != null, "country list");
        // Two failures are logged, for the redirect to another host and for the name that leads to
        // a private address. The literal private address is turned down without a log line, as
        // checked below.
        s.Pump(() => page.listAvatarCountry.Count == 5 && page.listAvatarCountry[0] != null && page.listAvatarCountry[3] != null
                     && s.H.LogLines.Count(l => l.Contains("not shown", StringComparison.Ordinal)) >= 2, "pictures");
        // Another half second of frames, so that a picture or request arriving late would still be
        // caught by the checks below.
        s.Steps(30);

        // Dan's picture is allowed although its host name differs, because the name resolves to
        // the score server's own address. Cid's resolves to a different loopback address and is
        // refused.
        Assert.Equal(new bool[] { true, false, false, true, false }, page.listAvatarCountry.Select(t => t != null));
        // The redirect target's name resolves to the same address as the score server, yet nothing
        // arrives: a redirect is followed by host name, not by where the name leads.
        Assert.Empty(elsewhere.Requests);
        Assert.Contains(s.H.LogLines, l => l.Contains("away.png not shown: HTTP 307 to another host not followed", StringComparison.Ordinal));
        Assert.Contains(s.H.LogLines, l => l.Contains("sneaky.test", StringComparison.Ordinal) && l.Contains("local or private address", StringComparison.Ordinal));
        Assert.DoesNotContain(s.H.LogLines, l => l.Contains("10.9.8.7", StringComparison.Ordinal));
        Assert.Same(Dashling.Game.Content.Icons.Person, Avatar(Rows(page.panelTopCountry)[4]).Texture);
    }

    [Theory]
    // the text of a reply, and the names of the rows it yields with their positions
    [InlineData("", "")]
    [InlineData("null", "")]
    [InlineData("A;p;1", "A@0")]
    [InlineData("A;p;1\n", "A@0")]
    [InlineData("A;p;1\r\nB;p;2\r\n", "A@0 B@1")]
    [InlineData("\n\nA;p;1\n\nB;p;-2", "A@2 B@4")]
    [InlineData("A;p\nB;;3\nC;p;x\n D ; p ; 4 ", "B@1 D@3")]
    public void List_replies_parse_to_rows_at_their_positions(string reply, string expected)
    {
        var rows = new List<ScoreRow>();
        Log.Sink = _ => { };
        // Blank and malformed lines still use up a position, so in the last case B is at 1 and D
        // at 3. An empty picture field is accepted, and spaces around the fields are trimmed.
        ScoreClient.ParseList(reply, rows, "test");
        Assert.Equal(expected, string.Join(" ", rows.Select(r => r.Name + "@" + r.Position)));
    }

    [Fact]
    public void A_server_sending_more_rows_than_asked_for_is_cut_to_the_limit()
    {
        var rows = new List<ScoreRow>();
        var log = new List<string>();
        Log.Sink = log.Add;
        // All 500 lines are valid, so the single log entry comes from the cut to MaxRows and not
        // from malformed lines. The count must stay above MaxRows for this to test anything.
        var text = string.Join("\n", Enumerable.Range(0, 500).Select(i => $"P{i};Null;{i}"));
        ScoreClient.ParseList(text, rows, "test");
        Assert.Equal(ScoreClient.MaxRows, rows.Count);
        Assert.Single(log);
    }
}
