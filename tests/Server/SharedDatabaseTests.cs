using System.Net.Http.Json;
using System.Text.Json;
using PedalPeak.Server.Hosting;
using PedalPeak.Service;
using static PedalPeak.Tests.Server.ServiceFixture;

namespace PedalPeak.Tests.Server;

public class SharedDatabaseTests
{
    /// <summary>Two servers on one PostgreSQL: a player, a run and a ticket made at one are good at the other.</summary>
    [Fact]
    public async Task Servers_sharing_one_postgresql_share_players_boards_and_tickets()
    {
        if (PostgresConnection is not { } pg) return;                   // SQLite serves one process only
        await using var one = await ServiceHost.StartAsync(Options(o => o.Database = pg));
        // The second as behind a proxy: its matchmaking on a UDP port of its own.
        int udp = FreeUdpPort();
        await using var two = await ServiceHost.StartAsync(Options(o => { o.Database = pg; o.UdpPort = udp; }));
        Assert.Equal(udp, two.Matchmaker.Port);
        using var h1 = Client(one);
        using var h2 = Client(two);
        var p = await NewPlayerAsync(h1);
        Assert.Equal(200, (await SendAsync(h2, As(p, HttpMethod.Get, "/api/players/me"))).Status);
        var run = Ghosts.Make(new Ghosts.Plan(8));
        await SendAsync(h1, As(p, HttpMethod.Post, "/api/leaderboards/8/runs", new { timeMs = run.TimeMs, ghost = Convert.ToBase64String(run.Bytes), autopilot = false }));
        var own = (await h2.GetFromJsonAsync<JsonElement>($"/api/leaderboards/8?player={p.Id}")).GetProperty("own");
        Assert.Equal(run.Bytes, await h2.GetByteArrayAsync(own.GetProperty("ghost").GetString()));

        var ticket = (await SendAsync(h1, As(p, HttpMethod.Post, "/api/tickets"))).Body.GetProperty("ticket").GetString()!;
        using var game = await TestGame.ConnectAsync(two, h2, p, ticket: ticket);
        Assert.True(game.Connected);
        game.Send(MatchWire.Bare(MatchKind.QuickMatch));
        game.Expect(MatchKind.Waiting);
    }

    static int FreeUdpPort()
    {
        using var s = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
