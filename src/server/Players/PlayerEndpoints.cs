/*
 * Maps the routes that create, show, rename, delete and find players, and holds the id conversions
 * that the room routes use too. Creating, searching and viewing a player by id need no sign-in;
 * the routes under "me" take the player from the bearer secret. Names pass through PlayerNames:
 * Problem rejects, Tidy gives the form to show, and Key gives the form the store looks up. When
 * the store refuses a name, the 409 answer carries a free one from FreeNameAsync.
 */
using PedalPeak.Server.Web;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using PedalPeak.Server.Store;
using PedalPeak.Service;

namespace PedalPeak.Server.Players;

public sealed record NameBody(string? Name);

/// <summary>Making a player on first contact, checking a saved secret, renaming, and finding players by name.</summary>
public static class PlayerEndpoints
{
    public const int FindLimit = 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/players", async (HttpContext ctx, ServiceStore store) =>
        {
            var (body, error) = await Api.ReadJsonAsync<NameBody>(ctx);
            if (error != null) return error;
            if (PlayerNames.Problem(body!.Name) is { } problem) return Api.Error(400, problem);
            var name = PlayerNames.Tidy(body.Name!);
            var secret = Credentials.NewSecret();
            // Hashes the 32 decoded bytes, not the Base64Url text, because Credentials.Matches
            // hashes the decoded bytes at sign-in. The store gets only this hash, so the answer
            // below is the one time the secret can be handed out.
            var hash = Credentials.Hash(Credentials.FromBase64Url(secret)!);
            var id = await store.CreatePlayerAsync(name, PlayerNames.Key(name), hash, ctx.RequestAborted);
            // The insert itself decides whether the name is free, with no lookup beforehand; a
            // null id is answered as a taken name.
            if (id == null) return Taken(await FreeNameAsync(store, name, ctx.RequestAborted));
            return Results.Json(new { id = Id(id.Value), secret, name }, statusCode: 201);
        }).RequireRateLimiting(RateLimits.NewPlayer);

        app.MapGet("/api/players/me", async (HttpContext ctx) =>
            await Api.PlayerAsync(ctx) is { } me ? Results.Json(new { id = Id(me.Id), name = me.Name }) : Api.Unauthorized());

        app.MapPut("/api/players/me", async (HttpContext ctx, ServiceStore store) =>
        {
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            var (body, error) = await Api.ReadJsonAsync<NameBody>(ctx);
            if (error != null) return error;
            if (PlayerNames.Problem(body!.Name) is { } problem) return Api.Error(400, problem);
            var name = PlayerNames.Tidy(body.Name!);
            if (!await store.RenameAsync(me.Id, name, PlayerNames.Key(name), ctx.RequestAborted))
                return Taken(await FreeNameAsync(store, name, ctx.RequestAborted));
            return Results.Json(new { id = Id(me.Id), name });
        }).RequireRateLimiting(RateLimits.Write);

        // A player who erases their data takes it off the service too: runs, ghosts, name.
        app.MapDelete("/api/players/me", async (HttpContext ctx, ServiceStore store) =>
        {
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            await store.DeletePlayerAsync(me.Id, ctx.RequestAborted);
            return Results.NoContent();
        }).RequireRateLimiting(RateLimits.Write);

        app.MapGet("/api/players", async (HttpContext ctx, ServiceStore store, string? name) =>
        {
            var prefix = name?.Trim() ?? "";
            // The bound is in UTF-16 chars while FreeNameAsync measures MaxLength in text
            // elements, which can span several chars each, hence the factor of four.
            if (prefix.Length == 0 || prefix.Length > 4 * PlayerNames.MaxLength) return Api.Error(400, "give the start of a name");
            var rows = await store.PlayersByPrefixAsync(PlayerNames.Key(prefix), FindLimit, ctx.RequestAborted);
            return Results.Json(new { players = rows.Select(p => new { id = Id(p.Id), name = p.Name }) });
        });

        // The literal "me" route wins over this pattern in routing, so "me" never arrives here as
        // an id.
        app.MapGet("/api/players/{id}", async (HttpContext ctx, ServiceStore store, string id) =>
        {
            if (!TryId(id, out long pid) || await store.PlayerAsync(pid, ctx.RequestAborted) is not { } p) return Api.Error(404, "no such player");
            var bests = await store.BestsAsync(pid, ctx.RequestAborted);
            return Results.Json(new { id = Id(p.Id), name = p.Name, bests = bests.Select(b => new { level = b.Level, timeMs = b.TimeMs, rank = b.Rank }) });
        });
    }

    /// <summary>
    /// Ids leave as decimal strings, so clients that read JSON numbers as doubles can't round large
    /// ones.
    /// </summary>
    public static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts plain digits only: no sign, spaces or separators, and zero is refused. long.MaxValue
    /// has 19 digits, so the length cap only cuts off longer runs of leading zeros; "007" still
    /// reads as 7.
    /// </summary>
    public static bool TryId(string s, out long id) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0 && s.Length <= 19;

    static IResult Taken(string? suggestion) => Results.Json(new { error = "name taken", suggestion }, statusCode: 409);

    /// <summary>The name with the lowest free number after it, for the game to offer.</summary>
    static async Task<string?> FreeNameAsync(ServiceStore store, string name, CancellationToken ct)
    {
        // A few small numbers, then random ones: a popular name doesn't cost a long walk.
        for (int k = 0; k < 16; k++)
        {
            // The first eight tries give 2 to 9 in order, the last eight a random number from 10
            // to 9999, so at most 16 lookups are made.
            int n = k < 8 ? k + 2 : Random.Shared.Next(10, 10000);
            var suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            var stem = name;
            // Drops whole text elements from the end until stem and suffix fit, so an emoji or
            // accented letter is never cut in half. TrimEnd below then avoids a double space where
            // the cut falls after one.
            while (new StringInfo(stem + suffix).LengthInTextElements > PlayerNames.MaxLength && stem.Length > 1)
                stem = new StringInfo(stem).SubstringByTextElements(0, new StringInfo(stem).LengthInTextElements - 1);
            var candidate = stem.TrimEnd() + suffix;
            // Free only at this moment: nothing is reserved, so the client must send the name
            // again and may get another 409.
            if (await store.PlayerByNameAsync(PlayerNames.Key(candidate), ct) == null) return candidate;
        }
        return null;
    }
}
