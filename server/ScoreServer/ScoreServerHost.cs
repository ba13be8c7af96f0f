using System.Data.Common;
using System.Threading.RateLimiting;
using Dashling.ScoreServer.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Dashling.ScoreServer;

/// <summary>Starts a score server in this process: the program uses it, and so can tests.</summary>
public static class ScoreServerHost
{
    /// <summary>Largest request body; the game's posts are a few hundred bytes.</summary>
    public const int MaxRequestBytes = 16 * 1024;

    /// <summary>
    /// Opens the storage (creating the SQLite file or the PostgreSQL table when missing), starts listening and returns
    /// the running server. Fails when the storage cannot be opened or the address cannot be bound.
    /// </summary>
    public static async Task<RunningServer> StartAsync(ServerOptions o, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(o);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ScoreServerHost).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(o.ListenUrls());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 64;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 4096;
        });

        if (o.RequestsPerSecondPerClient > 0)
        {
            builder.Services.AddRateLimiter(r =>
            {
                r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetTokenBucketLimiter(
                    ScoreEndpoints.ClientKey(context), _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = Math.Max(1, o.RequestBurstPerClient),
                        TokensPerPeriod = o.RequestsPerSecondPerClient,
                        ReplenishmentPeriod = o.RatePeriod,
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
                // refused quietly: a flood must not become a flood of log lines
                r.OnRejected = (rejected, cancel) =>
                {
                    rejected.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                    return new ValueTask(rejected.HttpContext.Response.WriteAsync(ScoreProtocol.ErrorPrefix + "too many requests", cancel));
                };
            });
        }

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(o.LogLevel);
        // the framework's own lines only when something is wrong; the server says where it listens itself
        builder.Logging.AddFilter("Microsoft", level => level >= LogLevel.Warning && level >= o.LogLevel);
        if (o.ConfigureLogging != null) o.ConfigureLogging(builder.Logging);
        else builder.Logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
        });
        if (!o.HandleConsoleSignals) builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Dashling.ScoreServer");

        IScoreStore store = o.PostgresConnectionString is { Length: > 0 } cs
            ? new PostgresScoreStore(cs)
            : new SqliteScoreStore(o.DataDir ?? ServerOptions.DefaultDataDir);
        try
        {
            await store.InitializeAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            await store.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            log.LogError("Cannot open the storage ({Storage}): {Reason}", store.Description, OneLine(e.Message));
            throw new InvalidOperationException($"Cannot open the storage ({store.Description}): {OneLine(e.Message)}", e);
        }

        long players;
        try { players = await store.CountPlayersAsync(cancel).ConfigureAwait(false); }
        catch (DbException e)
        {
            await store.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw new InvalidOperationException($"Cannot read the storage ({store.Description}): {OneLine(e.Message)}", e);
        }
        var endpoints = new ScoreEndpoints(store, o, players, log);
        endpoints.Map(app);

        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
        var server = new RunningServer(app, store, addresses, endpoints);
        log.LogInformation("Scores are stored in the {Storage}", store.Description);
        log.LogInformation("Listening on {Address}; point the game at it with --server {Base}", string.Join(", ", addresses), server.BaseAddress);
        return server;
    }

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    /// <summary>No console signal handling: the owner stops the server by disposing it.</summary>
    sealed class InProcessLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>A started score server; disposing it stops it and closes the storage.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly IScoreStore store;
    readonly IDisposable endpoints;
    int disposed;

    internal RunningServer(WebApplication app, IScoreStore store, IReadOnlyList<string> addresses, IDisposable endpoints)
    {
        this.app = app;
        this.store = store;
        this.endpoints = endpoints;
        Addresses = addresses;
        BaseAddress = Connectable(addresses.Count > 0 ? addresses[0] : "http://127.0.0.1");
        Port = new Uri(BaseAddress).Port;
    }

    /// <summary>Every address it listens on, as bound.</summary>
    public IReadOnlyList<string> Addresses { get; }
    /// <summary>The address to give the game (no trailing "/"), for example "http://127.0.0.1:5080".</summary>
    public string BaseAddress { get; }
    public int Port { get; }
    public string StorageDescription => store.Description;

    /// <summary>Completes when the server is asked to stop (Ctrl+C or SIGTERM when it handles console signals).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try
        {
            await app.StopAsync().ConfigureAwait(false);
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Dashling.ScoreServer").LogInformation("Stopped");
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            endpoints.Dispose();
        }
    }

    /// <summary>A bound address as a client reaches it: "every interface" becomes the loopback address.</summary>
    static string Connectable(string address)
    {
        var uri = new Uri(address.Replace("://+:", "://0.0.0.0:", StringComparison.Ordinal).Replace("://*:", "://0.0.0.0:", StringComparison.Ordinal));
        string host = uri.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" or "::" => "[::1]",
            _ => uri.Host.Contains(':') && !uri.Host.StartsWith('[') ? $"[{uri.Host}]" : uri.Host,
        };
        return $"{uri.Scheme}://{host}:{uri.Port}";
    }
}
