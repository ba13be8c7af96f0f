using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Dashling.ScoreServer.Tests;

/// <summary>
/// The server program killed without warning while many clients post: after a restart on the same file every post
/// that was answered "Done" is there, and nothing more than was sent.
/// </summary>
[Trait("Category", "Slow")]
public class KillTests(ITestOutputHelper output)
{
    const int Clients = 16;

    [Fact]
    public async Task EveryAcknowledgedPostOutlivesAKill()
    {
        var dir = TestServer.NewDataDir();
        var done = new long[Clients];
        var sent = new long[Clients];
        var best = new long[Clients];
        var random = new Random(5);
        try
        {
            for (int round = 0; round < 4; round++)
            {
                int port = FreePort();
                using var server = StartProgram(port, dir);
                var address = $"http://127.0.0.1:{port}";
                await WaitUntilAnswering(address, server);

                using var stop = new CancellationTokenSource();
                var firstDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var posting = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
                {
                    using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(20) };
                    while (!stop.IsCancellationRequested)
                    {
                        long score = Interlocked.Increment(ref sent[c]) * 10 + c;
                        try
                        {
                            var answer = await LoopbackClients.PostScore(http, "useTramlark", $"k{c}", score, win: 1);
                            if (answer is not (HttpStatusCode.OK, "Done")) break;
                            Interlocked.Increment(ref done[c]);
                            best[c] = score;
                            firstDone.TrySetResult();
                        }
                        catch (HttpRequestException) { break; }
                        catch (TaskCanceledException) { break; }
                    }
                })).ToArray();

                await firstDone.Task.WaitAsync(TimeSpan.FromSeconds(30));
                await Task.Delay(random.Next(50, 400));
                server.Kill();
                await server.WaitForExitAsync();
                await Task.WhenAll(posting).WaitAsync(TimeSpan.FromSeconds(30));
                stop.Cancel();

                await using var after = await TestServer.StartAsync(dataDir: dir);
                var wins = Rows(await after.Race(100));
                var scores = Rows(await after.World(100));
                output.WriteLine($"round {round}: {done.Sum()} acknowledged, {sent.Sum()} sent, {wins.Values.Sum()} stored");
                for (int c = 0; c < Clients; c++)
                {
                    long stored = wins.GetValueOrDefault($"k{c}");
                    Assert.True(stored >= done[c], $"client {c}: {done[c]} acknowledged, {stored} stored");
                    Assert.True(stored <= sent[c], $"client {c}: {sent[c]} sent, {stored} stored");
                    Assert.True(scores.GetValueOrDefault($"k{c}") >= best[c], $"client {c}: best {best[c]} acknowledged");
                    // what was stored but not acknowledged counts as sent and stored from here on
                    done[c] = stored;
                    best[c] = scores.GetValueOrDefault($"k{c}");
                }
            }
        }
        finally { TestServer.DeleteDataDir(dir); }
    }

    static Dictionary<string, long> Rows(string list) => list == "null" ? new() :
        list.TrimEnd('\n').Split('\n').Select(l => l.Split(';')).ToDictionary(f => f[0], f => long.Parse(f[2]));

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    static Process StartProgram(int port, string dir)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Dashling.ScoreServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--port", port.ToString(), "--data-dir", dir, "--rate", "0", "--new-players", "0", "--log-level", "Warning" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static async Task WaitUntilAnswering(string address, Process server)
    {
        using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Assert.False(server.HasExited, "the server program exited at start");
            try
            {
                if ((await http.GetAsync("/")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server program did not answer");
    }
}
