/*
 * Runs several TestGame clients over loopback against the one server that the fixture keeps under
 * "sqlite", and checks what the server tells them. Players and rooms are made over HTTP, while the
 * games talk to the server by MatchWire messages, and a test reads the answers in turn with
 * Expect, ExpectMatch or ExpectText. That reading also sets the order of events: waiting for
 * Waiting from one game before the next one sends fixes who arrived first. Tests that need a
 * started room get it from PairAsync, and the caller then owns and disposes both games.
 */
using System.Net.Http.Json;
using System.Text.Json;
using LiteNetLib;
using PedalPeak.Service;
using static PedalPeak.Tests.Server.ServiceFixture;

namespace PedalPeak.Tests.Server;

/// <summary>Several games on loopback against one server: quick match, rooms by code, invitations, introduction, relay.</summary>
[Collection(ServiceCollection.Name)]
public class MatchmakingTests(ServiceFixture service)
{
    PedalPeak.Server.Hosting.RunningServer Server => service["sqlite"];

    [Fact]
    public async Task Quick_match_pairs_waiting_games_of_one_version_and_tells_a_lone_one_that_nobody_came()
    {
        using var http = Client(Server);
        using var a = await TestGame.ConnectAsync(Server, http);
        using var b = await TestGame.ConnectAsync(Server, http);
        // Version 7 differs from the version that a and b connect with by default, which is what
        // keeps this game out of their match.
        using var other = await TestGame.ConnectAsync(Server, http, version: 7);
        Assert.True(a.Connected && b.Connected && other.Connected);

        a.Send(MatchWire.Bare(MatchKind.QuickMatch));
        // Reading Waiting here proves that the server has queued a before b asks. Without it the
        // two requests could arrive in either order and the host check below would be a matter of
        // luck.
        Assert.True(MatchWire.TryWaiting(a.Expect(MatchKind.Waiting), out int seconds));
        Assert.Equal(2, seconds);
        other.Send(MatchWire.Bare(MatchKind.QuickMatch));                // another version: never paired with a or b
        other.Expect(MatchKind.Waiting);
        b.Send(MatchWire.Bare(MatchKind.QuickMatch));
        var ma = a.ExpectMatch();
        var mb = b.ExpectMatch();
        Assert.True(ma.IsHost && !mb.IsHost);                             // the one who waited hosts
        // The names and ids are compared crosswise, since each game is told about its peer and not
        // about itself.
        Assert.Equal((b.Player.Name, b.Player.Id), (ma.PeerName, ma.PeerId));
        Assert.Equal((a.Player.Name, a.Player.Id), (mb.PeerName, mb.PeerId));
        Assert.Equal(ma.PairKey, mb.PairKey);
        Assert.Equal(ma.NatToken, mb.NatToken);
        Assert.Equal(1, ma.RelayAfterSeconds);

        Assert.Equal("nobody came", other.ExpectText(MatchKind.TimedOut));  // after the server's 2 s
    }

    [Fact]
    public async Task A_room_code_lets_one_friend_in_whoever_arrives_first()
    {
        using var http = Client(Server);
        var host = await NewPlayerAsync(http);
        var (status, room) = await SendAsync(http, As(host, HttpMethod.Post, "/api/rooms"));
        Assert.Equal(201, status);
        var code = room.GetProperty("code").GetString()!;
        // The pattern leaves out I, L, O, 0 and 1, which are easily misread. That leaves 31
        // characters, so six of them give about 887 million codes.
        Assert.Matches("^[A-HJKMNP-Z2-9]{6}$", code);

        using var friend = await TestGame.ConnectAsync(Server, http);
        friend.Send(MatchWire.JoinRoom(code.ToLowerInvariant()));          // typed in small letters, before the host is in
        friend.Expect(MatchKind.Waiting);
        using var h = await TestGame.ConnectAsync(Server, http, host);
        h.Send(MatchWire.JoinRoom(code));
        // In a room the player who created it hosts, even though the friend was waiting first.
        // Quick match differs: there the game that waited hosts.
        Assert.True(h.ExpectMatch().IsHost);
        Assert.False(friend.ExpectMatch().IsHost);

        using var third = await TestGame.ConnectAsync(Server, http);
        third.Send(MatchWire.JoinRoom(code));
        Assert.Equal("no room with that code", third.ExpectText(MatchKind.Refused));   // a started room takes nobody
        // This code fits the pattern above, so it is refused because no such room exists and not
        // for its form. The text is the same as for a started room, so the answer doesn't tell the
        // two apart.
        third.Send(MatchWire.JoinRoom("ZZZZZZ"));
        Assert.Equal("no room with that code", third.ExpectText(MatchKind.Refused));

        // One game leaving a started room ends it for the other.
        h.Send(MatchWire.Bare(MatchKind.Leave));
        friend.Expect(MatchKind.PeerLeft);
    }

    [Fact]
    public async Task An_invitation_is_seen_only_by_its_player_who_accepts_or_declines_it()
    {
        using var http = Client(Server);
        var ada = await NewPlayerAsync(http);
        var bo = await NewPlayerAsync(http);
        var cy = await NewPlayerAsync(http);
        // The name is sent in capitals to show that the invited player is found whatever the case.
        var (s1, inv) = await SendAsync(http, As(ada, HttpMethod.Post, "/api/invitations", new { to = bo.Name.ToUpperInvariant() }));
        Assert.Equal(201, s1);
        var code = inv.GetProperty("code").GetString()!;
        // Eight random hex digits make a name that no other test will have registered, and at 14
        // characters it stays within the length allowed for names. So the 404 means an unknown
        // player.
        Assert.Equal(404, (await SendAsync(http, As(ada, HttpMethod.Post, "/api/invitations", new { to = "Nobody" + Guid.NewGuid().ToString("N")[..8] }))).Status);
        Assert.Equal(400, (await SendAsync(http, As(ada, HttpMethod.Post, "/api/invitations", new { to = ada.Name }))).Status);

        var list = (await SendAsync(http, As(bo, HttpMethod.Get, "/api/invitations"))).Body.GetProperty("invitations").EnumerateArray().ToList();
        var mine = Assert.Single(list);
        Assert.Equal((ada.Name, ada.Id, code), (mine.GetProperty("from").GetString(), mine.GetProperty("fromId").GetString(), mine.GetProperty("code").GetString()));
        Assert.Empty((await SendAsync(http, As(cy, HttpMethod.Get, "/api/invitations"))).Body.GetProperty("invitations").EnumerateArray());
        var id = mine.GetProperty("id").GetString()!;
        // Cy uses the real id of Bo's invitation and gets 404, the answer for something that
        // doesn't exist, so the status doesn't reveal that the id is in use.
        Assert.Equal(404, (await SendAsync(http, As(cy, HttpMethod.Post, $"/api/invitations/{id}/accept"))).Status);

        // Someone else with the code is turned away; Bo gets in.
        using var c = await TestGame.ConnectAsync(Server, http, cy);
        c.Send(MatchWire.JoinRoom(code));
        Assert.Equal("that room is for another player", c.ExpectText(MatchKind.Refused));
        // Accepting hands back the same room code and takes the invitation off Bo's list. The room
        // itself stays open, as both players join it only afterwards.
        var (s2, accepted) = await SendAsync(http, As(bo, HttpMethod.Post, $"/api/invitations/{id}/accept"));
        Assert.Equal((200, code), (s2, accepted.GetProperty("code").GetString()));
        Assert.Empty((await SendAsync(http, As(bo, HttpMethod.Get, "/api/invitations"))).Body.GetProperty("invitations").EnumerateArray());
        using var a = await TestGame.ConnectAsync(Server, http, ada);
        using var b = await TestGame.ConnectAsync(Server, http, bo);
        a.Send(MatchWire.JoinRoom(code));
        a.Expect(MatchKind.Waiting);
        b.Send(MatchWire.JoinRoom(code));
        Assert.Equal(bo.Name, a.ExpectMatch().PeerName);
        Assert.Equal(ada.Name, b.ExpectMatch().PeerName);

        // A declined invitation tells the waiting inviter.
        a.Send(MatchWire.Bare(MatchKind.Leave));
        b.Expect(MatchKind.PeerLeft);
        var (_, again) = await SendAsync(http, As(ada, HttpMethod.Post, "/api/invitations", new { to = bo.Name }));
        // Ada has to be waiting in the new room before Bo declines, because the refusal is read
        // from her game's connection.
        a.Send(MatchWire.JoinRoom(again.GetProperty("code").GetString()!));
        a.Expect(MatchKind.Waiting);
        Assert.Equal(204, (await SendAsync(http, As(bo, HttpMethod.Post, $"/api/invitations/{again.GetProperty("id").GetString()}/decline"))).Status);
        Assert.Equal($"{bo.Name} declined", a.ExpectText(MatchKind.Refused));
    }

    [Fact]
    public async Task The_relay_carries_race_messages_between_the_two_games_of_a_room_only_once_asked()
    {
        using var http = Client(Server);
        var (a, b) = await PairAsync(http);
        // The second pair takes no part in the race. It is there to show that nothing leaks from
        // one room into another.
        var (c, d) = await PairAsync(http);
        using (a) using (b) using (c) using (d)
        {
            var position = new PedalPeak.Race.RaceMessage(PedalPeak.Race.RaceMessageKind.Position, 1.5f, -2f, 100f).ToBytes();
            a.Send(position, MatchWire.RelayRaceChannel, DeliveryMethod.Sequenced);   // before the relay is on: dropped
            // A dropped packet leaves no trace, so its absence is shown by waiting 300 ms and
            // finding nothing.
            Assert.False(b.Relayed.TryTake(out _, 300));

            // One member's request is enough: only b asks, yet both games are told that the relay
            // is on. Both answers are read before a sends again, otherwise the packet could arrive
            // too early and be dropped.
            b.Send(MatchWire.Bare(MatchKind.WantRelay));
            a.Expect(MatchKind.RelayOn);
            b.Expect(MatchKind.RelayOn);
            a.Send(position, MatchWire.RelayRaceChannel, DeliveryMethod.Sequenced);
            a.Send(new byte[] { 2 }, MatchWire.RelayControlChannel);
            a.Send(new byte[MatchWire.MaxRelayBytes + 1], MatchWire.RelayRaceChannel);   // too big: dropped
            // The two channels keep no order between them.
            var heard = new List<(byte, byte[])>();
            for (int k = 0; k < 2; k++)
            {
                Assert.True(b.Relayed.TryTake(out var one, 3000));
                heard.Add(one);
            }
            // Sorting by channel number makes the comparison independent of arrival order. The
            // expected list has the control channel first, so this relies on its number being
            // lower than that of the race channel.
            Assert.Equal(new[] { (MatchWire.RelayControlChannel, new byte[] { 2 }), (MatchWire.RelayRaceChannel, position) },
                heard.OrderBy(x => x.Item1).Select(x => (x.Item1, x.Item2)));
            b.Send(RaceStart, MatchWire.RelayRaceChannel);
            Assert.True(a.Relayed.TryTake(out var got, 3000));
            Assert.Equal(RaceStart, got.Data);
            // This wait covers two things: b doesn't get its own message echoed back, and the
            // oversized packet sent earlier never came through.
            Assert.False(b.Relayed.TryTake(out _, 300));
            Assert.False(c.Relayed.TryTake(out _, 0) || d.Relayed.TryTake(out _, 0));   // the other room heard nothing

            // After the other game has gone, nothing is forwarded to anyone.
            b.Dispose();
            // The next send must wait for this message, since until the server has noticed that b
            // is gone the room still counts as complete.
            a.Expect(MatchKind.PeerLeft, 15000);
            a.Send(position, MatchWire.RelayRaceChannel);
            Assert.False(c.Relayed.TryTake(out _, 300) || d.Relayed.TryTake(out _, 0));
        }
    }

    static readonly byte[] RaceStart = PedalPeak.Race.RaceMessage.Start.ToBytes();

    [Fact]
    public async Task The_server_introduces_the_two_members_of_a_room_to_each_other_and_nobody_else()
    {
        using var http = Client(Server);
        var (a, b) = await PairAsync(http, out var token);
        using var stranger = await TestGame.ConnectAsync(Server, http);
        using (a) using (b)
        {
            var server = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, Server.Port);
            // A game outside the room that learnt the token gets no introduction, nor makes one happen.
            stranger.Net.NatPunchModule.SendNatIntroduceRequest(server, token);
            // The stranger has already asked with the right token. If the server counted it as a
            // member, this request would complete a pair and a would be introduced, so silence on
            // both sides proves that it was ignored.
            a.Net.NatPunchModule.SendNatIntroduceRequest(server, token);
            Assert.False(a.Introduced.TryTake(out _, 500) || stranger.Introduced.TryTake(out _, 0));
            b.Net.NatPunchModule.SendNatIntroduceRequest(server, token);
            Assert.True(a.Introduced.TryTake(out var toB, 3000));
            Assert.True(b.Introduced.TryTake(out var toA, 3000));
            // What a receives is the address of b, and the other way round, so the ports are
            // compared crosswise. The token comes back unchanged.
            Assert.Equal((b.Net.LocalPort, token), (toB.Target.Port, toB.Token));
            Assert.Equal((a.Net.LocalPort, token), (toA.Target.Port, toA.Token));
            Assert.True(System.Net.IPAddress.IsLoopback(toB.Target.Address) && System.Net.IPAddress.IsLoopback(toA.Target.Address));
            Assert.False(stranger.Introduced.TryTake(out _, 200));

            // The guest connects straight to the host: the direct path.
            var peer = b.Net.Connect(toA.Target, "direct");
            b.Net.NatPunchModule.PollEvents();
            // The connection is made in the background, so its state is polled every 20 ms. The 5
            // s deadline turns a failure into a failed assertion instead of a test that hangs.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (peer.ConnectionState != ConnectionState.Connected && DateTime.UtcNow < deadline) await Task.Delay(20);
            Assert.Equal(ConnectionState.Connected, peer.ConnectionState);
        }
    }

    [Fact]
    public async Task A_game_without_a_good_ticket_is_turned_away_with_the_reason()
    {
        using var http = Client(Server);
        var p = await NewPlayerAsync(http);
        // The player is a real one, so the ticket is the only thing wrong with this connection.
        using var forged = await TestGame.ConnectAsync(Server, http, p, ticket: "eyJmb28iOjF9.c2lnbmF0dXJl");
        Assert.False(forged.Connected);
        Assert.Equal("bad ticket", forged.Refusal);
        // A second connection of one player replaces the first.
        using var first = await TestGame.ConnectAsync(Server, http, p);
        using var second = await TestGame.ConnectAsync(Server, http, p);
        Assert.True(second.Connected);
        // The server's message to the first game may arrive after the second has connected, hence
        // the wait for Refusal to be set.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (first.Refusal == null && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal("signed in elsewhere", first.Refusal);
    }

    [Fact]
    public async Task A_game_that_floods_the_server_with_control_messages_is_cut_off()
    {
        using var http = Client(Server);
        using var g = await TestGame.ConnectAsync(Server, http);
        // The answers to the single messages are not read. The test only fixes that a burst of 40
        // goes over the limit, not where the limit lies.
        for (int i = 0; i < 40; i++) g.Send(MatchWire.JoinRoom("AAAAAA"));
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (g.Refusal == null && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal("too many messages", g.Refusal);
    }

    Task<(TestGame, TestGame)> PairAsync(HttpClient http) => PairAsync(http, out _);

    Task<(TestGame, TestGame)> PairAsync(HttpClient http, out string token)
    {
        // An async method can't have an out parameter, so Pair writes the token into a one-element
        // array. The task is waited for here, because the token must be there before this method
        // returns; callers therefore await a task that has already finished.
        var box = new string[1];
        var t = Pair(http, box);
        t.Wait();
        token = box[0];
        return t;
    }

    async Task<(TestGame, TestGame)> Pair(HttpClient http, string[] token)
    {
        // The host is the player who posts the room, so a is the host in every pair made here.
        // Both match messages are read before returning, so the room has started by the time a
        // caller uses the games.
        var host = await NewPlayerAsync(http);
        var code = (await SendAsync(http, As(host, HttpMethod.Post, "/api/rooms"))).Body.GetProperty("code").GetString()!;
        var a = await TestGame.ConnectAsync(Server, http, host);
        var b = await TestGame.ConnectAsync(Server, http);
        a.Send(MatchWire.JoinRoom(code));
        a.Expect(MatchKind.Waiting);
        b.Send(MatchWire.JoinRoom(code));
        token[0] = a.ExpectMatch().NatToken;
        b.ExpectMatch();
        return (a, b);
    }
}
