/*
 * Plays the menu's multiplayer panel with real network rooms on the loopback address, with two
 * engines in one process standing for two players. Menu.Open builds one player's menu and gives
 * its RoomLink loopback settings; a guest finds a host by searching on the port the host's room
 * has opened. Run then steps the engines in turn until a condition holds, because messages travel
 * only while the engines are stepped and real time passes. The tests cover quick match, nearby
 * rooms, a typed address, keys, the shared countdown, the looks exchanged, the name and the
 * leaderboard. They dispose their links at the end.
 */
using PedalPeak.Shop;
using System.Net;
using PedalPeak.Bike;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Network;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Multiplayer;

/// <summary>The menu's match room against real rooms on loopback; every engine gets its room before anything asks.</summary>
public class MatchRoomTests
{
    /// <summary>
    /// A host port of 0 lets the system pick a free one, which the tests read back from LocalPort.
    /// The half-second search keeps a match that finds nobody short.
    /// </summary>
    static RoomSettings Loopback(string name, int searchPort, int hostPort = 0) => new()
    {
        SearchTarget = new IPEndPoint(IPAddress.Loopback, searchPort),
        BindAddress = IPAddress.Loopback,
        HostPort = hostPort,
        PlayerName = name,
        SearchSeconds = 0.5f,
    };

    sealed class Menu
    {
        public required Engine E;
        public required CokOyuncuBaglanti Room;
        /// <summary>
        /// Valid only once RoomLink.Ensure has run on the engine, which Open does before it
        /// activates the menu.
        /// </summary>
        public RoomLink Link => E.Services.Find<RoomLink>()!;

        /// <summary>
        /// The default search port is one where no room is expected to answer, so a menu opened
        /// without a port finds nobody. The race builder can be replaced when a test needs more
        /// than an empty race.
        /// </summary>
        public static Menu Open(string name, int searchPort = 1, int hostPort = 0, Action<Scene>? race = null)
        {
            Action<Scene> menu = s => MultiplayerPanel.Build(s, s.Canvas("canvas"));
            race ??= s => s.CreateObject("race");
            var e = TestEngine.With((SceneCatalog.Menu, menu), (SceneCatalog.TwoPlayer, race), (SceneCatalog.WaitingRace, WaitingRace));
            RoomLink.Ensure(e, () => Loopback(name, searchPort, hostPort));
            e.ActivateNow(SceneCatalog.Menu);
            e.Step();
            var room = e.FindObject("CokOyuncuBaglanti")!.GetComponent<CokOyuncuBaglanti>()!;
            room.Panel!.SetActive(true);    // as the menu's multiplayer button does
            return new Menu { E = e, Room = room };
        }

        public string Status => Room.te!.Text;
    }

    /// <summary>A bare waiting race: the canvas with its countdown held for the start message, the encoder, the room.</summary>
    static void WaitingRace(Scene s)
    {
        var canvas = s.CreateObject("canvas");
        canvas.Tag = CokOyuncuBaglanti.CanvasTag;
        // The room shows its notices by child index, up to 15, so a bare canvas needs sixteen
        // children.
        for (int i = 0; i < 16; i++) s.CreateObject($"child{i}", canvas.Transform);
        canvas.Add(new PedalPeak.Countdown.gerisay { Basla = false });
        var rider = s.CreateObject("rider");
        s.CreateObject("bike", rider.Transform);
        rider.Add(new CokOyuncuHareket());
        s.CreateObject("room").Add(new CokOyuncuBaglanti());
    }

    /// <summary>
    /// Steps the menus in turn on this thread until the condition holds or the seconds run out. The
    /// limit is wall-clock time because the sockets are real, and the short sleep gives packets
    /// time to arrive. It returns false on a timeout and does not throw, so callers have to assert
    /// the result.
    /// </summary>
    static bool Run(Func<bool> until, double seconds, params Menu[] menus)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var m in menus) m.E.Step();
            if (until()) return true;
            Thread.Sleep(2);
        }
        // One last look after the time is up, so a condition met at the very end still counts.
        return until();
    }

    [Fact]
    public void Quick_match_twice_says_searching_and_replaces_the_instance_each_time()
    {
        var m = Menu.Open("Ada");
        var before = CokOyuncuBaglanti.Instance;
        Assert.True(m.E.Ui.TapByName("quickMatch"));
        var first = CokOyuncuBaglanti.Instance;
        Assert.Equal(CokOyuncuBaglanti.Searching, m.Status);
        Assert.True(m.Room.Panel!.ActiveSelf);
        m.E.Ui.TapByName("quickMatch");
        Assert.Equal(CokOyuncuBaglanti.Searching, m.Status);
        // Three instances are compared, before and after each tap, to show that the second quick
        // match makes a new one and does not reuse the first.
        Assert.NotSame(before, first);
        Assert.NotSame(first, CokOyuncuBaglanti.Instance);
        // Nobody answers on the search port: it opens its own room and waits.
        Assert.True(Run(() => m.Link.Room.Phase == RoomPhase.Hosting, 5, m));
        // Going back has to close the room as well as the panel: without the return to Idle, the
        // player would stay open to guests while out of the panel.
        m.E.Ui.TapByName("backMulti");
        Assert.False(m.Room.Panel.ActiveSelf);
        Assert.Equal(RoomPhase.Idle, m.Link.Room.Phase);
        m.Link.Dispose();
    }

    /// <summary>A race of the other rider's bike alone, dressed as the room says.</summary>
    static void OpponentOnly(Scene s) =>
        TwoPlayerScene.OpponentBike(s, s.CreateObject("start").Transform, s.Engine.Services.Find<RoomLink>()!.OpponentLooks);

    /// <summary>The other rider's bike paint and jersey picture, once his race has run a frame.</summary>
    static (Rgba Paint, Texture? Jersey) Opponent(Menu m)
    {
        // The paint is read from the frame's material and the jersey from the first part the
        // rider's adamMat dresses, which is what is drawn and not what was received.
        var drawn = m.E.FindObject("gorunum")!.Transform;
        var jersey = drawn.Find("rider")!.Object.GetComponent<adamMat>()!.Adam[0];
        return (drawn.Find("frame")!.Object.GetComponent<MeshRenderer>()!.Material!.Color, jersey.Object.GetComponent<MeshRenderer>()!.Material!.Texture);
    }

    [Fact]
    public void A_quick_match_finds_the_waiting_friend_and_both_load_the_race_together()
    {
        var host = Menu.Open("Ada", race: OpponentOnly);
        // The host opens first because the guest needs its LocalPort as the port to search on.
        host.Room.CreateWithInvitationScreen();
        Assert.Contains("127.0.0.1:", host.Status);
        var guest = Menu.Open("Bo", host.Link.Room.LocalPort, race: OpponentOnly);
        // Each in what the shop sold him; Bo's rider number is one this shop doesn't have (a save from a bigger one).
        host.E.Prefs.SetInt(PrefKeys.SelectedColour, 3);
        host.E.Prefs.SetInt(PrefKeys.SelectedRider, 5);
        guest.E.Prefs.SetInt(PrefKeys.SelectedColour, 6);
        guest.E.Prefs.SetInt(PrefKeys.SelectedRider, 200);
        // Both players' looks are in their prefs before the guest searches, and each side must
        // hold the other's by the time both races have loaded.
        guest.E.Ui.TapByName("quickMatch");
        Assert.True(Run(() => host.E.ActiveScene.BuildIndex == SceneCatalog.TwoPlayer && guest.E.ActiveScene.BuildIndex == SceneCatalog.TwoPlayer, 10, host, guest));
        Assert.Equal("Bo", host.Link.Room.PeerName);
        Assert.Equal("Ada", guest.Link.Room.PeerName);
        // Rider 200 is not in the shop and arrives as rider 0, while the valid colour 6 is kept:
        // one bad number does not discard the other.
        Assert.Equal(new RiderLooks(6, 0), host.Link.OpponentLooks);
        Assert.Equal(new RiderLooks(3, 5), guest.Link.OpponentLooks);
        // One more frame on each side lets the riders be dressed before their materials are read.
        host.E.Step();
        guest.E.Step();
        Assert.Equal((ShopCatalog.Paints[6].Colour, RiderSkins.Pattern(0)), Opponent(host));
        Assert.Equal((ShopCatalog.Paints[3].Colour, RiderSkins.Pattern(5)), Opponent(guest));

        // One rider leaves the race for the menu: the room closes and the other is told.
        guest.E.LoadScene(SceneCatalog.Menu);
        // Both engines keep running here: the guest has to carry out its scene change and the host
        // has to hear that the room has closed.
        Assert.True(Run(() => host.Link.Room.Phase == RoomPhase.Idle, 5, host, guest));
        Assert.Equal(RoomPhase.Idle, guest.Link.Room.Phase);
        host.Link.Dispose();
        guest.Link.Dispose();
    }

    [Fact]
    public void Keys_work_the_panel()
    {
        var m = Menu.Open("Ada");
        void Press(PedalPeak.Platform.Input.Key key)
        {
            // A press takes two frames, one with the key down and one with it up. Without the
            // release, the second Down would be the same held key and not a new press.
            m.E.BeginFrame(1f / 60, input => input.SetKey(key, true));
            m.E.EndFrame();
            m.E.BeginFrame(1f / 60, input => input.SetKey(key, false));
            m.E.EndFrame();
        }
        Press(PedalPeak.Platform.Input.Key.Down);
        Press(PedalPeak.Platform.Input.Key.Down);
        Press(PedalPeak.Platform.Input.Key.Enter);     // the second button: rooms nearby
        Assert.Equal(CokOyuncuBaglanti.CheckingInvitations, m.Status);
        Press(PedalPeak.Platform.Input.Key.Escape);
        Assert.False(m.Room.Panel!.ActiveSelf);
        m.Link.Dispose();
    }

    [Fact]
    public void The_waiting_race_counts_down_once_on_both_sides_from_the_other_start()
    {
        var host = Menu.Open("Ada");
        // Both links are pointed at the waiting race before the two meet, since the match loads
        // whichever scene is set at that moment.
        host.Link.RaceScene = SceneCatalog.WaitingRace;
        host.Room.DavetEt();
        var guest = Menu.Open("Bo", host.Link.Room.LocalPort);
        guest.Link.RaceScene = SceneCatalog.WaitingRace;
        guest.E.Ui.TapByName("quickMatch");
        Assert.True(Run(() => host.E.ActiveScene.BuildIndex == SceneCatalog.WaitingRace && guest.E.ActiveScene.BuildIndex == SceneCatalog.WaitingRace, 10, host, guest));
        // Looked up only now, because the countdown belongs to the race scene that has just
        // loaded.
        var counts = new[] { host, guest }.Select(m => m.E.FindObject("canvas")!.GetComponent<PedalPeak.Countdown.gerisay>()!).ToArray();
        // One count a second on each side: a second countdown started beside the first would halve the gap.
        var reached4 = new long[2];
        var reached3 = new long[2];
        // Frame 0 doubles as "not reached yet", and the 2000-frame limit ends the loop if a
        // countdown never starts.
        for (int frame = 0; frame < 2000 && (reached3[0] == 0 || reached3[1] == 0); frame++)
        {
            // Both engines advance one frame per pass, so one frame number serves for both sides.
            host.E.Step();
            guest.E.Step();
            for (int k = 0; k < 2; k++)
            {
                if (reached4[k] == 0 && counts[k].a <= 4) reached4[k] = frame;
                if (reached3[k] == 0 && counts[k].a <= 3) reached3[k] = frame;
            }
            Thread.Sleep(1);
        }
        // One count a second at 60 frames a second gives a gap of 60, with two frames of slack
        // either way. Two countdowns running together would give about 30. The long message lists
        // the state of the failing side, as timing failures are hard to repeat.
        for (int k = 0; k < 2; k++) Assert.True(reached3[k] - reached4[k] is >= 58 and <= 62, $"side {k}: count 4 at frame {reached4[k]}, 3 at {reached3[k]}, now {counts[k].a}; Basla {counts[k].Basla}; live {counts[k].IsLive}; scene {(k == 0 ? host : guest).E.ActiveScene.BuildIndex}; room {(k == 0 ? host : guest).Link.Room.Phase}; {(k == 0 ? host : guest).Link.Diagnose()}");
        host.Link.Dispose();
        guest.Link.Dispose();
    }

    [Fact]
    public void Two_quick_matches_at_the_same_moment_end_in_one_room()
    {
        // Each one's search asks where the other will open its room; both find nobody at first and open rooms.
        int pa = FreePort(), pb = FreePort();
        var a = Menu.Open("Ada", searchPort: pb, hostPort: pa);
        var b = Menu.Open("Bo", searchPort: pa, hostPort: pb);
        a.E.Ui.TapByName("quickMatch");
        b.E.Ui.TapByName("quickMatch");
        Assert.True(Run(() => a.E.ActiveScene.BuildIndex == SceneCatalog.TwoPlayer && b.E.ActiveScene.BuildIndex == SceneCatalog.TwoPlayer, 15, a, b));
        // Being in a race is not enough, since two separate rooms would look the same from the
        // scene alone; exactly one side must be the host.
        Assert.NotEqual(a.Link.Room.IsHost, b.Link.Room.IsHost);
        a.Link.Dispose();
        b.Link.Dispose();
    }

    /// <summary>
    /// Binds to port 0 so the system assigns a free port, reads its number, and releases it on
    /// return so that a room can bind it.
    /// </summary>
    static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void Rooms_nearby_are_listed_and_joined_from_the_list()
    {
        var host = Menu.Open("Ada");
        host.Room.DavetEt();
        var guest = Menu.Open("Bo", host.Link.Room.LocalPort);
        guest.E.Ui.TapByName("invations");
        Assert.Equal(CokOyuncuBaglanti.CheckingInvitations, guest.Status);
        // A row's visibility is that of its text's parent, so the parent turning active shows that
        // the search has listed a room.
        Assert.True(Run(() => guest.Room.RoomRows![0].Transform.Parent!.Object.ActiveSelf, 5, host, guest));
        Assert.StartsWith("Ada", guest.Room.RoomRows![0].Text);
        guest.E.Ui.TapByName("oda0");
        Assert.True(Run(() => host.Link.Room.Phase == RoomPhase.Connected && guest.Link.Room.Phase == RoomPhase.Connected, 5, host, guest));
        host.Link.Dispose();
        guest.Link.Dispose();
    }

    /// <summary>
    /// The first address cannot be read as host and port, so the status explains the form to type.
    /// The second is well formed but nobody answers there, so its message comes only after the
    /// attempt has given up, which is why the test waits.
    /// </summary>
    [Theory]
    [InlineData("nonsense", "HOST:PORT")]
    [InlineData("127.0.0.1:1", "no room answered")]
    public void A_bad_friend_address_says_why_in_the_status_line(string typed, string says)
    {
        var m = Menu.Open("Ada");
        m.E.Ui.TapByName("playWitfFriends");
        Assert.True(m.Room.FriendPanel!.ActiveSelf);
        m.Room.AddressField!.Text = typed;
        m.E.Ui.TapByName("ArkadasaKatil");
        Assert.True(Run(() => m.Status.Contains(says), 8, m), m.Status);
        m.Link.Dispose();
    }

    [Fact]
    public void The_name_is_kept_and_the_leaderboard_opens_from_accept()
    {
        var m = Menu.Open("Ada");
        // The control character at the end must be dropped, and the cleaned name has to reach both
        // the saved profile and the room's settings, where other players get it from.
        m.Room.NameField!.Text = "Zeynep\u0007";
        m.E.Ui.TapByName("GirisYap");
        Assert.Equal("Zeynep", m.E.Services.Get<LocalProfile>().PlayerName);
        Assert.Equal("Zeynep", m.Link.Room.Settings.PlayerName);

        // Times are reported in milliseconds, with the slower one first. The board sorts the
        // fastest to the top and cuts to hundredths without rounding: 83,456 shows as 01:23:45 and
        // 61,020 as 01:01:02.
        m.E.Services.Get<Leaderboards>().ReportScore(83_456, "course01");
        m.E.Services.Get<Leaderboards>().ReportScore(61_020, "course01");
        m.Room.KabulEt();
        var board = m.Room.BestTimes!;
        Assert.True(board.IsOpen);
        Assert.Equal("Course 1", board.Title!.Text);
        Assert.Equal(("1", "01:01:02", "Zeynep"), (board.Ranks[0].Text, board.Times[0].Text, board.Riders[0].Text));
        Assert.Equal("01:23:45", board.Times[1].Text);
        // Only two times were reported, so the third row must be blank and not show a zero time.
        Assert.Equal("", board.Times[2].Text);
        board.PreviousCourse();
        Assert.Equal("Two-player course", board.Title.Text);
        // Escape is sent as a real key frame, so the open board has to pick it up from the input
        // by itself.
        m.E.BeginFrame(1f / 60, input => input.SetKey(PedalPeak.Platform.Input.Key.Escape, true));
        m.E.EndFrame();
        Assert.False(board.IsOpen);
        m.Link.Dispose();
    }
}
