/*
 * Serves the leaderboard over HTTP: reading a course's board, posting a run and fetching a ghost.
 * A posted run passes the course, sign-in, autopilot and base64 checks and then RunCheck before
 * the store sees it. Board rows carry a ghost path that leads back to the ghost route here.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using PedalPeak.Server.Players;
using PedalPeak.Server.Store;
using PedalPeak.Server.Web;

namespace PedalPeak.Server.Leaderboards;

public sealed record RunBody(int TimeMs, string? Ghost, bool Autopilot);

/// <summary>World leaderboards: the top runs of a course with the asker's own rank, posting a checked run, ghosts.</summary>
public static class LeaderboardEndpoints
{
    public const int TopCount = 100;

    /// <summary>A run post: the ghost in base64 and a little JSON around it.</summary>
    public static long MaxRunBodyBytes => (RunCheck.MaxGhostBytes + 2) / 3 * 4 + 1024;

    public static void Map(IEndpointRouteBuilder app, bool allowAutopilot)
    {
        app.MapGet("/api/leaderboards/{level:int}", async (HttpContext ctx, ServiceStore store, int level, string? player) =>
        {
            if (!RunCheck.IsRanked(level)) return Api.Error(404, "no such course");
            var top = await store.TopAsync(level, TopCount, ctx.RequestAborted);
            object? own = null;
            // No player, an unreadable id or no run on this course leaves own null; none of them
            // is an error.
            if (player != null && PlayerEndpoints.TryId(player, out long pid) && await store.OwnAsync(level, pid, ctx.RequestAborted) is { } o)
                own = Row(o.Row, o.Rank);
            // Ranks are list positions, so they hold only if TopAsync returns the best run first.
            // The asker's rank comes from the store and may lie beyond TopCount.
            return Results.Json(new { level, rows = top.Select((r, i) => Row(r, i + 1)), own });
        });

        app.MapPost("/api/leaderboards/{level:int}/runs", async (HttpContext ctx, ServiceStore store, int level) =>
        {
            // Set before the body is read, as Kestrel refuses to change the limit once reading has
            // begun. Base64 turns each started group of 3 bytes into 4 characters: 4 bytes give (4
            // + 2) / 3 * 4 = 8.
            Api.AllowBody(ctx, MaxRunBodyBytes);
            if (!RunCheck.IsRanked(level)) return Api.Error(404, "no such course");
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            var (body, error) = await Api.ReadJsonAsync<RunBody>(ctx, MaxRunBodyBytes);
            if (error != null) return error;
            if (body!.Autopilot && !allowAutopilot) return Refused(RunRefusal.Autopilot);
            byte[] ghost;
            // A missing ghost becomes an empty array and is left to RunCheck.
            try { ghost = Convert.FromBase64String(body.Ghost ?? ""); }
            catch (FormatException) { return Refused(RunRefusal.NotAGhost); }
            if (RunCheck.Check(level, body.TimeMs, ghost) is { } refusal) return Refused(refusal);
            // The run is stored under the signed-in player's id; the body has no say in whose it
            // is.
            var posted = await store.PostRunAsync(level, me.Id, body.TimeMs, ghost, ctx.RequestAborted);
            return Results.Json(new { rank = posted.Rank, best = posted.Best, timeMs = posted.TimeMs }, statusCode: 201);
        }).RequireRateLimiting(RateLimits.PostRun);

        app.MapGet("/api/ghosts/{runId:long}", async (HttpContext ctx, ServiceStore store, long runId) =>
        {
            if (await store.GhostAsync(runId, ctx.RequestAborted) is not { } bytes) return Api.Error(404, "no such ghost");
            // A run id names one run for good: a faster run gets a new id.
            ctx.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
            return Results.Bytes(bytes, "application/octet-stream");
        });
    }

    static object Row(BoardRow r, int rank) => new
    {
        rank, name = r.Name, playerId = PlayerEndpoints.Id(r.PlayerId), timeMs = r.TimeMs, ghost = GhostPath(r.RunId),
        postedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.PostedMs),
    };

    /// <summary>
    /// Must fit the ghost route above, whose runId:long only matches a whole number.
    /// </summary>
    public static string GhostPath(long runId) => "/api/ghosts/" + PlayerEndpoints.Id(runId);

    /// <summary>
    /// The request was readable but the run is not ranked, hence 422. A race over 1800 s gives
    /// reason "too-long" and a text naming 30 minutes.
    /// </summary>
    static IResult Refused(RunRefusal r) => Results.Json(new { error = r.Text, reason = r.Code }, statusCode: 422);
}
