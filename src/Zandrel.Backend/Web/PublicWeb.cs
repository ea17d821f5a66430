/*
 * Wires up and answers the public web routes. AddServices registers the limiter policy and the
 * singletons before the app is built; Map then adds the headers, the static files and the routes,
 * whose handlers live in WebEndpoints. A handler checks its input, builds a cache key from the
 * checked values and gives WebAnswerCache a function that reads through WebReads and makes HTML or
 * JSON; the resulting WebAnswer writes itself to the response. Whatever changes an answer must
 * therefore be part of its key.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;
using Zandrel.Backend.Api;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Web.Pages;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Web;

/// <summary>
/// The public face of the leaderboards: the pages (/ and /players/{PlayerId}), rendered on the server from Razor
/// components, their read-only JSON API under /api/, and the game's art, fonts, style sheet and refresh script
/// under /static/. Every answer is made at most once a second, tagged with an ETag, and rate-limited per address.
/// Only the backend server on its own serves them (see <see cref="PublicWebSupport"/> and BackendOptions.PublicWeb).
/// </summary>
internal static class PublicWeb
{
    /// <summary>
    /// Ties the limiter registered in AddServices to the route group in Map. A route that names an
    /// unregistered policy fails when it is requested.
    /// </summary>
    public const string RatePolicy = "web";

    /// <summary>What a page may load: its own scripts, styles, pictures and fonts, nothing inline, never in a frame.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; font-src 'self'; connect-src 'self'; "
        + "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>The kinds of file under /static/ worth compressing (the art is PNG and the fonts are not asked for often).</summary>
    public static readonly string[] CompressedStaticTypes = ["text/css", "text/javascript", "application/javascript", "image/svg+xml"];

    /// <summary>Where the committed art and the style sheet are copied beside the server (see the csproj).</summary>
    public static string StaticRoot => Path.Combine(AppContext.BaseDirectory, "web");

    /// <summary>
    /// Must run before the app is built. In the limiter, a bucket holds up to TokenLimit requests,
    /// and with a QueueLimit of 0 a request that finds it empty is refused at once instead of
    /// waiting. Requests without a remote address share the one bucket "web:unknown".
    /// </summary>
    public static void AddServices(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton<WebReads>();
        services.AddSingleton<WebAnswerCache>();
        services.AddSingleton<PageRenderer>();
        // Markup characters are still encoded; letters of every script go out as they are, not as character references.
        services.TryAddSingleton(HtmlEncoder.Create(UnicodeRanges.All));
        services.AddSingleton<WebEndpoints>();
        // For the style sheet and the script under /static/; the pages and the read API compress their own answers
        // once into the answer cache (see WebAnswer). Nothing served there is a secret, so HTTPS answers too.
        services.AddResponseCompression(compression =>
        {
            compression.EnableForHttps = true;
            // The order counts: when a client accepts Brotli and gzip equally, the provider added
            // first is used.
            compression.Providers.Add<BrotliCompressionProvider>();
            compression.Providers.Add<GzipCompressionProvider>();
            // This replaces the middleware's default types, so a new kind of text file under
            // /static/ goes out uncompressed until CompressedStaticTypes names it.
            compression.MimeTypes = CompressedStaticTypes;
        });
        // A bucket per remote address (the one X-Forwarded-For names behind a trusted proxy), beside the address
        // bucket every request takes from.
        services.AddRateLimiter(limiter => limiter.AddPolicy(RatePolicy, context =>
            RateLimitPartition.GetTokenBucketLimiter("web:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown"), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.WebRateLimit.TokenLimit,
                TokensPerPeriod = options.WebRateLimit.TokensPerPeriod,
                ReplenishmentPeriod = options.WebRateLimit.ReplenishmentPeriod,
                QueueLimit = 0,
                AutoReplenishment = true,
            })));
    }

    public static void Map(WebApplication app)
    {
        // Placed ahead of the static files, which end the request themselves, and sets the headers
        // before calling next, since they can't be changed once a later step has started the body.
        app.Use(static (context, next) =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = ContentSecurityPolicy;
            headers.XFrameOptions = "DENY";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            headers["Cross-Origin-Resource-Policy"] = "same-origin";
            return next(context);
        });
        // PhysicalFileProvider throws when its folder doesn't exist, so without this test a server
        // lacking the folder would fail to start. The test runs once, while the pipeline is built.
        if (Directory.Exists(StaticRoot))
        {
            // Matches whole path segments and exact case: "/static/a.css" enters the branch,
            // "/staticfile" and "/Static/a.css" don't. The branch rejoins the main pipeline when
            // it finds no file.
            app.UseWhen(static context => context.Request.Path.StartsWithSegments("/static", StringComparison.Ordinal), files =>
            {
                files.Use(StaticTags.MatchCompressed);
                // Compression has to come before the static files, because it must wrap the
                // response body before they write to it.
                files.UseResponseCompression();
                files.UseStaticFiles(new StaticFileOptions
                {
                    FileProvider = new PhysicalFileProvider(StaticRoot),
                    RequestPath = "/static",
                    OnPrepareResponse = file =>
                    {
                        // Browsers may reuse a file for an hour without asking, so a changed style
                        // sheet or script can take that long to reach a returning visitor.
                        file.Context.Response.Headers.CacheControl = "public, max-age=3600";
                        // This callback runs after the file's own headers, its ETag included, are
                        // set and before the body is sent, so the tag can still be changed here.
                        StaticTags.TagCompressed(file.Context);
                    },
                });
            });
        }

        // The empty prefix leaves the paths as written; the group exists to put one policy on the
        // routes below. The static files are outside it and take nothing from this bucket.
        var web = app.MapGroup("").RequireRateLimiting(RatePolicy);
        web.MapGet("/", static (HttpContext context) => Api(context).BoardsPageAsync(context));
        web.MapGet("/players/{playerId}", static (HttpContext context, string playerId) => Api(context).PlayerPageAsync(context, playerId));
        web.MapGet("/api/leaderboards", static (HttpContext context) => Api(context).BoardListAsync(context));
        web.MapGet("/api/leaderboards/{statistic}", static (HttpContext context, string statistic) => Api(context).BoardAsync(context, statistic));
        // The stage is bound as a string so that StageAsync can answer a bad number with the API's
        // own JSON error. An int parameter would fail in binding, before the handler runs.
        web.MapGet("/api/stages/{mode}/{stage}", static (HttpContext context, string mode, string stage) => Api(context).StageAsync(context, mode, stage));
        web.MapGet("/api/players/{playerId}", static (HttpContext context, string playerId) => Api(context).PlayerAsync(context, playerId));
    }

    private static WebEndpoints Api(HttpContext context) => context.RequestServices.GetRequiredService<WebEndpoints>();
}

/// <summary>The handlers of <see cref="PublicWeb"/>.</summary>
internal sealed class WebEndpoints(WebReads reads, WebAnswerCache cache, PageRenderer renderer)
{
    public const string PlayerNotFound = "PlayerNotFound";

    public const string UnknownMode = "UnknownMode";

    public async Task BoardsPageAsync(HttpContext context)
    {
        var language = PageLanguages.Choose(context.Request);
        // A stage picked on the page (?mode=division&stage=7); anything else shows every mode's first stage.
        var (pickedMode, pickedStage) = PickedStage(context.Request.Query);
        // With no pick the English key is "page:boards:en::1"; with ?mode=division&stage=7 it is
        // "page:boards:en:division:7". Unusable queries have become the empty pick by now, so they
        // share one entry.
        var key = string.Create(CultureInfo.InvariantCulture, $"page:boards:{language.Tag()}:{pickedMode}:{pickedStage}");
        var answer = await cache.GetAsync(key, async () =>
        {
            // The modes are read side by side: a stage's board is a query of its own, not a slice of the cache.
            var modes = await Task.WhenAll(Boards.All.Select(async statistic =>
            {
                var mode = Boards.ModeOf(statistic);
                // Started but not awaited yet, so that it runs alongside the board read below.
                // Only the picked mode gets the picked stage: for division and 7, every other mode
                // shows stage 1.
                var stage = StageViewAsync(mode, mode == pickedMode ? pickedStage : 1, language);
                // The answer is made for the cache and not for this visitor alone, so the
                // request's own cancellation is deliberately not passed on.
                var rows = await reads.BoardAsync(statistic, 0, WebReads.PageRows, CancellationToken.None).ConfigureAwait(false);
                // The read starts at position 0, so index plus one is the rank; equal scores still
                // get different ranks. The board is titled just "Time attack" because the ModeView
                // beside it carries the mode's name.
                var board = new BoardView(statistic, PageTexts.TimeAttack.In(language), rows.Select((r, i) => BoardRowView.From(r.Row, r.Verified, i + 1, language)).ToList());
                return new ModeView(mode, Boards.ModeTitle(mode, language), board, await stage.ConfigureAwait(false));
            })).ConfigureAwait(false);
            var html = await renderer.RenderAsync<BoardsPage>(new() { ["Language"] = language, ["Modes"] = modes }).ConfigureAwait(false);
            // One address serves both languages, hence the flag. The JSON answers carry no
            // translated text and pass false.
            return new WebAnswer(StatusCodes.Status200OK, WebAnswer.HtmlType, html, variesByLanguage: true);
        }).ConfigureAwait(false);
        await answer.WriteAsync(context).ConfigureAwait(false);
    }

    private async Task<StageBoardView> StageViewAsync(string mode, int stage, PageLanguage language)
    {
        var runs = await reads.StageAsync(mode, stage, WebReads.StageRows, CancellationToken.None).ConfigureAwait(false);
        // Ranks follow the order in which the read returns the runs. They are marked verified
        // without a check because this read yields verified runs only; a stage without runs gives
        // an empty list.
        return new StageBoardView(mode, stage, runs.Select((r, i) =>
            BoardRowView.Of(i + 1, r.Run.PlayerId, r.DisplayName, r.Country, r.Run.Score, verified: true, language)).ToList());
    }

    /// <summary>The mode and stage the page was asked to show; none (an empty mode) when either is missing or not one.</summary>
    private static (string Mode, int Stage) PickedStage(IQueryCollection query)
    {
        var mode = query["mode"];
        if (mode.Count != 1 || !Boards.IsMode(mode[0])) return ("", 1);
        // The absent value 0 lies outside 1 to StageCount, so it can only mean that no stage was
        // given. "7" is kept, "33" fails the range, and a missing stage passes as 0 and is caught
        // by the second test.
        if (!TryReadNumber(query["stage"], 0, 1, Boards.StageCount, out var stage) || stage == 0) return ("", 1);
        return (mode[0]!, stage);
    }

    public async Task PlayerPageAsync(HttpContext context, string playerId)
    {
        var language = PageLanguages.Choose(context.Request);
        // Ill-formed ids all lead to the same page, so they share the key part "-" and the text
        // from the address stays out of the cache. A well-formed id has its own entry even if no
        // player has it.
        var key = "page:player:" + (WebReads.IsPlayerId(playerId) ? playerId : "-") + ":" + language.Tag();
        var answer = await cache.GetAsync(key, async () =>
        {
            // An ill-formed id skips storage and ends as null, just like an unknown one, so both
            // get the same page.
            var read = WebReads.IsPlayerId(playerId) ? await reads.PlayerAsync(playerId, CancellationToken.None).ConfigureAwait(false) : null;
            var runs = read is null ? [] : await reads.RecentRunsAsync(playerId, CancellationToken.None).ConfigureAwait(false);
            // The pattern fails only on null, so found and bests are set wherever the view is
            // built. Positions count from 0 and ranks from 1: position 0 becomes rank 1, and a
            // null position stays null.
            PlayerView? view = read is not var (found, bests) ? null : new PlayerView(found.PlayerId,
                string.IsNullOrEmpty(found.DisplayName) ? PageTexts.Unnamed.In(language) : found.DisplayName,
                !string.IsNullOrEmpty(found.DisplayName), CountryNames.Of(found.Country, language),
                bests.Select(b => new PlayerBestView(b.Best.StatisticName, Boards.Title(b.Best.StatisticName, language), b.Best.Position + 1, b.Best.Value, b.Best.ReachedAt, b.Verified)).ToList(),
                runs.Select(r => new RecentRunView(r.Mode, Boards.ModeTitle(r.Mode, language),
                    r.TimeAttack ? PageTexts.TimeAttack.In(language) : string.Format(CultureInfo.InvariantCulture, PageTexts.Stage.In(language), r.Stage),
                    r.Score, r.FinalStage, r.VerifiedAt)).ToList());
            var html = await renderer.RenderAsync<PlayerPage>(new() { ["Language"] = language, ["Player"] = view }).ConfigureAwait(false);
            // The page for a missing player goes through the cache like any other, with its 404
            // status kept in the answer.
            return new WebAnswer(view is null ? StatusCodes.Status404NotFound : StatusCodes.Status200OK, WebAnswer.HtmlType, html, variesByLanguage: true);
        }).ConfigureAwait(false);
        await answer.WriteAsync(context).ConfigureAwait(false);
    }

    /// <summary>
    /// Needs no storage read. Modes is derived from All item by item, so the two lists run in the
    /// same order and entry i of one belongs to entry i of the other.
    /// </summary>
    public async Task BoardListAsync(HttpContext context)
    {
        var answer = await cache.GetAsync("api:boards", () => Task.FromResult(Json(
            new BoardListAnswer(Boards.All, Boards.Modes, Boards.StageCount), WebJsonContext.Default.BoardListAnswer))).ConfigureAwait(false);
        await answer.WriteAsync(context).ConfigureAwait(false);
    }

    public async Task BoardAsync(HttpContext context, string statistic)
    {
        // The input is checked before the key is built, so only known statistics and numbers in
        // range reach the cache and storage.
        if (!Boards.IsKnown(statistic))
        {
            await Error(StatusCodes.Status404NotFound, ErrorCodes.UnknownStatistic, "There is no leaderboard of that name.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        var query = context.Request.Query;
        if (!TryReadNumber(query["start"], 0, 0, int.MaxValue, out var start))
        {
            await Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidParams, $"start must be a whole number from 0 to {int.MaxValue}, given once.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        if (!TryReadNumber(query["count"], WebReads.PageRows, 1, WebReads.MaxCount, out var count))
        {
            await Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidParams, $"count must be a whole number from 1 to {WebReads.MaxCount}, given once.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        // Uses the parsed numbers and not the raw text, so a missing start, "start=0" and
        // "start=00" all share one entry.
        var key = string.Create(CultureInfo.InvariantCulture, $"api:board:{statistic}:{start}:{count}");
        var answer = await cache.GetAsync(key, async () =>
        {
            var rows = await reads.BoardAsync(statistic, start, count, CancellationToken.None).ConfigureAwait(false);
            // Positions count from 0 over the whole board, unlike the ranks on the pages: with
            // start=20 the third entry has position 22.
            var entries = rows.Select((r, i) => new BoardEntryAnswer(start + i, r.Row.PlayerId, r.Row.DisplayName, r.Row.Country, r.Row.Value, r.Verified)).ToList();
            return Json(new BoardAnswer(statistic, start, entries), WebJsonContext.Default.BoardAnswer);
        }).ConfigureAwait(false);
        await answer.WriteAsync(context).ConfigureAwait(false);
    }

    public async Task StageAsync(HttpContext context, string mode, string stageText)
    {
        if (!Boards.IsMode(mode))
        {
            await Error(StatusCodes.Status404NotFound, UnknownMode, "There is no mode of that name.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        // A route value is a single non-null string, so the absent value 0 isn't used here, and a
        // literal "0" is refused by the minimum of 1.
        if (!TryReadNumber(new StringValues(stageText), 0, 1, Boards.StageCount, out var stage))
        {
            await Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidParams, $"stage must be a whole number from 1 to {Boards.StageCount}.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        if (!TryReadNumber(context.Request.Query["count"], WebReads.StageRows, 1, WebReads.MaxCount, out var count))
        {
            await Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidParams, $"count must be a whole number from 1 to {WebReads.MaxCount}, given once.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        var key = string.Create(CultureInfo.InvariantCulture, $"api:stage:{mode}:{stage}:{count}");
        var answer = await cache.GetAsync(key, async () =>
        {
            var runs = await reads.StageAsync(mode, stage, count, CancellationToken.None).ConfigureAwait(false);
            // The index alone is the position, from 0, because a stage's board is read from its
            // top and takes no start.
            var entries = runs.Select((r, i) => new StageEntryAnswer(i, r.Run.PlayerId, r.DisplayName, r.Country, r.Run.Score, r.Run.FinalStage, r.Run.VerifiedAt)).ToList();
            return Json(new StageAnswer(mode, stage, entries), WebJsonContext.Default.StageAnswer);
        }).ConfigureAwait(false);
        await answer.WriteAsync(context).ConfigureAwait(false);
    }

    public async Task PlayerAsync(HttpContext context, string playerId)
    {
        // The API refuses an ill-formed id with 400, where the player page shows its 404 page.
        // Past this test the id can go into the key as it is.
        if (!WebReads.IsPlayerId(playerId))
        {
            await Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidParams, "PlayerId must be 16 upper-case hex digits.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        var answer = await cache.GetAsync("api:player:" + playerId, async () =>
        {
            var read = await reads.PlayerAsync(playerId, CancellationToken.None).ConfigureAwait(false);
            if (read is not var (found, bests))
            {
                // Built by hand because the cache holds WebAnswer values, while Error gives an
                // IResult that is written straight to one response. Repeated requests for a
                // missing player can so be answered from the cache.
                var body = JsonSerializer.SerializeToUtf8Bytes(new ApiError(StatusCodes.Status404NotFound, PlayerNotFound, "No player has that id."), WireJsonContext.Default.ApiError);
                return new WebAnswer(StatusCodes.Status404NotFound, WebAnswer.JsonType, body, variesByLanguage: false);
            }
            var runs = await reads.RecentRunsAsync(found.PlayerId, CancellationToken.None).ConfigureAwait(false);
            // Gives the stored values as they are: positions stay counted from 0 and no text
            // replaces a missing name, so the answer is the same in every language.
            return Json(new PlayerAnswer(found.PlayerId, found.DisplayName, found.Country,
                bests.Select(b => new PlayerBestAnswer(b.Best.StatisticName, b.Best.Value, b.Best.Position, b.Best.ReachedAt, b.Verified)).ToList(),
                runs.Select(r => new RecentRunAnswer(r.Mode, r.TimeAttack, r.Stage, r.Score, r.FinalStage, r.GameVersion, r.VerifiedAt)).ToList()),
                WebJsonContext.Default.PlayerAnswer);
        }).ConfigureAwait(false);
        await answer.WriteAsync(context).ConfigureAwait(false);
    }

    /// <summary>An absent value is <paramref name="absent"/>; one given twice, or not a plain decimal in range, is refused.</summary>
    private static bool TryReadNumber(StringValues given, int absent, int min, int max, out int value)
    {
        value = absent;
        // Returned without a range check, so a caller may pass an absent value outside min to max
        // to recognise it, as PickedStage does.
        if (given.Count == 0) return true;
        if (given.Count > 1) return false;
        // NumberStyles.None takes digits only, so "+7", " 7" and "1,000" fail, as do an empty
        // value and a number too large for int. A failed parse sets value to 0, so callers may use
        // it only when the result is true.
        return int.TryParse(given[0], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }

    /// <summary>
    /// Serialises with the type information passed in, so a new answer type needs an entry in its
    /// JSON context first. The status is fixed at 200.
    /// </summary>
    private static WebAnswer Json<T>(T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) =>
        new(StatusCodes.Status200OK, WebAnswer.JsonType, JsonSerializer.SerializeToUtf8Bytes(value, type), variesByLanguage: false);

    /// <summary>
    /// For refused input: the result is written directly to the response and doesn't pass through
    /// the answer cache.
    /// </summary>
    private static IResult Error(int status, string error, string message) => ApiErrors.Result(status, error, message);
}
