using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Dashling.ScoreServer.Tests;

/// <summary>Clients on loopback addresses of their own (127.0.0.2 and up), so that the server tells them apart.</summary>
static class LoopbackClients
{
    public static HttpClient From(IPAddress local, string baseAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { BaseAddress = new Uri(baseAddress) };

    public static IPAddress Number(int n) => new([127, 0, (byte)(n >> 8), (byte)n]);

    public static async Task<(HttpStatusCode Status, string Text)> Post(HttpClient http, string path, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
        using var answer = await http.PostAsync(path, content);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public static Task<(HttpStatusCode Status, string Text)> PostScore(HttpClient http, string table, string id, long score, int win = 0) =>
        Post(http, ScoreProtocol.PostScorePath, ("table", table), ("idUser", id), ("name", id), ("avatar", "Null"),
            ("score", score.ToString()), ("country", "Null"), ("win", win.ToString()), ("lose", "0"), ("fail", "0"));
}

public class LimitsTests
{
    [Fact]
    public async Task AFloodFromOneAddressIsRefusedQuietlyWhileOthersAreServed()
    {
        // ten at once, and no token comes back during the test
        await using var s = await TestServer.StartAsync(configure: o =>
        {
            o.RequestsPerSecondPerClient = 1;
            o.RequestBurstPerClient = 10;
            o.RatePeriod = TimeSpan.FromHours(1);
        });
        var answers = new List<(HttpStatusCode Status, string Text)>();
        for (int i = 0; i < 30; i++) answers.Add(await s.Post(ScoreProtocol.TopWorldPath, ("table", "useTramlark"), ("limit", "30")));
        Assert.Equal(10, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(answers.Skip(10), a => Assert.Equal((HttpStatusCode.TooManyRequests, "Error: too many requests"), a));

        using var other = LoopbackClients.From(LoopbackClients.Number(2), s.Server.BaseAddress);
        Assert.Equal((HttpStatusCode.OK, "Done"), await LoopbackClients.PostScore(other, "useTramlark", "other", 5));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("Refused", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Theory]
    // new players a client may add an hour (0: no limit), players stored at most, and the answers to five new players
    [InlineData(3, 1000, "OK OK OK TooManyRequests TooManyRequests")]
    [InlineData(0, 4, "OK OK OK OK InsufficientStorage")]
    public async Task NewPlayersAreBoundedPerClientAndInAll(int perHour, long maxPlayers, string expected)
    {
        var dir = TestServer.NewDataDir();
        void Limits(ServerOptions o)
        {
            o.NewPlayersPerHourPerClient = perHour;
            o.MaxPlayers = maxPlayers;
        }
        try
        {
            await using (var s = await TestServer.StartAsync(dataDir: dir, configure: Limits))
            {
                var statuses = new List<string>();
                for (int i = 0; i < 5; i++)
                {
                    var (status, _) = await s.Post(ScoreProtocol.PostScorePath, ("table", "useTramlark"), ("idUser", $"p{i}"), ("score", "10"));
                    statuses.Add(status.ToString());
                }
                Assert.Equal(expected, string.Join(" ", statuses));
                // a known player still posts, and only the accepted players were stored
                Assert.Equal("Done", await s.PostScore("p0", "p0", 99));
                int accepted = statuses.Count(x => x == "OK");
                Assert.Equal(accepted, (await s.World(100)).TrimEnd('\n').Split('\n').Length);
            }
            if (perHour == 0)
            {
                // the bound counts what the storage already holds after a restart
                await using var again = await TestServer.StartAsync(dataDir: dir, configure: Limits);
                var (status, _) = await again.Post(ScoreProtocol.PostScorePath, ("table", "useTramlark"), ("idUser", "late"), ("score", "1"));
                Assert.Equal(HttpStatusCode.InsufficientStorage, status);
            }
        }
        finally { TestServer.DeleteDataDir(dir); }
    }
}

/// <summary>
/// A bounded load over loopback: 64 clients, each on a loopback address of its own, posting and asking for lists.
/// SCORESERVER_LOAD_REQUESTS sets the number of requests (2,000 by default; the figures in the notes use 20,000).
/// </summary>
[Trait("Category", "Soak")]
public class LoadTests(ITestOutputHelper output)
{
    const int Clients = 64;

    static int Requests => int.TryParse(Environment.GetEnvironmentVariable("SCORESERVER_LOAD_REQUESTS"), out int n) && n is >= Clients and <= 100_000 ? n : 2000;

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ABoundedLoadFromManyClientsIsAnsweredAndEveryDonePostIsStored(string backend)
    {
        // the request rate is far above a game's, so that limit is off; the new-player limit keeps its default
        await using var s = await TestServer.StartAsync(backend, configure: o => o.NewPlayersPerHourPerClient = new ServerOptions().NewPlayersPerHourPerClient);
        int perClient = (Requests + Clients - 1) / Clients;
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        var clock = Stopwatch.StartNew();
        var results = await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            using var http = LoopbackClients.From(LoopbackClients.Number(2 + c), s.Server.BaseAddress);
            int done = 0, failures = 0;
            long best = 0;
            for (int i = 0; i < perClient && !stop.IsCancellationRequested; i++)
            {
                (HttpStatusCode Status, string Text) answer;
                if (i % 2 == 0)
                {
                    long score = 1000 + c * 10 + i;
                    answer = await LoopbackClients.PostScore(http, s.Table, $"load{c}", score, win: 1);
                    if (answer is (HttpStatusCode.OK, "Done")) { done++; best = score; }
                    else failures++;
                }
                else
                {
                    string path = (i / 2 % 3) switch { 0 => ScoreProtocol.TopWorldPath, 1 => ScoreProtocol.TopCountryPath, _ => ScoreProtocol.TopRacePath };
                    answer = await LoopbackClients.Post(http, path, ("table", s.Table), ("limit", "30"), ("country", "Null"));
                    if (answer.Status != HttpStatusCode.OK) failures++;
                }
            }
            return (Client: c, Done: done, Failures: failures, Best: best);
        }, stop.Token)));
        clock.Stop();

        int sent = perClient * Clients;
        output.WriteLine($"{backend}: {sent} requests from {Clients} clients in {clock.Elapsed.TotalSeconds:0.0} s " +
                         $"({sent / clock.Elapsed.TotalSeconds:0} a second), {results.Sum(r => r.Failures)} failed");
        Assert.False(stop.IsCancellationRequested, "the load did not end within its bound");
        Assert.All(results, r => Assert.Equal(0, r.Failures));
        // every acknowledged post is there: its best score and one win for each
        var race = (await s.Race(100)).TrimEnd('\n').Split('\n').Select(l => l.Split(';')).ToDictionary(f => f[0], f => long.Parse(f[2]));
        var world = (await s.World(100)).TrimEnd('\n').Split('\n').Select(l => l.Split(';')).ToDictionary(f => f[0], f => long.Parse(f[2]));
        Assert.All(results, r =>
        {
            Assert.Equal(r.Done, race[$"load{r.Client}"]);
            Assert.Equal(r.Best, world[$"load{r.Client}"]);
        });
    }

    [Fact]
    public async Task AFloodFromOneClientIsHeldToItsRateWithTheDefaultLimits()
    {
        var defaults = new ServerOptions();
        await using var s = await TestServer.StartAsync(configure: o =>
        {
            o.RequestsPerSecondPerClient = defaults.RequestsPerSecondPerClient;
            o.RequestBurstPerClient = defaults.RequestBurstPerClient;
        });
        const int flood = 1000;
        int ok = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < flood; i++)
        {
            var (status, _) = await s.Post(ScoreProtocol.TopWorldPath, ("table", "useTramlark"), ("limit", "30"));
            if (status == HttpStatusCode.OK) ok++;
            else if (status == HttpStatusCode.TooManyRequests) refused++;
        }
        clock.Stop();
        output.WriteLine($"flood: {flood} requests in {clock.Elapsed.TotalSeconds:0.00} s from one client: {ok} answered, {refused} refused " +
                         $"(burst {defaults.RequestBurstPerClient}, {defaults.RequestsPerSecondPerClient} a second)");
        Assert.Equal(flood, ok + refused);
        Assert.True(ok >= defaults.RequestBurstPerClient, $"{ok} answered");
        Assert.True(refused > 0);
    }
}
