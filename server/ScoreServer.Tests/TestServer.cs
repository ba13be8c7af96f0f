using System.Collections.Concurrent;
using System.Net;

namespace Dashling.ScoreServer.Tests;

/// <summary>A score server on a free loopback port with its own data folder, and a client that posts as the game does.</summary>
sealed class TestServer : IAsyncDisposable
{
    /// <summary>Connection string of a PostgreSQL database the tests may use; its tests are skipped without it.</summary>
    public const string PostgresVariable = "SCORESERVER_TEST_POSTGRES";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>Storage kinds to run a theory on: SQLite always, PostgreSQL when a database is given.</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (PostgresConnection != null) data.Add("postgres");
            return data;
        }
    }

    readonly bool ownsDataDir;

    TestServer(RunningServer server, string dataDir, bool ownsDataDir, string table, LogSink log)
    {
        Server = server;
        DataDir = dataDir;
        this.ownsDataDir = ownsDataDir;
        Table = table;
        Log = log;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public RunningServer Server { get; }
    public HttpClient Http { get; }
    public string DataDir { get; }
    /// <summary>The list the tests post to: the game's own on SQLite, one of its own per server on a shared PostgreSQL.</summary>
    public string Table { get; }
    public LogSink Log { get; }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dashling-score-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test database with a small pool per server: the classes run at once, each with servers of its own, and
    /// together must stay under the database's connection bound.
    /// </summary>
    static string SmallPool(string connection)
    {
        var b = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connection };
        if (!b.ContainsKey("Maximum Pool Size") && !b.ContainsKey("MaxPoolSize")) b["Maximum Pool Size"] = "8";
        return b.ConnectionString;
    }

    /// <summary>
    /// A server without the per-client limits (the protocol tests post hundreds of players from one address), unless
    /// <paramref name="configure"/> sets them.
    /// </summary>
    public static async Task<TestServer> StartAsync(string backend = "sqlite", string? dataDir = null, string? table = null,
        Action<ServerOptions>? configure = null)
    {
        bool owns = dataDir == null;
        dataDir ??= NewDataDir();
        var log = new LogSink();
        var options = new ServerOptions
        {
            Port = 0,
            DataDir = dataDir,
            PostgresConnectionString = backend == "postgres" ? SmallPool(PostgresConnection!) : null,
            LogLevel = LogLevel.Debug,
            ConfigureLogging = b => b.AddProvider(log),
            RequestsPerSecondPerClient = 0,
            NewPlayersPerHourPerClient = 0,
        };
        configure?.Invoke(options);
        var server = await ScoreServerHost.StartAsync(options);
        table ??= backend == "postgres" ? "t_" + Guid.NewGuid().ToString("N")[..20] : "useTramlark";
        return new TestServer(server, dataDir, owns, table, log);
    }

    /// <summary>A form post with the fields in the given order, as the game's form encoder sends them.</summary>
    public async Task<(HttpStatusCode Status, string Text)> Post(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var answer = await Http.PostAsync(path, content);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>The game's score post: table, idUser, name, avatar, score, country, win, lose, fail.</summary>
    public async Task<string> PostScore(string id, string name, long score, string country = "Null", string avatar = "Null",
        int win = 0, int lose = 0, int fail = 0)
    {
        var (status, text) = await Post(ScoreProtocol.PostScorePath,
            ("table", Table), ("idUser", id), ("name", name), ("avatar", avatar), ("score", score.ToString()),
            ("country", country), ("win", win.ToString()), ("lose", lose.ToString()), ("fail", fail.ToString()));
        Assert.True(status == HttpStatusCode.OK, $"post answered {status}: {text}");
        return text;
    }

    public async Task<string> World(int limit = 30) => Ok(await Post(ScoreProtocol.TopWorldPath, ("table", Table), ("limit", limit.ToString())));

    public async Task<string> Country(string country, int limit = 30) =>
        Ok(await Post(ScoreProtocol.TopCountryPath, ("table", Table), ("limit", limit.ToString()), ("country", country)));

    public async Task<string> Race(int limit = 30) => Ok(await Post(ScoreProtocol.TopRacePath, ("table", Table), ("limit", limit.ToString())));

    static string Ok((HttpStatusCode Status, string Text) answer)
    {
        Assert.True(answer.Status == HttpStatusCode.OK, $"list answered {answer.Status}: {answer.Text}");
        return answer.Text;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (ownsDataDir) DeleteDataDir(DataDir);
    }

    public static void DeleteDataDir(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}

/// <summary>Keeps every log line (with its exception) for the tests to read.</summary>
sealed class LogSink : ILoggerProvider
{
    readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;
    public string All => string.Join("\n", lines);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception == null ? "" : " | " + exception)}");
    }
}

/// <summary>A fact that runs only when a PostgreSQL database is given in <see cref="TestServer.PostgresVariable"/>.</summary>
sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestServer.PostgresConnection == null) Skip = $"set {TestServer.PostgresVariable} to a PostgreSQL connection string";
    }
}
