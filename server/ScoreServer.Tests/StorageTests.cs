/*
 * Checks what the score server's storage promises: scores survive a restart, the file is let go on
 * shutdown, simultaneous posts are all counted, and faults are reported as errors without
 * revealing a password. Most tests run a TestServer and compare its plain-text lists. Some open a
 * second, unpooled connection to the same SQLite file to inspect or sabotage it while the server
 * runs or after it stops. The tests of a failing start call ScoreServerHost or the store directly,
 * because there is no running server to wrap.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Dashling.ScoreServer.Tests;

public class StorageTests
{
    [Fact]
    public async Task ScoresOutliveARestartOnTheSameFile()
    {
        // None of these nested folders exists, so the server has to create the whole path. The
        // finally block climbs three levels, back to the folder from NewDataDir, to remove all of
        // it.
        var dir = Path.Combine(TestServer.NewDataDir(), "not", "yet", "made");
        try
        {
            // The inner block disposes the first server before the second opens the file. Because
            // the folder is passed in, disposing does not delete it.
            await using (var first = await TestServer.StartAsync(dataDir: dir))
            {
                await first.PostScore("a", "Ann", 300, country: "DE", win: 1);
                await first.PostScore("b", "Bob", 200);
                Assert.Contains("SQLite file", first.Server.StorageDescription);
            }
            Assert.True(File.Exists(Path.Combine(dir, "scores.db")));

            await using var second = await TestServer.StartAsync(dataDir: dir);
            Assert.Equal("Ann;Null;300\nBob;Null;200\n", await second.World());
            Assert.Equal("Ann;Null;300\n", await second.Country("DE"));
            Assert.Equal("Ann;Null;1;0;0;300\nBob;Null;0;0;0;200\n", await second.Race());
            // the kept best still holds against a lower post after the restart
            await second.PostScore("a", "Ann", 5, win: 1);
            // Wins add up while the score keeps its maximum: the post of 5 with one win turns 1
            // win into 2 and leaves 300 alone.
            Assert.Equal("Ann;Null;2;0;0;300\nBob;Null;0;0;0;200\n", await second.Race());
            Assert.StartsWith("Ann;Null;300\n", await second.World());
        }
        finally { TestServer.DeleteDataDir(Path.GetFullPath(Path.Combine(dir, "..", "..", ".."))); }
    }

    [Fact]
    public async Task TheFileIsReleasedWhenTheServerStops()
    {
        var dir = TestServer.NewDataDir();
        await using (var s = await TestServer.StartAsync(dataDir: dir))
            await s.PostScore("a", "Ann", 1);
        // nothing holds the file: it can be opened exclusively and removed
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "scores.db")};Pooling=False"))
        {
            c.Open();
            using var lockIt = c.CreateCommand();
            // An exclusive transaction cannot begin while another connection has a write
            // transaction open, so this fails if the stopped server left one behind.
            lockIt.CommandText = "BEGIN EXCLUSIVE; COMMIT;";
            lockIt.ExecuteNonQuery();
        }
        // Deleted directly rather than through DeleteDataDir, which swallows an IOException and
        // would hide a file still in use.
        Directory.Delete(dir, true);
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ConcurrentPostsAreAllRecorded(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // forty players at once, and one player racing from eight requests at once
        var posts = Enumerable.Range(0, 40).Select(i => s.PostScore($"p{i}", $"P{i}", 1000 + i))
            .Concat(Enumerable.Range(0, 8).Select(_ => s.PostScore("racer", "Racer", 1, win: 1)));
        // The query is lazy: the requests start only when WhenAll enumerates it, so all 48 are
        // under way together.
        Assert.All(await Task.WhenAll(posts), answer => Assert.Equal("Done", answer));
        // 40 players and the one racer make 41 rows. The limit of 100 is needed because World asks
        // for 30 by default, and the final line break is trimmed so that it does not count as a
        // row.
        Assert.Equal(41, (await s.World(100)).TrimEnd('\n').Split('\n').Length);
        // Eight wins show that no update of the shared row overwrote another. The racer leads with
        // a score of 1 against 1000 and more, as wins come before the score in this list.
        Assert.StartsWith("Racer;Null;8;0;0;1\n", await s.Race());
    }

    [Fact]
    public async Task AStorageFaultIsAnsweredAsAnErrorNeverAsDone()
    {
        await using var s = await TestServer.StartAsync();
        await s.PostScore("a", "Ann", 1);
        // Dropping the table behind the running server makes its next statements fail, for writing
        // and reading alike.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(s.DataDir, "scores.db")};Pooling=False"))
        {
            c.Open();
            using var drop = c.CreateCommand();
            drop.CommandText = "DROP TABLE scores";
            drop.ExecuteNonQuery();
        }
        // Uses Post directly, since PostScore and World assert an OK status and would stop the
        // test at the answer it wants to see.
        var post = await s.Post(ScoreProtocol.PostScorePath, ("table", "useTramlark"), ("idUser", "b"), ("score", "5"));
        var list = await s.Post(ScoreProtocol.TopWorldPath, ("table", "useTramlark"), ("limit", "30"));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Error: storage unavailable"), post);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Error: storage unavailable"), list);
        Assert.Contains("Storage failed on /PostScoreBS.php", s.Log.All);
    }

    [Fact]
    public async Task APostTheStorageRefusesFailsAloneNotTheOthersCommittedWithIt()
    {
        await using var s = await TestServer.StartAsync();
        using (var c = new SqliteConnection($"Data Source={Path.Combine(s.DataDir, "scores.db")};Pooling=False"))
        {
            c.Open();
            using var refuse = c.CreateCommand();
            // The trigger aborts only inserts for the id "bad", giving a fault tied to single
            // posts while the storage works for the rest.
            refuse.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON scores WHEN NEW.id_user = 'bad' BEGIN SELECT RAISE(ABORT, 'refused'); END";
            refuse.ExecuteNonQuery();
        }
        // posted at once, so that they queue up for the same commits
        var good = Enumerable.Range(0, 60).Select(i => s.Post(ScoreProtocol.PostScorePath, ("table", s.Table), ("idUser", $"g{i}"), ("score", $"{100 + i}")));
        var bad = Enumerable.Range(0, 3).Select(_ => s.Post(ScoreProtocol.PostScorePath, ("table", s.Table), ("idUser", "bad"), ("score", "5")));
        var answers = await Task.WhenAll(good.Concat(bad));
        // WhenAll returns answers in the order of its input, not of completion, so the first 60
        // belong to the good posts and the last 3 to the bad ones.
        Assert.All(answers[..60], a => Assert.Equal((HttpStatusCode.OK, "Done"), a));
        Assert.All(answers[60..], a => Assert.Equal((HttpStatusCode.ServiceUnavailable, "Error: storage unavailable"), a));
        // Exactly 60 rows: no good post was lost with a refused one, and "bad" left no row.
        Assert.Equal(60, (await s.World(100)).TrimEnd('\n').Split('\n').Length);
    }

    [Fact]
    public async Task AnUnreachableDatabaseFailsTheStartWithoutShowingThePassword()
    {
        const string password = "hunter2-very-secret";
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();   // a port with nobody behind it
        // Trace level lets the most detailed log lines into the sink too, so the password check
        // below covers them.
        var log = new LogSink();
        var options = new ServerOptions
        {
            Port = 0,
            PostgresConnectionString = $"Host=127.0.0.1;Port={port};Username=scores;Password={password};Database=dash;Timeout=3",
            LogLevel = LogLevel.Trace,
            ConfigureLogging = b => b.AddProvider(log),
        };
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ScoreServerHost.StartAsync(options));
        Assert.Contains("PostgreSQL database dash on 127.0.0.1", e.Message);
        // ToString includes inner exceptions, where a database driver's own message would appear;
        // checking Message alone would miss it.
        Assert.DoesNotContain(password, e.ToString());
        Assert.Contains("Cannot open the storage", log.All);
        Assert.DoesNotContain(password, log.All);
    }

    [Fact]
    public void AMalformedConnectionStringIsRefusedWithoutQuotingIt()
    {
        // The constructor itself has to throw, so a bad string is reported before any server is
        // started with it.
        var e = Assert.Throws<ArgumentException>(() => new Storage.PostgresScoreStore("Host=x;Password=abc'secret;Bogus Key=1"));
        Assert.DoesNotContain("secret", e.ToString());
    }

    [Fact]
    public async Task ABusyPortFailsTheStart()
    {
        // The listener stays open until the test ends and so keeps the port occupied during the
        // start.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var options = new ServerOptions
        {
            Port = ((IPEndPoint)taken.LocalEndpoint).Port,
            DataDir = TestServer.NewDataDir(),
            ConfigureLogging = b => b.AddProvider(new LogSink()),
        };
        // ThrowsAny also accepts types derived from IOException. The folder may or may not have
        // been created by the time the start fails; DeleteDataDir copes with both.
        try { await Assert.ThrowsAnyAsync<IOException>(() => ScoreServerHost.StartAsync(options)); }
        finally { TestServer.DeleteDataDir(options.DataDir); }
    }

    [PostgresFact]
    public async Task PostgresKeepsScoresAcrossARestartAndLogsNoPassword()
    {
        // Both servers must be given the same name, as StartAsync would otherwise pick a new list
        // for each. The random part keeps runs on a shared database apart, and 22 characters stay
        // within the 32 allowed for a list name.
        var table = "t_" + Guid.NewGuid().ToString("N")[..20];
        await using (var first = await TestServer.StartAsync("postgres", table: table))
        {
            await first.PostScore("a", "Ann", 300, country: "FR", win: 2);
            Assert.Contains("PostgreSQL database", first.Server.StorageDescription);
            var password = new Npgsql.NpgsqlConnectionStringBuilder(TestServer.PostgresConnection).Password;
            // A database that admits the tests without a password leaves nothing to search for.
            if (!string.IsNullOrEmpty(password))
            {
                Assert.DoesNotContain(password, first.Log.All);
                Assert.DoesNotContain(password, first.Server.StorageDescription);
            }
        }
        await using var second = await TestServer.StartAsync("postgres", table: table);
        Assert.Equal("Ann;Null;300\n", await second.World());
        Assert.Equal("Ann;Null;300\n", await second.Country("FR"));
        Assert.Equal("Ann;Null;2;0;0;300\n", await second.Race());
    }
}
