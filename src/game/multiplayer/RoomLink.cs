using PedalPeak.Race;
using System.Net;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Network;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The game's end of the two-player room, one per engine: turns the room's events into the room callbacks of
/// the scene's <see cref="CokOyuncuBaglanti"/>, carries the encoder's messages out, and makes the fair start:
/// both games load the race with activation held, say "ready", and switch when both have.
/// </summary>
public sealed class RoomLink : IPolledService, IDisposable
{
    readonly Engine _engine;
    readonly List<byte[]> _held = new();
    readonly string[] _ids = new string[1];
    SceneLoad? _raceLoad;
    int _raceScene = -1;
    long _heldUntil;
    bool _quickMatch, _waitingQuick;
    float _askAgain;
    const float AskEvery = 2f;

    RoomLink(Engine engine, RoomService room)
    {
        _engine = engine;
        Room = room;
        // Asked at each connection: the shop may have changed them since the room was made.
        room.Settings.Looks ??= () => RiderLooks.Own(engine.Prefs).ToBytes();
        room.PeerJoined += OnPeerJoined;
        room.PeerLeft += OnPeerLeft;
        room.Failed += why => Listener?.ShowFailure(why);
        room.Left += () => Listener?.OnLeftRoom();
        room.SetupProgress += p => Listener?.OnRoomSetupProgress(p);
        room.RoomFound += OnRoomFound;
        room.SearchEnded += OnSearchEnded;
        room.BothReady += () => { if (_raceLoad != null) _raceLoad.AllowActivation = true; };
        room.MessageReceived += OnMessage;
        room.ServiceWaiting += seconds => Listener?.OnServiceWaiting(seconds);
        room.ServiceMatched += name => Listener?.OnServiceMatched(name);
        room.PathChanged += relay => Listener?.OnPathChanged(relay);
        room.PeerFinished += time => Listener?.OnOpponentTime(time);
        room.QuickMatchGaveUp += () => Listener?.OnNobodyCame();
        engine.SceneActivated += OnSceneActivated;
    }

    public RoomService Room { get; }

    /// <summary>The other rider's paint and rider as this game can draw them (the first of each until his game says).</summary>
    public RiderLooks OpponentLooks => RiderLooks.Read(Room.PeerLooks);

    internal string Diagnose() => $"held {_held.Count} until {_heldUntil} at frame {_engine.Clock.FrameCount}, load {(_raceLoad == null ? "none" : _raceLoad.IsDone ? "done" : "pending")}, listener in {Listener?.Scene.BuildIndex}, got {Room.MessagesReceived}";

    /// <summary>The room callbacks go here: the current scene's match-room component.</summary>
    public CokOyuncuBaglanti? Listener { get; set; }

    /// <summary>Rooms the last search found, newest last.</summary>
    public readonly List<RoomInfo> Found = new();
    public event Action? FoundChanged;

    /// <summary>The race scene the room loads when both players are in (the two-player race, or its waiting variant).</summary>
    public int RaceScene { get; set; } = Scenes.SceneCatalog.TwoPlayer;

    /// <summary>The engine's room, opened on first use with the search target from the environment or the setting.</summary>
    public static RoomLink Ensure(Engine engine, Func<RoomSettings>? settings = null)
    {
        var link = engine.Services.Find<RoomLink>();
        if (link != null) return link;
        var made = settings?.Invoke() ?? DefaultSettings(engine);
        link = new RoomLink(engine, new RoomService(made));
        engine.Services.Put<RoomLink>(link);
        engine.AddPolled(link);
        Log.Info($"room search asks {made.SearchTarget} ({(IPAddress.IsLoopback(made.SearchTarget.Address) ? "this machine" : "the network")})");
        return link;
    }

    /// <summary>Settings for a player: search target from the environment or the content setting, the stored name.</summary>
    public static RoomSettings DefaultSettings(Engine engine)
    {
        var choice = RoomSearchTarget.Resolve(PedalPeak.Words.GameContent.RoomSearch, RoomSettings.DefaultPort);
        return new RoomSettings
        {
            SearchTarget = choice.Target,
            PlayerName = engine.Services.Get<Platform.Services.LocalProfile>().PlayerName,
        };
    }

    // ---- what the menu asks for ----

    /// <summary>Quick match: join the first room the search finds, else open one and wait.</summary>
    public void QuickMatch()
    {
        _quickMatch = true;
        _waitingQuick = false;
        BeginSearch();
    }

    /// <summary>Lists the rooms on the network for the player to pick.</summary>
    public void ListRooms()
    {
        _quickMatch = false;
        BeginSearch();
    }

    public bool Host() => Room.Host(Room.Settings.HostPort);
    public bool Host(int port) => Room.Host(port);

    public bool Join(IPEndPoint room) => Room.Join(room);

    /// <summary>
    /// Meets another game through the game service: a quick match (<paramref name="code"/> null) or the room with
    /// that code. Signs in first if need be (under the stored name); every failure goes to the status line.
    /// </summary>
    public void MeetThroughService(string? code)
    {
        var service = _engine.Services.Get<Platform.Services.GameService>();
        _quickMatch = _waitingQuick = false;
        if (!service.SignedIn)
        {
            service.SignIn(_engine.Services.Get<Platform.Services.LocalProfile>().PlayerName, r =>
            {
                if (r.Ok) MeetThroughService(code);
                else Listener?.ShowFailure(ServiceFailure(r.Error, r.Reached));
            });
            return;
        }
        service.Ticket(r =>
        {
            if (!r.Ok) { Listener?.ShowFailure(ServiceFailure(r.Error, r.Reached)); return; }
            Room.Settings.PlayerName = service.Player?.Name ?? Room.Settings.PlayerName;
            Room.MeetThroughService(r.Value.Endpoint, r.Value.Ticket, code);
        });
    }

    static string ServiceFailure(string error, bool reached)
    {
        var line = reached ? error : $"the game service is offline ({error})";
        Log.Warn($"room: {line}");
        return line;
    }

    public void Leave()
    {
        _quickMatch = _waitingQuick = false;
        _raceLoad = null;
        _held.Clear();
        Room.Leave();
    }

    /// <summary>Hands one encoded race message to the room at once; start and finish must arrive, poses may not.</summary>
    public void Send(byte[] message)
    {
        bool reliable = message.Length > 0 && message[0] is (byte)RaceMessageKind.Start or (byte)RaceMessageKind.Finish;
        Room.Send(message, reliable);
    }

    /// <summary>Loads the race in the background; it switches in once both games have loaded it.</summary>
    public void StartRace()
    {
        if (_raceLoad != null) return;
        _raceScene = RaceScene;
        _held.Clear();
        _raceLoad = _engine.LoadSceneInBackground(_raceScene, allowActivation: false);
    }

    void BeginSearch()
    {
        Found.Clear();
        FoundChanged?.Invoke();
        Room.Search();
    }

    // ---- room events, on the main thread ----

    public void Poll()
    {
        Room.Poll(_engine.Clock.RealDelta);
        DeliverHeld();
        // A quick-match host asks around now and then: another game may have opened its room at the same moment.
        if (_waitingQuick && Room.Phase == RoomPhase.Hosting && (_askAgain -= _engine.Clock.RealDelta) <= 0)
        {
            _askAgain = AskEvery;
            Room.AskAround();
        }
        if (_raceLoad != null && !_raceLoad.IsDone && _raceLoad.Progress >= 0.9f) Room.SendReady();
    }

    void OnPeerJoined(string id)
    {
        _quickMatch = _waitingQuick = false;
        if (InRace)
        {
            _ids[0] = id;
            Listener?.OnPeersConnected(_ids);
        }
        else Listener?.OnRoomConnected(true);
        if (Listener == null) StartRace();
    }

    void OnPeerLeft(string reason)
    {
        _ids[0] = reason;
        if (InRace)
        {
            // The race is over for the room: no one else comes in mid-race.
            Listener?.OnPeersDisconnected(_ids);
            Room.Leave();
            return;
        }
        _raceLoad = null;
        Listener?.ShowFailure(reason);
    }

    void OnRoomFound(RoomInfo room)
    {
        foreach (var r in Found) if (r.Address.Equals(room.Address)) return;
        Found.Add(room);
        FoundChanged?.Invoke();
        if (_quickMatch)
        {
            _quickMatch = false;
            Join(room.Address);
        }
        else if (_waitingQuick && Room.Phase == RoomPhase.Hosting && room.Token > Room.Token)
        {
            // Two rooms opened for a quick match at once: the one with the lower number goes to the other.
            _waitingQuick = false;
            Join(room.Address);
        }
    }

    void OnSearchEnded()
    {
        if (!_quickMatch) return;
        _quickMatch = false;
        // Nobody is waiting: open a room and be the one who waits.
        if (!Host()) Host(0);
        _waitingQuick = Room.Phase == RoomPhase.Hosting;
        _askAgain = AskEvery * (0.5f + Random.Shared.NextSingle());
    }

    void OnMessage(bool reliable, string sender, ReadOnlySpan<byte> data)
    {
        if ((_raceLoad != null && !_raceLoad.IsDone) || _held.Count > 0 || _engine.Clock.FrameCount < _heldUntil)
        {
            // The other game is already racing while this one switches: keep its start and finish for the race.
            if (reliable && _held.Count < 16) _held.Add(data.ToArray());
            return;
        }
        Listener?.OnRealTimeMessageReceived(reliable, sender, data);
    }

    void OnSceneActivated(Scene scene)
    {
        if (scene.BuildIndex is not (Scenes.SceneCatalog.TwoPlayer or Scenes.SceneCatalog.WaitingRace))
        {
            _held.Clear();
            // Leaving the race (the pause panel's menu, an exit) leaves the room: the other rider is told.
            if (_raceLoad == null && Room.Phase == RoomPhase.Connected) Leave();
            return;
        }
        _raceLoad = null;
        _heldUntil = _engine.Clock.FrameCount + 2;
    }

    /// <summary>
    /// Hands over what arrived during the switch once the race has run its first frame: a start message
    /// before the countdown's own set-up would start it twice.
    /// </summary>
    void DeliverHeld()
    {
        if (_held.Count == 0 || _raceLoad != null || _engine.Clock.FrameCount < _heldUntil) return;
        _heldUntil = 0;
        foreach (var m in _held) Listener?.OnRealTimeMessageReceived(true, "held", m);
        _held.Clear();
    }

    bool InRace => _engine.ActiveScene.BuildIndex is Scenes.SceneCatalog.TwoPlayer or Scenes.SceneCatalog.WaitingRace;

    public void Dispose()
    {
        _engine.RemovePolled(this);
        _engine.SceneActivated -= OnSceneActivated;
        Room.Dispose();
    }
}
