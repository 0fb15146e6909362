/*
 * Maps the HTTP routes through which signed-in players get matchmaking tickets, open rooms and
 * exchange invitations. Every handler first resolves the caller with Api.PlayerAsync and answers
 * 401 when that gives null. Rooms and invitations are then handled by the shared Matchmaker, while
 * invitees are looked up by name in ServiceStore. A ticket from here is what Tickets.Check later
 * turns back into a player id and name.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using PedalPeak.Server.Players;
using PedalPeak.Server.Store;
using PedalPeak.Server.Web;
using PedalPeak.Service;

namespace PedalPeak.Server.Matchmaking;

public sealed record InviteBody(string? To);

/// <summary>Rooms with a code for a friend, invitations by name, and tickets for the matchmaking connection.</summary>
public static class RoomEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The client gets everything it needs to connect: the signed ticket, its lifetime (2
        // minutes, so 120) and the matchmaker's UDP port. Name and id are fixed at issue, so a
        // later rename shows only in a new ticket.
        app.MapPost("/api/tickets", async (HttpContext ctx, Tickets tickets, Matchmaker mm) =>
            await Api.PlayerAsync(ctx) is { } me
                ? Results.Json(new { ticket = tickets.Issue(me.Id, me.Name), expiresInSeconds = (int)Tickets.Lifetime.TotalSeconds, udpPort = mm.Port })
                : Api.Unauthorized());

        app.MapPost("/api/rooms", async (HttpContext ctx, Matchmaker mm) =>
            await Api.PlayerAsync(ctx) is { } me
                ? Results.Json(new { code = mm.CreateRoom(me.Id) }, statusCode: 201)
                : Api.Unauthorized()).RequireRateLimiting(RateLimits.Write);

        app.MapPost("/api/invitations", async (HttpContext ctx, Matchmaker mm, ServiceStore store) =>
        {
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            var (body, error) = await Api.ReadJsonAsync<InviteBody>(ctx);
            if (error != null) return error;
            // The body is non-null once error is null, but To can still be null because the JSON
            // may leave it out, so it is checked before Key uses it.
            if (PlayerNames.Problem(body!.To) != null) return Api.Error(400, "give the name of the player to invite");
            var to = await store.PlayerByNameAsync(PlayerNames.Key(body.To!), ctx.RequestAborted);
            if (to == null) return Api.Error(404, "no player with that name");
            if (to.Id == me.Id) return Api.Error(400, "you can't invite yourself");
            // A null from Invite is reported as 429, so it must keep meaning a full invitation
            // list.
            if (mm.Invite(me.Id, me.Name, to.Id) is not { } inv) return Api.Error(429, "that player has too many invitations waiting");
            return Results.Json(new { id = PlayerEndpoints.Id(inv.Id), code = inv.Code }, statusCode: 201);
        }).RequireRateLimiting(RateLimits.Write);

        app.MapGet("/api/invitations", async (HttpContext ctx, Matchmaker mm) =>
        {
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            return Results.Json(new
            {
                invitations = mm.InvitationsFor(me.Id).Select(i => new
                {
                    id = PlayerEndpoints.Id(i.Id), from = i.FromName, fromId = PlayerEndpoints.Id(i.FromId), code = i.Code, createdAt = i.CreatedAt,
                }),
            });
        });

        app.MapPost("/api/invitations/{id}/accept", async (HttpContext ctx, Matchmaker mm, string id) =>
        {
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            // A malformed id and an invitation that Accept turns down for this player give the
            // same 404. TryId runs first, so Accept only sees positive ids.
            return PlayerEndpoints.TryId(id, out long iid) && mm.Accept(iid, me.Id) is { } code
                ? Results.Json(new { code })
                : Api.Error(404, "no such invitation");
        });

        app.MapPost("/api/invitations/{id}/decline", async (HttpContext ctx, Matchmaker mm, string id) =>
        {
            if (await Api.PlayerAsync(ctx) is not { } me) return Api.Unauthorized();
            return PlayerEndpoints.TryId(id, out long iid) && mm.Decline(iid, me.Id, me.Name)
                ? Results.NoContent()
                : Api.Error(404, "no such invitation");
        });
    }
}
