// A bounded load on a score server over loopback: clients, each on a loopback address of its own, post scores,
// ask for lists, then do both mixed; prints requests a second and p50/p99/max latency for each.
//   dotnet run -c Release --project tools/LoadTest -- [--store sqlite|postgres] [--postgres STRING]
//       [--clients 64] [--requests 20000] [--seconds 60] [--server http://127.0.0.1:PORT]
// Without --server it starts a server in this process on a free port (SQLite in a new temporary folder, or the
// PostgreSQL database of --postgres / SCORESERVER_POSTGRES), with the per-client limits off.
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dashling.ScoreServer;
using Microsoft.Extensions.Logging;

// Checks the arguments, then runs three phases in turn against one server and one randomly named
// table, so the later phases can read rows that the first one posted. RunPhase gives each
// HttpClient a task that sends one request at a time, and returns the latencies as sorted
// Stopwatch ticks; Report picks percentiles by position and relies on that order. The clients are
// made once and shared by the phases, so connections can be reused. A rejected argument ends with
// exit code 2, while failed requests show only in the printed table.
var c = CultureInfo.InvariantCulture;
string store = "sqlite";
string? postgres = Environment.GetEnvironmentVariable("SCORESERVER_POSTGRES");
string? serverAddress = null;
int clients = 64, requests = 20_000, seconds = 60;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index onto the value, so with "--clients 8" at index 0 the loop goes on
    // at index 2. When no value follows, the index stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--store": store = Next(); break;
            case "--postgres": postgres = Next(); break;
            case "--server": serverAddress = Next(); break;
            case "--clients": clients = int.Parse(Next(), c); break;
            case "--requests": requests = int.Parse(Next(), c); break;
            case "--seconds": seconds = int.Parse(Next(), c); break;
            default: throw new ArgumentException($"unknown argument '{args[i]}'");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine($"load test: {e.Message}");
        return 2;
    }
}
if (store is not ("sqlite" or "postgres")) return Fail("--store is sqlite or postgres");
if (clients is < 1 or > 250) return Fail("--clients is 1 to 250");
// At least one request for each client, or the division in RunPhase would give 0.
if (requests < clients || requests > 1_000_000) return Fail("--requests is at least --clients and at most 1000000");
if (seconds is < 1 or > 600) return Fail("--seconds is 1 to 600");
if (store == "postgres" && serverAddress == null && string.IsNullOrEmpty(postgres)) return Fail("--store postgres needs --postgres or SCORESERVER_POSTGRES");
// The sockets bind to 127.0.0.x source addresses, so the target has to be on loopback too.
if (serverAddress != null && !(Uri.TryCreate(serverAddress, UriKind.Absolute, out var given) && given.Scheme == "http" && given.IsLoopback))
    return Fail("--server must be an http address on this machine's loopback");

string? dataDir = null;
RunningServer? server = null;
try
{
    if (serverAddress == null)
    {
        // Set before the server starts, so that the finally block also clears up after a failed
        // start.
        dataDir = Path.Combine(Path.GetTempPath(), "dashling-load-" + Guid.NewGuid().ToString("N"));
        server = await ScoreServerHost.StartAsync(new ServerOptions
        {
            Port = 0,
            DataDir = dataDir,
            PostgresConnectionString = store == "postgres" ? postgres : null,
            RequestsPerSecondPerClient = 0,
            NewPlayersPerHourPerClient = 0,
            LogLevel = LogLevel.Warning,
        });
        serverAddress = server.BaseAddress;
        Console.WriteLine($"server in this process, {server.StorageDescription}");
    }
    // a list of its own on a shared database
    string table = "load_" + Guid.NewGuid().ToString("N")[..16];
    var http = Enumerable.Range(0, clients).Select(n => Loopback(n + 2, serverAddress)).ToArray();
    Console.WriteLine($"{clients} clients, {requests} requests a phase, at most {seconds} s a phase, list {table}");
    Console.WriteLine("phase      requests  failed   req/s     p50 ms   p99 ms   max ms");
    foreach (var phase in new[] { "post", "list", "mix" })
        Report(phase, await RunPhase(phase, http, table, requests, TimeSpan.FromSeconds(seconds)));
    foreach (var h in http) h.Dispose();
    return 0;
}
finally
{
    // The server goes first, since it may still hold files in the folder. A folder that is missing
    // or can't be deleted doesn't change the outcome.
    if (server != null) await server.DisposeAsync();
    if (dataDir != null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
}

static int Fail(string message)
{
    Console.Error.WriteLine($"load test: {message}");
    return 2;
}

static async Task<(long[] Ticks, int Failed, TimeSpan Took)> RunPhase(string phase, HttpClient[] http, string table, int requests, TimeSpan bound)
{
    // Whole division drops the remainder: 20000 requests over 64 clients is 312 each, 19968 in
    // all.
    int clients = http.Length, perClient = requests / clients;
    // Runs out for all clients at once and also cancels requests still in flight.
    using var stop = new CancellationTokenSource(bound);
    var clock = Stopwatch.StartNew();
    var results = await Task.WhenAll(Enumerable.Range(0, clients).Select(n => Task.Run(async () =>
    {
        var ticks = new List<long>(perClient);
        int failed = 0;
        // A fixed seed for each client, so its players and scores repeat from run to run: client 2
        // in "mix" gets 2 * 7919 + 3 = 15841.
        var rng = new Random(n * 7919 + phase.Length);
        for (int i = 0; i < perClient && !stop.IsCancellationRequested; i++)
        {
            bool post = phase == "post" || (phase == "mix" && i % 2 == 0);
            long start = Stopwatch.GetTimestamp();
            bool ok;
            try
            {
                if (post)
                {
                    // 50 players a client: new rows at first, then updates of known ones
                    var (status, text) = await Send(http[n], ScoreProtocol.PostScorePath, stop.Token,
                        ("table", table), ("idUser", $"load{n}x{rng.Next(50)}"), ("name", $"Load {n}"), ("avatar", "Null"),
                        ("score", rng.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture)), ("country", n % 3 == 0 ? "DE" : "Null"),
                        ("win", (i % 3).ToString(CultureInfo.InvariantCulture)), ("lose", "0"), ("fail", "0"));
                    // Status 200 alone is not enough; the body has to be the protocol's done text
                    // as well.
                    ok = status == HttpStatusCode.OK && text == ScoreProtocol.Done;
                }
                else
                {
                    // In "mix" only odd i get here, and 1, 3, 5 give remainders 1, 0, 2, so all
                    // three lists still take turns.
                    string path = (i % 3) switch { 0 => ScoreProtocol.TopWorldPath, 1 => ScoreProtocol.TopCountryPath, _ => ScoreProtocol.TopRacePath };
                    var (status, _) = await Send(http[n], path, stop.Token, ("table", table), ("limit", "30"), ("country", "DE"));
                    ok = status == HttpStatusCode.OK;
                }
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { ok = false; }
            // A request that ends after the bound is left out altogether, so being cut off by it
            // doesn't count as a failure.
            if (stop.IsCancellationRequested) break;
            // Failed requests are timed too, so they are part of both the rate and the
            // percentiles.
            ticks.Add(Stopwatch.GetTimestamp() - start);
            if (!ok) failed++;
        }
        return (ticks, failed);
    })));
    clock.Stop();
    var all = results.SelectMany(r => r.ticks).ToArray();
    Array.Sort(all);
    return (all, results.Sum(r => r.failed), clock.Elapsed);
}

static void Report(string phase, (long[] Ticks, int Failed, TimeSpan Took) r)
{
    // With 19968 sorted values, p50 is index 9984 and p99 is index 19768. The Min keeps a q of 1
    // inside the array, and an empty phase gives 0.
    double Ms(double q) => r.Ticks.Length == 0 ? 0 : r.Ticks[Math.Min(r.Ticks.Length - 1, (int)(q * r.Ticks.Length))] * 1000.0 / Stopwatch.Frequency;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,10} {2,7} {3,8:0} {4,9:0.0} {5,8:0.0} {6,8:0.0}",
        phase, r.Ticks.Length, r.Failed, r.Ticks.Length / r.Took.TotalSeconds, Ms(0.50), Ms(0.99),
        r.Ticks.Length == 0 ? 0 : r.Ticks[^1] * 1000.0 / Stopwatch.Frequency));
}

// Lists are asked for by form post as well. An error status comes back as a value instead of an
// exception, and PostAsync returns only once the body is read, so the latency covers the whole
// answer.
static async Task<(HttpStatusCode, string)> Send(HttpClient http, string path, CancellationToken cancel, params (string, string)[] fields)
{
    using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
    using var answer = await http.PostAsync(path, content, cancel);
    return (answer.StatusCode, await answer.Content.ReadAsStringAsync(cancel));
}

// each client on a loopback address of its own (127.0.0.2 and up), so that the server tells them apart
static HttpClient Loopback(int n, string baseAddress)
{
    var local = new IPAddress([127, 0, (byte)(n >> 8), (byte)n]);
    return new HttpClient(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            // NoDelay stops small writes from being held back, which would distort the latencies.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Has to come before the connect, as it sets the source address; port 0 lets the
                // system choose a free one.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream now owns the socket and closes it; until this point the catch has to.
                return new NetworkStream(socket, true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { BaseAddress = new Uri(baseAddress), Timeout = TimeSpan.FromSeconds(30) };
}
