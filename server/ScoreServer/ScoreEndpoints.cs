using Dashling.ScoreServer.Storage;
using Microsoft.AspNetCore.Http;

namespace Dashling.ScoreServer;

/// <summary>
/// The four paths. Every answer is plain text: "Done", a list or "null" with status 200; a refused request gets a 4xx
/// status and "Error: reason", a storage fault 503 and "Error: ..."; the game takes either as a failed request.
/// </summary>
sealed class ScoreEndpoints(IScoreStore store, TimeProvider time, ILogger log)
{
    public void Map(WebApplication app)
    {
        // a base address given with a trailing "/" makes the game ask for "//PostScoreBS.php"
        app.Use((context, next) =>
        {
            var path = context.Request.Path.Value;
            if (path != null && path.StartsWith("//", StringComparison.Ordinal)) context.Request.Path = "/" + path.TrimStart('/');
            return next(context);
        });
        app.UseRouting();
        app.MapGet("/", () => Results.Text("Dashling score server\n", "text/plain; charset=utf-8"));
        app.MapPost(ScoreProtocol.PostScorePath, Handle(PostScore));
        app.MapPost(ScoreProtocol.TopWorldPath, Handle(TopWorld));
        app.MapPost(ScoreProtocol.TopCountryPath, Handle(TopCountry));
        app.MapPost(ScoreProtocol.TopRacePath, Handle(TopRace));
    }

    async Task<string> PostScore(IFormCollection form, CancellationToken cancel)
    {
        var entry = InputRules.ScorePost(form, time.GetUtcNow());
        await store.RecordAsync(entry, cancel).ConfigureAwait(false);
        log.LogDebug("Score {Score} recorded in {Table}", entry.Score, entry.Table);
        return ScoreProtocol.Done;
    }

    async Task<string> TopWorld(IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        int limit = InputRules.Limit(form);
        return ScoreProtocol.FormatList(await store.TopScoresAsync(table, null, limit, cancel).ConfigureAwait(false));
    }

    async Task<string> TopCountry(IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        int limit = InputRules.Limit(form);
        var country = Countries.Normalize(InputRules.Required(form, "country"));
        return ScoreProtocol.FormatList(await store.TopScoresAsync(table, country, limit, cancel).ConfigureAwait(false));
    }

    async Task<string> TopRace(IFormCollection form, CancellationToken cancel)
    {
        var table = InputRules.Table(form);
        int limit = InputRules.Limit(form);
        return ScoreProtocol.FormatList(await store.TopRacersAsync(table, limit, cancel).ConfigureAwait(false));
    }

    RequestDelegate Handle(Func<IFormCollection, CancellationToken, Task<string>> body) => async context =>
    {
        var path = context.Request.Path.Value;
        var cancel = context.RequestAborted;
        int status = StatusCodes.Status200OK;
        string answer;
        try
        {
            if (!context.Request.HasFormContentType) throw new BadInputException("expected a form post");
            var form = await context.Request.ReadFormAsync(cancel).ConfigureAwait(false);
            answer = await body(form, cancel).ConfigureAwait(false);
        }
        catch (BadInputException e)
        {
            status = StatusCodes.Status400BadRequest;
            answer = ScoreProtocol.ErrorPrefix + e.Message;
            log.LogInformation("Refused {Path}: {Reason}", path, e.Message);
        }
        catch (InvalidDataException)
        {
            // the form parser's limits (too many fields, a value too long)
            status = StatusCodes.Status400BadRequest;
            answer = ScoreProtocol.ErrorPrefix + "form too large";
            log.LogInformation("Refused {Path}: form too large", path);
        }
        catch (BadHttpRequestException e)
        {
            status = e.StatusCode;
            answer = ScoreProtocol.ErrorPrefix + (status == StatusCodes.Status413PayloadTooLarge ? "request too large" : "bad request");
            log.LogInformation("Refused {Path}: {Status}", path, status);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            status = StatusCodes.Status503ServiceUnavailable;
            answer = ScoreProtocol.ErrorPrefix + "storage unavailable";
            log.LogError(e, "Storage failed on {Path}", path);
        }
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(answer, cancel).ConfigureAwait(false);
    };
}
