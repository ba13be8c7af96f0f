/*
 * Answers the game's HTTP requests by checking their fields, calling the score store and turning
 * the result into a response. Map sets up the pipeline and routes; each form post runs through
 * Handle, which reads the form, calls the method for that path and turns its string or exception
 * into a status and text. GetReplay stands outside Handle because it takes no form and answers
 * with raw bytes. Requests share the player count and the new-player limiter, which PostScore
 * consults before it lets a new player in. RunningServer disposes the limiter once the app has
 * stopped.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Dashling.ScoreServer.Storage;
using Microsoft.AspNetCore.Http;

namespace Dashling.ScoreServer;

/// <summary>
/// The four paths of the game's lists and posts, and the two of its replays. Every answer is plain text: "Done", a list or "null" with status 200; a refused request gets a 4xx
/// status and "Error: reason", a storage fault 503 and "Error: ..."; the game takes either as a failed request.
/// A post for a new player counts against its client's hourly allowance and the storage's bound on players.
/// </summary>
sealed class ScoreEndpoints(IScoreStore store, ServerOptions options, long players, ILogger log) : IDisposable
{
    /// <summary>
    /// Null means no hourly limit. Otherwise each client key has its own bucket that starts full
    /// and is refilled by up to its whole size each hour: with a setting of 10, ten new players may
    /// come at once and the next is refused. A queue limit of 0 refuses at once instead of making
    /// the request wait.
    /// </summary>
    readonly PartitionedRateLimiter<string>? newPlayers = options.NewPlayersPerHourPerClient <= 0 ? null :
        PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = options.NewPlayersPerHourPerClient,
            TokensPerPeriod = options.NewPlayersPerHourPerClient,
            ReplenishmentPeriod = TimeSpan.FromHours(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    /// <summary>
    /// Starts from the count the host read from the store, then is kept in memory, so a new
    /// player's post needs no recount. Requests run in parallel, hence the Interlocked access.
    /// </summary>
    long playerCount = players;
    /// <summary>
    /// 0 until the first refusal for lack of room, then 1, so the warning is logged once per run
    /// and not for each refused post.
    /// </summary>
    int fullReported;

    /// <summary>
    /// Who a request comes from, for the limits: its remote address; an IPv6 client by its /64 network, which one
    /// machine can fill with addresses of its own.
    /// </summary>
    public static string ClientKey(HttpContext context)
    {
        var a = context.Connection.RemoteIpAddress;
        // Clients without a known address share one key, and so one allowance.
        if (a == null) return "unknown";
        // Must come before the IPv6 branch: a mapped IPv4 address has its distinguishing bytes in
        // the half cleared there, so all such clients would fall under one key.
        if (a.IsIPv4MappedToIPv6) a = a.MapToIPv4();
        if (a.AddressFamily == AddressFamily.InterNetworkV6)
        {
            var b = a.GetAddressBytes();
            // Clears the last 8 of 16 bytes, leaving the 64-bit network part.
            Array.Clear(b, 8, 8);
            a = new IPAddress(b);
        }
        return a.ToString();
    }

    public void Map(WebApplication app)
    {
        // a base address given with a trailing "/" makes the game ask for "//PostScoreBS.php"
        app.Use((context, next) =>
        {
            // The rewrite has to run before routing picks an endpoint, or the doubled slash would
            // match none. All leading slashes collapse into one.
            var path = context.Request.Path.Value;
            if (path != null && path.StartsWith("//", StringComparison.Ordinal)) context.Request.Path = "/" + path.TrimStart('/');
            return next(context);
        });
        // Called explicitly to fix its place after the rewrite; otherwise WebApplication puts
        // routing at the start of the pipeline.
        app.UseRouting();
        // The host registers the limiter's services under the same condition, so the two tests
        // must stay in step.
        if (options.RequestsPerSecondPerClient > 0) app.UseRateLimiter();
        app.MapGet("/", () => Results.Text("Dashling score server\n", "text/plain; charset=utf-8"));
        app.MapPost(ScoreProtocol.PostScorePath, Handle(PostScore));
        app.MapPost(ScoreProtocol.TopWorldPath, Handle(TopWorld));
        app.MapPost(ScoreProtocol.TopCountryPath, Handle(TopCountry));
        app.MapPost(ScoreProtocol.TopRacePath, Handle(TopRace));
        // Only this path raises the body bound: 256 KiB for the recording plus 8 KiB makes 270336
        // bytes, against the host's 16 KiB for the others.
        app.MapPost(ScoreProtocol.PostReplayPath, Handle(PostReplay, ScoreProtocol.ReplayRefused, ReplayRequestBytes));
        app.MapGet(ScoreProtocol.GetReplayPath, GetReplay);
        SampleApps.Map(app);
    }

    async Task<string> PostScore(HttpContext context, IFormCollection form, CancellationToken cancel)
    {
        // Validation comes first, so a malformed post neither reaches the store nor uses up the
        // allowance.
        var entry = InputRules.ScorePost(form, options.Time.GetUtcNow(), options.MaxScore, options.MaxRacesPerPost);
        if (!await store.HasPlayerAsync(entry.Table, entry.IdUser, cancel).ConfigureAwait(false))
        {
            // Tested before the hourly allowance, so a refusal for lack of room takes no token
            // from the client. Players already stored skip both limits.
            if (Interlocked.Read(ref playerCount) >= options.MaxPlayers)
            {
                if (Interlocked.Exchange(ref fullReported, 1) == 0)
                    log.LogWarning("The storage holds {Players} players, its bound: new players are refused", options.MaxPlayers);
                throw new RefusedException(StatusCodes.Status507InsufficientStorage, "no room for new players");
            }
            if (newPlayers != null)
            {
                // Disposing the lease does not give the token back; it stays spent even if the
                // recording below fails.
                using var lease = newPlayers.AttemptAcquire(ClientKey(context));
                if (!lease.IsAcquired) throw new RefusedException(StatusCodes.Status429TooManyRequests, "too many new players from this address");
            }
            await store.RecordAsync(entry, cancel).ConfigureAwait(false);
            // Counted only after the store has accepted the entry, so a failed write leaves the
            // count as it was.
            Interlocked.Increment(ref playerCount);
        }
        else await store.RecordAsync(entry, cancel).ConfigureAwait(false);
        log.LogDebug("Score {Score} recorded in {Table}", entry.Score, entry.Table);
        return ScoreProtocol.Done;
    }

    /// <summary>Room for the form's other fields around the largest recording.</summary>
    const int ReplayRequestBytes = ScoreProtocol.MaxReplayBytes + 8 * 1024;

    /// <summary>
    /// Keeps a recording for the poster's row once it is read through, its claims match the post's and the row holds
    /// that score as its best. The score itself is never touched here.
    /// </summary>
    async Task<string> PostReplay(HttpContext context, IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        var id = InputRules.IdUser(form);
        long score = InputRules.Number(InputRules.Required(form, "score"), "score", ScoreProtocol.MaxScore);
        var name = InputRules.CleanName(InputRules.Optional(form, "name"));
        if (form.Files.Count != 1 || form.Files[0].Name != "replay") throw new BadInputException("expected one file, \"replay\"");
        var file = form.Files[0];
        // Checked before the buffer is allocated. The body bound alone is not enough, since its
        // extra 8 KiB would let a slightly larger file through.
        if (file.Length > ScoreProtocol.MaxReplayBytes)
            throw new RefusedException(StatusCodes.Status413PayloadTooLarge, $"the recording is larger than {ScoreProtocol.MaxReplayBytes} bytes");
        var data = new byte[file.Length];
        await using (var stream = file.OpenReadStream()) await stream.ReadExactlyAsync(data, cancel).ConfigureAwait(false);
        var header = Dashling.Replay.RecordingHeader.Read(data, out string why) ?? throw new BadInputException(why);
        // Ties go to the even number: 1234.5 becomes 1234 and 1235.5 becomes 1236. The posted
        // score has to equal this result exactly.
        long claimed = (long)Math.Round(header.Score, MidpointRounding.ToEven);
        if (claimed != score) throw new BadInputException($"the recording's score {claimed} is not the posted {score}");
        var recorded = InputRules.CleanName(header.PlayerName);
        // Both names are compared after the same cleaning, and only when neither is empty, so a
        // missing name on either side is accepted.
        if (recorded.Length > 0 && name.Length > 0 && recorded != name) throw new BadInputException("the recording's player is not the posted name");
        // 16 random bytes give 32 lowercase hexadecimal digits, the form IsReplayId demands when
        // the recording is fetched.
        var entry = new ReplayEntry(table, id, name, score, Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
            data, options.Time.GetUtcNow());
        if (!await store.StoreReplayAsync(entry, cancel).ConfigureAwait(false))
            throw new RefusedException(StatusCodes.Status409Conflict, "no row of this player with this best score");
        log.LogDebug("Replay of {Score} kept in {Table}", score, table);
        return ScoreProtocol.Done;
    }

    /// <summary>The bytes of a kept recording; 404 when there is none.</summary>
    async Task GetReplay(HttpContext context)
    {
        var cancel = context.RequestAborted;
        var id = context.Request.Query["id"];
        int status;
        // Stays null on each failing path, which is how the code after the try tells a recording
        // from an error text.
        byte[]? data = null;
        string answer = "";
        try
        {
            // A missing or repeated id is refused here too, and the store is asked only for
            // well-formed ids.
            if (id.Count != 1 || !ScoreProtocol.IsReplayId(id[0])) { status = StatusCodes.Status400BadRequest; answer = "id must be 32 hexadecimal digits"; }
            else if ((data = await store.ReplayAsync(id[0]!, cancel).ConfigureAwait(false)) == null) { status = StatusCodes.Status404NotFound; answer = "no such replay"; }
            else status = StatusCodes.Status200OK;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { return; }
        catch (Exception e)
        {
            // Also reached by a cancellation that did not come from the client. The details go to
            // the log, not into the answer.
            status = StatusCodes.Status503ServiceUnavailable;
            answer = "storage unavailable";
            log.LogError(e, "Storage failed on {Path}", ScoreProtocol.GetReplayPath);
        }
        context.Response.StatusCode = status;
        if (data != null)
        {
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength = data.Length;
            await context.Response.Body.WriteAsync(data, cancel).ConfigureAwait(false);
            return;
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(ScoreProtocol.ErrorPrefix + answer, cancel).ConfigureAwait(false);
    }

    async Task<string> TopWorld(HttpContext context, IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        int limit = InputRules.Limit(form);
        // Null stands where TopCountry passes its country, so the list is not narrowed to one.
        return ScoreProtocol.FormatList(await store.TopScoresAsync(table, null, limit, cancel).ConfigureAwait(false));
    }

    async Task<string> TopCountry(HttpContext context, IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        int limit = InputRules.Limit(form);
        var country = Countries.Normalize(InputRules.Required(form, "country"));
        return ScoreProtocol.FormatList(await store.TopScoresAsync(table, country, limit, cancel).ConfigureAwait(false));
    }

    async Task<string> TopRace(HttpContext context, IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        int limit = InputRules.Limit(form);
        return ScoreProtocol.FormatRaceList(await store.TopRacersAsync(table, limit, cancel).ConfigureAwait(false));
    }

    /// <summary>
    /// Runs a form request; a refusal is answered "Error: " and <paramref name="refusal"/> before its reason. A path
    /// with larger bodies than the others gives its bound in <paramref name="maxBody"/>.
    /// </summary>
    RequestDelegate Handle(Func<HttpContext, IFormCollection, CancellationToken, Task<string>> body, string refusal = "", long maxBody = 0) => async context =>
    {
        // Read after the rewrite in Map, so the log shows the path with a single leading slash.
        var path = context.Request.Path.Value;
        var cancel = context.RequestAborted;
        int status = StatusCodes.Status200OK;
        string answer;
        // The bound can change only until reading of the body begins, after which the feature is
        // read-only; so this must precede ReadFormAsync.
        if (maxBody > 0 && context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBody;
        try
        {
            // Without this test ReadFormAsync would throw InvalidOperationException for another
            // content type, and the last catch would answer 503 instead of 400.
            if (!context.Request.HasFormContentType) throw new BadInputException("expected a form post");
            IFormCollection form;
            // InvalidDataException signals a broken form limit, such as too many fields or too
            // long a value. BadHttpRequestException is itself an IOException, so the next filter
            // lets it pass to its own catch below, which keeps its status.
            try { form = await context.Request.ReadFormAsync(cancel).ConfigureAwait(false); }
            catch (InvalidDataException) { throw new BadInputException("form too large"); }
            // a body cut short or not the form it claims to be
            catch (IOException e) when (e is not BadHttpRequestException && !cancel.IsCancellationRequested) { throw new BadInputException("form incomplete or malformed"); }
            answer = await body(context, form, cancel).ConfigureAwait(false);
        }
        catch (BadInputException e)
        {
            status = StatusCodes.Status400BadRequest;
            answer = ScoreProtocol.ErrorPrefix + refusal + e.Message;
            log.LogInformation("Refused {Path}: {Reason}", path, e.Message);
        }
        catch (RefusedException e)
        {
            status = e.Status;
            answer = ScoreProtocol.ErrorPrefix + refusal + e.Message;
            log.LogInformation("Refused {Path}: {Reason}", path, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            status = e.StatusCode;
            answer = ScoreProtocol.ErrorPrefix + refusal + (status == StatusCodes.Status413PayloadTooLarge ? "request too large" : "bad request");
            log.LogInformation("Refused {Path}: {Status}", path, status);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The client has gone, so nothing is written or logged.
            return;
        }
        catch (Exception e)
        {
            // Whatever no earlier catch took is reported as a storage failure. The refusal prefix
            // is left out, as the request itself was not refused.
            status = StatusCodes.Status503ServiceUnavailable;
            answer = ScoreProtocol.ErrorPrefix + "storage unavailable";
            log.LogError(e, "Storage failed on {Path}", path);
        }
        // The response is first touched here, after the outcome is settled, so status and text
        // always belong together.
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(answer, cancel).ConfigureAwait(false);
    };

    public void Dispose() => newPlayers?.Dispose();
}

/// <summary>A request refused by a limit, with the status it is answered with.</summary>
public sealed class RefusedException(int status, string message) : Exception(message)
{
    /// <summary>
    /// Handle copies this into the response; the methods above use 507, 429, 413 and 409.
    /// </summary>
    public int Status { get; } = status;
}
