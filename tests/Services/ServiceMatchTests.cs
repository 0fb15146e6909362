/*
 * Runs whole meetings between two game clients and a real service, from sign-in to leaving. SignIn
 * gives a player an account, Meet fetches a ticket and starts the room's matchmaking with it, and
 * Seen records what the room then reports. Nothing is awaited in the background: the tests call
 * Pump with the players taking part until a condition holds, so a player left out of a Pump call
 * isn't driven by it. A Seen is made before its Meet so that no early event is lost.
 */
using System.Diagnostics;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Network;
using PedalPeak.Platform.Services;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Services;

/// <summary>Games meeting through the real game service on loopback: quick match, rooms by code, invitations, the relay.</summary>
public class ServiceMatchTests(ITestOutputHelper output)
{
    static void SignIn(ServiceServer.Player p)
    {
        var r = ServiceServer.Await<ServicePlayer>(p, d => p.Service.SignIn(p.Name, d));
        Assert.True(r.Ok, r.Error);
    }

    /// <summary>
    /// A null code asks for a quick match, and any other code names the room to enter. True from
    /// MeetThroughService only means the attempt has started; whether the players meet shows later,
    /// while pumping.
    /// </summary>
    static void Meet(ServiceServer server, ServiceServer.Player p, string? code)
    {
        var t = ServiceServer.Await<(string Ticket, System.Net.IPEndPoint Endpoint)>(p, d => p.Service.Ticket(d));
        Assert.True(t.Ok, t.Error);
        Assert.Equal(server.Port, t.Value.Endpoint.Port);
        Assert.True(p.Room.MeetThroughService(t.Value.Endpoint, t.Value.Ticket, code));
    }

    /// <summary>
    /// Its handlers stay on the room for good, so an older Seen goes on recording. Each new meeting
    /// in the same room takes a fresh one, whose Joined starts false and whose Failures start
    /// empty.
    /// </summary>
    sealed class Seen
    {
        public readonly List<string> Failures = new(), Messages = new();
        public readonly List<float> Progress = new();
        public bool Joined, Relay;
        public Seen(RoomService room)
        {
            room.Failed += Failures.Add;
            room.PeerJoined += _ => Joined = true;
            room.PathChanged += r => Relay = r;
            room.SetupProgress += Progress.Add;
            // Hex text lets messages be compared by content, where two byte arrays would compare
            // by reference.
            room.MessageReceived += (_, _, data) => Messages.Add(Convert.ToHexString(data));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_match_pairs_two_games_and_the_race_runs_direct_or_through_the_relay(bool noDirectPath)
    {
        using var server = new ServiceServer();
        using var ada = server.NewPlayer("Ada");
        using var bo = server.NewPlayer("Bo");
        SignIn(ada);
        SignIn(bo);
        // Set before either side meets, as the path is chosen while the two are being connected.
        ada.Room.NoDirect = bo.Room.NoDirect = noDirectPath;
        // The shop's paint and rider as each game tells the other; Bo's rider is a number this shop doesn't have.
        ada.Room.Settings.Looks = () => [3, 5];
        bo.Room.Settings.Looks = () => [6, 200];
        var a = new Seen(ada.Room);
        var b = new Seen(bo.Room);
        var clock = Stopwatch.StartNew();
        Meet(server, ada, null);
        Meet(server, bo, null);
        Assert.True(ServiceServer.Pump(() => a.Joined && b.Joined, 20, ada, bo), $"not paired: {string.Join("; ", a.Failures.Concat(b.Failures))}");
        output.WriteLine($"{(noDirectPath ? "relay" : "direct")}: both in after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(noDirectPath, ada.Room.ViaRelay);
        Assert.Equal(noDirectPath, bo.Room.ViaRelay);
        // One side must host, but a quick match doesn't promise which, so the test only asks that
        // the two differ.
        Assert.NotEqual(ada.Room.IsHost, bo.Room.IsHost);
        Assert.Equal("Bo", ada.Room.PeerName);
        Assert.Equal("Ada", bo.Room.PeerName);
        Assert.Equal(1f, a.Progress[^1]);
        // Equal neighbours are allowed: 0.2, 0.5, 0.5, 1 passes, while 0.5, 0.2, 1 fails because
        // sorting would change it.
        Assert.True(a.Progress.SequenceEqual(a.Progress.Order()), "set-up progress only goes forward");

        // Race messages and the fair start's ready both ways, the same on either path.
        var start = new byte[] { 0x73, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0 };
        var pose = new byte[] { 0x50, 0, 0, 0xC0, 0x3F, 0, 0, 0, 0xC0, 0, 0, 0xC8, 0x42 };
        ada.Room.Send(start, reliable: true);
        bo.Room.Send(pose, reliable: false);
        bool ready = false;
        // Hooked before either side sends its ready, so the event can't be missed.
        ada.Room.BothReady += () => ready = true;
        ada.Room.SendReady();
        bo.Room.SendReady();
        Assert.True(ServiceServer.Pump(() => b.Messages.Count > 0 && a.Messages.Count > 0 && ready, 5, ada, bo));
        Assert.Equal(Convert.ToHexString(start), b.Messages[0]);
        Assert.Equal(Convert.ToHexString(pose), a.Messages[0]);
        // Bo sent 6 and 200. The paint is kept and the unknown rider becomes 0, so one bad number
        // doesn't spoil the other.
        Assert.Equal(new RiderLooks(6, 0), RiderLooks.Read(ada.Room.PeerLooks));
        Assert.Equal(new RiderLooks(3, 5), RiderLooks.Read(bo.Room.PeerLooks));
        // The finish clock that settles two finishes crossing on the way travels the same either way.
        float? heard = null;
        bo.Room.PeerFinished += t => heard = t;
        ada.Room.SendFinishTime(83.5f);
        Assert.True(ServiceServer.Pump(() => heard != null, 5, ada, bo));
        // 83.5 has an exact binary form, so the comparison needs no tolerance.
        Assert.Equal(83.5f, heard);

        // The round trip a pose takes, game to game and back (a figure for the report, not a limit).
        bo.Room.MessageReceived += (_, _, data) => { if (data[0] == 0x50) bo.Room.Send(data, reliable: false); };
        var trips = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            int before = a.Messages.Count;
            var trip = Stopwatch.StartNew();
            ada.Room.Send(pose, reliable: false);
            // Poses go unreliably and may be lost. A trip with no echo in time is left out of the
            // figures and doesn't fail the test.
            if (ServiceServer.Pump(() => a.Messages.Count > before, 2, 0, ada, bo)) trips.Add(trip.Elapsed.TotalMilliseconds);
        }
        trips.Sort();
        // With all 40 trips counted, the median is the sorted entry at index 20 and p90 the one at
        // index 36.
        output.WriteLine($"{(noDirectPath ? "relay" : "direct")}: pose round trip median {trips[trips.Count / 2]:F2} ms, p90 {trips[trips.Count * 9 / 10]:F2} ms over {trips.Count}");

        bo.Room.Leave();
        bool gone = false;
        ada.Room.PeerLeft += _ => gone = true;
        Assert.True(ServiceServer.Pump(() => gone, 8, ada, bo), "the other leaving was not noticed");
    }

    [Fact]
    public void A_room_code_an_invitation_accepted_and_one_declined()
    {
        using var server = new ServiceServer();
        using var ada = server.NewPlayer("Ada");
        using var bo = server.NewPlayer("Bo");
        SignIn(ada);
        SignIn(bo);

        // A room with a code: the friend types it.
        var room = ServiceServer.Await<ServiceRoom>(ada, d => ada.Service.CreateRoom(d));
        Assert.True(room.Ok, room.Error);
        // Six characters from A to Z and 2 to 9, so a code never holds the digits 0 or 1.
        Assert.Matches("^[A-Z2-9]{6}$", room.Value!.Code);
        var a = new Seen(ada.Room);
        var b = new Seen(bo.Room);
        Meet(server, ada, room.Value.Code);
        // Typed in lower case to show that the case of a code doesn't matter.
        Meet(server, bo, room.Value.Code.ToLowerInvariant());
        Assert.True(ServiceServer.Pump(() => a.Joined && b.Joined, 20, ada, bo), string.Join("; ", a.Failures.Concat(b.Failures)));
        // Unlike in a quick match, the host is settled here: Ada, who made the room and entered it
        // first.
        Assert.True(ada.Room.IsHost);
        // Both leave so that the same two rooms can be used for the next meeting.
        ada.Room.Leave();
        bo.Room.Leave();

        // An invitation by name: Bo sees it under the invitations and accepts.
        var invite = ServiceServer.Await<ServiceRoom>(ada, d => ada.Service.Invite("bo", d));
        Assert.True(invite.Ok, invite.Error);
        var c = new Seen(ada.Room);
        // Ada enters the room and waits there before Bo has even seen the invitation.
        Meet(server, ada, invite.Value!.Code);
        var list = ServiceServer.Await<IReadOnlyList<Invitation>>(bo, d => bo.Service.Invitations(d));
        Assert.True(list.Ok, list.Error);
        var mine = Assert.Single(list.Value!);
        Assert.Equal("Ada", mine.From);
        var accepted = ServiceServer.Await<ServiceRoom>(bo, d => bo.Service.Accept(mine.Id, d));
        Assert.True(accepted.Ok, accepted.Error);
        var d2 = new Seen(bo.Room);
        // Bo enters with the code that accepting gave him, so the test also shows that it leads to
        // the room Ada is waiting in.
        Meet(server, bo, accepted.Value!.Code);
        Assert.True(ServiceServer.Pump(() => c.Joined && d2.Joined, 20, ada, bo), string.Join("; ", c.Failures.Concat(d2.Failures)));
        ada.Room.Leave();
        bo.Room.Leave();

        // Declined: the inviter waiting in the room is told.
        var second = ServiceServer.Await<ServiceRoom>(ada, d => ada.Service.Invite("Bo", d));
        Assert.True(second.Ok, second.Error);
        var e = new Seen(ada.Room);
        Meet(server, ada, second.Value!.Code);
        // The condition is never true, so this pumps Ada for the full time. She has to be waiting
        // in the room before Bo declines, or there would be nobody there to tell.
        ServiceServer.Pump(() => false, 0.5, ada);
        var pending = ServiceServer.Await<IReadOnlyList<Invitation>>(bo, d => bo.Service.Invitations(d));
        var declined = ServiceServer.Await<bool>(bo, d => bo.Service.Decline(Assert.Single(pending.Value!).Id, d));
        Assert.True(declined.Ok, declined.Error);
        Assert.True(ServiceServer.Pump(() => e.Failures.Count > 0, 10, ada, bo));
        Assert.Contains("declined", e.Failures[0]);
        // A declined invitation must also be gone from Bo's list.
        Assert.Empty(ServiceServer.Await<IReadOnlyList<Invitation>>(bo, d => bo.Service.Invitations(d)).Value!);
    }

    [Fact]
    public void Nobody_coming_in_time_ends_a_quick_match_with_a_line_that_says_so()
    {
        // The service's waiting time is cut to one second so that the test needn't sit through the
        // usual one.
        using var server = new ServiceServer("--match-seconds", "1");
        using var ada = server.NewPlayer("Ada");
        SignIn(ada);
        var a = new Seen(ada.Room);
        // A value the service wouldn't report, so the check below also fails if the event never
        // came.
        int waiting = -1;
        bool gaveUp = false;
        ada.Room.ServiceWaiting += s => waiting = s;
        ada.Room.QuickMatchGaveUp += () => gaveUp = true;
        Meet(server, ada, null);
        // Stops on a failure too, so that its text is reported by the next assertion and not
        // hidden behind a timeout.
        Assert.True(ServiceServer.Pump(() => gaveUp || a.Failures.Count > 0, 10, ada), "the quick match never gave up");
        Assert.True(gaveUp, string.Join("; ", a.Failures));
        Assert.Equal(1, waiting);
        Assert.False(a.Joined);
        // Giving up must leave the room idle and not stuck in the middle of a search.
        Assert.Equal(RoomPhase.Idle, ada.Room.Phase);
    }
}
