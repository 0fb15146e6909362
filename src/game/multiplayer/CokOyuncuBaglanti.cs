using PedalPeak.Countdown;
using System.Net;
using System.Numerics;
using PedalPeak.Ads;
using PedalPeak.Leaderboard;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Network;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Ui;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The match room: the menu's multiplayer panel and its operations (quick match, rooms on the network, play with
/// a friend, the player's name), the room callbacks, the race-message decoder that moves the opponent's bike,
/// and the leaderboard calls. The room itself is <see cref="RoomLink"/>; this component is what it calls.
/// </summary>
public sealed class CokOyuncuBaglanti : Component
{
    public const string Searching = "Es Araniyor";
    public const string CheckingInvitations = "Davetlere Bak";
    public const string OpponentTag = "iki";
    public const string CanvasTag = "canvas";
    public const int NoticeChild = 14, OpponentFinishedChild = 15;

    public bool showingWaitingRoom;
    public UiText? LogText;

    // The class-wide instance; one per main thread, as every engine runs on its own.
    [ThreadStatic] static CokOyuncuBaglanti? sInstance;

    public string süreliSkorTablosu = GameServiceIds.leaderboard_level1;
    public string başarılar1 = GameServiceIds.achievement_first_win;
    public string başarılar2 = GameServiceIds.achievement_second_victory;
    public string başarılar3 = GameServiceIds.achievement_third_victory;
    Routine? _yazdir;

    /// <summary>The matchmaking panel and its status line.</summary>
    public SceneObject? Panel;
    public UiText? te;
    /// <summary>The scene's words: the status line in the chosen language.</summary>
    public PedalPeak.Words.GameWords? Words;

    /// <summary>The opponent's bike (its first child is what race messages move) and the race canvas.</summary>
    public Transform? digerOyuncu;
    public Transform? canvas;

    public bool flag;
    public string mStatus = "";
    public ScoreEntry[]? skorlar;
    public UiText? Sira1, Sira2, Sira3;
    public string test = "";
    public int temp;
    public object? pro;

    /// <summary>Where the player types a name, and a room's address for playing with a friend.</summary>
    public TypedField? NameField, AddressField;

    /// <summary>The friend panel (host or type an address) and the list of rooms found.</summary>
    public SceneObject? FriendPanel;
    public UiText[]? RoomRows;

    /// <summary>The leaderboard screen <see cref="SkorTahtasınıGöster"/> opens.</summary>
    public LeaderboardScreen? BestTimes;

    /// <summary>The game service's one line (offline, online, signed in) and the room set-up's progress.</summary>
    public UiText? ServiceLine, Progress;
    /// <summary>Shown only while signed in to a game service: signing out, and inviting a player by name.</summary>
    public SceneObject? SignOutButton, InviteButton;
    /// <summary>The caption of the button that lists rooms nearby, or invitations once signed in.</summary>
    public UiText? RoomsCaption;
    /// <summary>Each listed row's decline button (invitations only).</summary>
    public SceneObject[]? DeclineButtons;

    /// <summary>The invitations listed, when the list shows invitations rather than rooms nearby.</summary>
    readonly List<Invitation> _invitations = new();
    bool _listingInvitations;
    GameService? _service;

    MPIkinciOyuncu? _body;
    Action<bool>? _reported;

    /// <summary>The other rider's finish message has arrived.</summary>
    public bool OpponentFinished { get; private set; }

    /// <summary>The other rider's race clock at their finish, once their game has told it.</summary>
    public float? OpponentTime { get; private set; }
    public event Action? OpponentTimeArrived;

    public void OnOpponentTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) return;
        OpponentTime = seconds;
        OpponentTimeArrived?.Invoke();
    }

    public static CokOyuncuBaglanti Instance => sInstance ??= new CokOyuncuBaglanti();

    protected override void Created()
    {
        sInstance = new CokOyuncuBaglanti();
        if (Engine.Services.Find<RoomLink>() is { } link) Attach(link);
    }

    RoomLink? _attached;

    void Attach(RoomLink link)
    {
        link.Listener = this;
        if (_attached == link) return;
        _attached = link;
        link.FoundChanged += ShowRooms;
    }

    protected override void BeforeFirstFrame()
    {
        _yazdir = StartRoutine(yazdirDol(2.0f));
        _service = Engine.Services.Get<GameService>();
        _service.Changed += ShowService;
        if (Words != null) Words.Changed += ShowService;
        ShowService();
        if (NameField != null) NameField.Text = Engine.Services.Get<LocalProfile>().PlayerName;
        ShowRooms();
        // A room opened from the command line: show where it stands.
        if (_attached is { } link && Panel != null)
        {
            if (link.Room.ThroughService) { Panel.SetActive(true); Say(Searching); }
            else if (link.Room.Phase == RoomPhase.Hosting) { Panel.SetActive(true); Say(Word("mpSayHosting", "Room open at {0} - waiting for the other rider", Shareable(link.Room))); }
            else if (link.Room.Phase == RoomPhase.Joining) { Panel.SetActive(true); Say(Word("mpSayJoiningRoom", "Joining the room...")); }
        }
    }

    protected override void EveryFrame()
    {
        // Back (Esc, pad B) closes the panel, unless it just closed the leaderboard above it.
        if (Panel == null || !Panel.ActiveSelf) return;
        if (BestTimes != null && (BestTimes.IsOpen || BestTimes.ClosedAtFrame == Clock.FrameCount)) return;
        if (Input.WentDown(Input.Actions.Back)) BackMulti();
    }

    protected override void Destroyed()
    {
        if (_service != null) _service.Changed -= ShowService;
        if (_attached == null) return;
        _attached.FoundChanged -= ShowRooms;
        if (_attached.Listener == this) _attached.Listener = null;
    }

    /// <summary>Wakes every two seconds for as long as the component lives.</summary>
    public IEnumerator<Wait> yazdirDol(float waitTime)
    {
        yield return Wait.ForSeconds(waitTime);
        StartRoutine(yazdirDol(2.0f));
    }

    RoomLink Room
    {
        get
        {
            var link = RoomLink.Ensure(Engine);
            Attach(link);
            return link;
        }
    }

    // ---- the multiplayer menu ----

    /// <summary>Signs in: keeps the typed name and tells it to the other player from now on.</summary>
    public void GirisYap()
    {
        var name = Engine.Services.Get<LocalProfile>().SetPlayerName(NameField?.Text ?? "");
        if (NameField != null) NameField.Text = name;
        var link = Engine.Services.Find<RoomLink>();
        if (link != null) link.Room.Settings.PlayerName = name;
        Say(Word("mpSaySignedIn", "Signed in as {0}", name));
        var service = Engine.Services.Get<GameService>();
        if (service.Server == null) return;
        Say(Word("mpSaySigningIn", "Signing in to the game service as {0}...", name));
        service.SignIn(name, r =>
        {
            if (r.Ok) Say(Word("mpSayServiceIn", "Signed in to the game service as {0}", r.Value!.Name));
            else if (!r.Reached) Say(Word("mpSaySignedIn", "Signed in as {0}", name) + " - " + OfflineLine(service));
            else Say(r.Error);
        });
    }

    /// <summary>The notice's way out: leaves the room and goes back to the menu.</summary>
    public void MenuyeDon()
    {
        Engine.Services.Find<RoomLink>()?.Leave();
        Engine.Clock.Scale = 1;
        Engine.LoadScene(SceneCatalog.Menu);
    }

    public void CikisYap()
    {
        Engine.Services.Get<GameService>().SignOut();
        Engine.Services.Find<RoomLink>()?.Leave();
        Engine.LoadScene(SceneCatalog.Consent);
    }

    /// <summary>Quick match: join a room found on the network, else open one and wait for a player.</summary>
    public void EsBul()
    {
        Panel?.SetActive(true);
        Guarded(() =>
        {
            sInstance = new CokOyuncuBaglanti();
            Say(Searching);
            Panel?.SetActive(true);
            FriendPanel?.SetActive(false);
            if (UseService) Room.MeetThroughService(null);
            else Room.QuickMatch();
        });
    }

    /// <summary>Opens the friend panel: host a room and tell its address, or type the friend's.</summary>
    public void PlaywithFriend()
    {
        Panel?.SetActive(true);
        FriendPanel?.SetActive(true);
        AddressField?.Focus();
        Say(Word("mpSayFriend", "Host a room and tell your friend its address, or type theirs"));
    }

    /// <summary>Lists the invitations waiting at the game service, or without it the rooms waiting on the network.</summary>
    public void CheckInvitation()
    {
        Guarded(() =>
        {
            Say(CheckingInvitations);
            Panel?.SetActive(true);
            if (!UseService)
            {
                _listingInvitations = false;
                Room.ListRooms();
                return;
            }
            _listingInvitations = true;
            _invitations.Clear();
            ShowRooms();
            Engine.Services.Get<GameService>().Invitations(r =>
            {
                if (!r.Ok) { Say(r.Reached ? r.Error : OfflineLine(Engine.Services.Get<GameService>())); return; }
                _invitations.Clear();
                _invitations.AddRange(r.Value!.Take(RoomRows?.Length ?? 4));
                Say(_invitations.Count == 0 ? Word("mpSayNoInvitations", "No invitations for you yet")
                    : Word("mpSayInvitations", "{0}: click one to accept, x declines", CheckingInvitations));
                ShowRooms();
            });
        });
    }

    /// <summary>Invites a player by name to a room of two; the friend sees it under their invitations.</summary>
    public void DavetEtIsim()
    {
        var name = (AddressField?.Text ?? "").Trim();
        if (!UseService) { Say(OfflineLine(Engine.Services.Get<GameService>())); return; }
        if (name.Length == 0) { Say(Word("mpSayInviteWho", "Type your friend's player name, then press Invite")); return; }
        Engine.Services.Get<GameService>().Invite(name, r =>
        {
            if (!r.Ok) { Say(r.Reached ? r.Error : OfflineLine(Engine.Services.Get<GameService>())); return; }
            Say(Word("mpSayInvited", "Invited {0} - waiting for them to accept", name));
            Room.MeetThroughService(r.Value!.Code);
        });
    }

    /// <summary>Accepts invitation number <paramref name="index"/> of the list and joins its room.</summary>
    public void KabulEt(int index)
    {
        if (index < 0 || index >= _invitations.Count) return;
        var invitation = _invitations[index];
        Engine.Services.Get<GameService>().Accept(invitation.Id, r =>
        {
            if (!r.Ok) { Say(r.Reached ? r.Error : OfflineLine(Engine.Services.Get<GameService>())); return; }
            Say(Word("mpSayJoining", "Joining {0}...", invitation.From));
            Room.MeetThroughService(r.Value!.Code);
        });
        _invitations.RemoveAt(index);
        ShowRooms();
    }

    /// <summary>Declines invitation number <paramref name="index"/>; its sender is told.</summary>
    public void RedEt(int index)
    {
        if (index < 0 || index >= _invitations.Count) return;
        var invitation = _invitations[index];
        _invitations.RemoveAt(index);
        ShowRooms();
        Engine.Services.Get<GameService>().Decline(invitation.Id, r =>
            Say(r.Ok ? Word("mpSayDeclined", "Declined {0}'s invitation", invitation.From) : r.Error));
    }

    /// <summary>Rooms and invitations go through the game service once signed in to one that answers.</summary>
    bool UseService
    {
        get
        {
            var s = Engine.Services.Get<GameService>();
            return s.SignedIn && s.State != ServiceState.Unreachable;
        }
    }

    public void DavetEt() => CreateWithInvitationScreen();

    /// <summary>Opens a room for a friend and shows its code (through the game service) or its address to give them.</summary>
    public void CreateWithInvitationScreen()
    {
        sInstance = new CokOyuncuBaglanti();
        if (UseService)
        {
            Engine.Services.Get<GameService>().CreateRoom(r =>
            {
                if (!r.Ok) { Say(r.Reached ? r.Error : OfflineLine(Engine.Services.Get<GameService>())); return; }
                Say(Word("mpSayRoomCode", "Room code {0} - give it to your friend; they type it and press Join", r.Value!.Code));
                Room.MeetThroughService(r.Value.Code);
            });
            return;
        }
        Guarded(() =>
        {
            var link = Room;
            if (!link.Host() && !link.Host(0)) return;
            Say(Word("mpSayHostingFriend", "Room open at {0} - waiting for your friend", Shareable(link.Room)));
        });
    }

    /// <summary>Joins the room whose address the player typed.</summary>
    public void ArkadasaKatil()
    {
        var text = AddressField?.Text ?? "";
        if (UseService && IsRoomCode(text))
        {
            Say(Word("mpSayJoiningCode", "Joining room {0}...", text.Trim().ToUpperInvariant()));
            Room.MeetThroughService(text.Trim());
            return;
        }
        if (!RoomSearchTarget.TryParseRoomAddress(text, out var room))
        {
            Say(Word("mpSayAddress", "Type the room's address as HOST:PORT, for example 192.168.1.20:47820"));
            return;
        }
        Guarded(() =>
        {
            Say(Word("mpSayJoining", "Joining {0}...", room.ToString()));
            Room.Join(room);
        });
    }

    /// <summary>Joins room number <paramref name="index"/> of the list found (accepts that invitation).</summary>
    public void OdayaKatil(int index)
    {
        if (_listingInvitations) { KabulEt(index); return; }
        var link = Engine.Services.Find<RoomLink>();
        if (link == null || index < 0 || index >= link.Found.Count) return;
        var room = link.Found[index];
        Guarded(() =>
        {
            Say(Word("mpSayJoining", "Joining {0}...", room.HostName));
            link.Join(room.Address);
        });
    }

    /// <summary>Accepts the first invitation listed; with none listed, opens the leaderboard screen.</summary>
    public void KabulEt()
    {
        if (_listingInvitations && _invitations.Count > 0) KabulEt(0);
        else SkorTahtasınıGöster();
    }

    /// <summary>Declines the first invitation listed; with none, the rooms found are forgotten.</summary>
    public void RedEt()
    {
        if (_listingInvitations && _invitations.Count > 0) { RedEt(0); return; }
        var link = Engine.Services.Find<RoomLink>();
        if (link == null) return;
        link.Found.Clear();
        ShowRooms();
    }

    public void SkorTahtasınıGöster()
    {
        if (BestTimes != null) BestTimes.Show();
        else Log.Warn("no leaderboard screen in this scene");
    }

    /// <summary>Closes the panel; a room still waiting or searching is given up.</summary>
    public void BackMulti()
    {
        Panel?.SetActive(false);
        var link = Engine.Services.Find<RoomLink>();
        if (link != null && link.Room.Phase != RoomPhase.Connected) link.Leave();
    }

    /// <summary>Reports a time in seconds to the board in <see cref="süreliSkorTablosu"/>, in milliseconds.</summary>
    public void skorEkle(float scoree)
    {
        float product = scoree * 1000.0f;
        long score = (long)product;
        _reported ??= _ => { };
        Engine.Services.Get<Leaderboards>().ReportScore(score, süreliSkorTablosu, _reported);
    }

    /// <summary>The score <see cref="skorEkle"/> reports for a time.</summary>
    public static long ScoreOf(float scoree)
    {
        float product = scoree * 1000.0f;
        return (long)product;
    }

    /// <summary>The first profile whose identifier equals <paramref name="userID"/> exactly, or null.</summary>
    public static T? FindUser<T>(T[] users, string userID, Func<T, string> id) where T : class
    {
        foreach (var u in users) if (id(u) == userID) return u;
        return null;
    }

    /// <summary>
    /// The player named exactly <paramref name="userID"/>: asked of the game service's player search when it has a
    /// server (the answer comes through the service's poll, never within a frame); with no server, or none
    /// answering, the first of <paramref name="users"/> of that name, as offline.
    /// </summary>
    public static void FindUser(GameService service, ServicePlayer[] users, string userID, Action<ServicePlayer?> found)
    {
        if (service.Server == null) { found(FindUser(users, userID, u => u.Name)); return; }
        service.FindPlayers(userID, r => found(r.Ok ? FindUser([.. r.Value!], userID, p => p.Name) : FindUser(users, userID, u => u.Name)));
    }

    // ---- room callbacks ----

    public void OnRoomConnected(bool odayaBaglanildiMi)
    {
        if (!odayaBaglanildiMi) return;
        var link = Engine.Services.Find<RoomLink>();
        if (link != null)
        {
            Say(Word("mpSayIn", "{0} is in: loading the race...", link.Room.PeerName.Length > 0 ? link.Room.PeerName : Word("mpSomeRider", "A rider")));
            link.StartRace();
        }
        else Engine.LoadScene(SceneCatalog.TwoPlayer);
    }

    public void OnLeftRoom() => ShowNotice();
    public void OnPeersConnected(string[] participantIds) => ShowNotice();
    public void OnPeersDisconnected(string[] participantIds) => ShowNotice();
    /// <summary>Shows how far the room's set-up has come (searching, paired, introduced, connected).</summary>
    public void OnRoomSetupProgress(float progress)
    {
        if (Progress == null) return;
        Progress.Text = progress is > 0 and < 1
            ? Word("mpSetup", "Setting up the room: {0} %", ((int)(progress * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture))
            : "";
    }

    /// <summary>Nobody came to the quick match in time.</summary>
    public void OnNobodyCame()
    {
        Say(Word("mpSayNobodyCame", "Nobody came to race in time: try again later, or play with a friend"));
        OnRoomSetupProgress(0);
    }

    /// <summary>The game service queued this game: nobody yet.</summary>
    public void OnServiceWaiting(int seconds) => Say(Searching);

    /// <summary>The game service paired this game with another.</summary>
    public void OnServiceMatched(string name) => Say(Word("mpSayMatched", "Found {0}: connecting...", name));

    /// <summary>Says whether the race runs straight to the other game or through the game service's relay.</summary>
    public void OnPathChanged(bool relay)
    {
        Say(relay ? Word("mpSayRelay", "Connected through the game service's relay") : Word("mpSayDirect", "Connected directly to the other game"));
        if (Progress != null) Progress.Text = "";
    }

    /// <summary>A failure the player should read: shown in the status line.</summary>
    public void ShowFailure(string description) => Say(description);

    void ShowNotice()
    {
        FindCanvas();
        if (canvas != null && canvas.ChildCount > NoticeChild) canvas.GetChild(NoticeChild).Object.SetActive(true);
    }

    /// <summary>Applies one race message of the other game. Nothing it receives can throw or move a bike to a non-number.</summary>
    public void OnRealTimeMessageReceived(bool guvenilirMi, string gondericiID, ReadOnlySpan<byte> data)
    {
        FindOpponent();
        FindCanvas();
        if (RaceMessage.TryRead(data, out var m) != RaceMessageFault.None) return;
        switch (m.Kind)
        {
            case RaceMessageKind.Position:
                if (!m.IsFinite || Bike is not { } bike) return;
                var p = new Vector3(m.X, m.Y, m.Z);
                bike.Position = p;
                if (_body != null) _body.gelenKonum = p;
                break;
            case RaceMessageKind.Rotation:
                if (!m.IsFinite || Bike is not { } turned) return;
                turned.EulerAngles = new Vector3(m.X, m.Y, m.Z);
                break;
            case RaceMessageKind.Finish:
                Log.Info("room: the other rider finished");
                OpponentFinished = true;
                if (canvas != null && canvas.ChildCount > OpponentFinishedChild) canvas.GetChild(OpponentFinishedChild).Object.SetActive(true);
                Reklam.InsterstitialGoster();
                break;
            case RaceMessageKind.Start:
                var countdown = canvas?.Object.GetComponent<gerisay>();
                Log.Info($"room: the other rider is at the start{(countdown == null ? " (no countdown here)" : "")}");
                if (countdown != null) countdown.Basla = true;
                break;
        }
    }

    Transform? Bike => digerOyuncu != null && digerOyuncu.ChildCount > 0 ? digerOyuncu.GetChild(0) : null;

    void FindOpponent()
    {
        if (digerOyuncu != null && !digerOyuncu.Object.IsDestroyed) return;
        digerOyuncu = Engine.FindWithTag(OpponentTag)?.Transform;
        _body = null;
        if (digerOyuncu == null) return;
        for (int i = 0; i < digerOyuncu.ChildCount && _body == null; i++) _body = digerOyuncu.GetChild(i).Object.GetComponent<MPIkinciOyuncu>();
    }

    void FindCanvas()
    {
        if (canvas != null && !canvas.Object.IsDestroyed) return;
        canvas = Engine.FindWithTag(CanvasTag)?.Transform;
    }

    // ---- helpers ----

    void Guarded(Action steps)
    {
        try { steps(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Say(e.Message);
        }
    }

    string Word(string word, string fallback, string value = "") =>
        Words?.Word(word, fallback, value) ?? fallback.Replace("{0}", value);

    void Say(string text)
    {
        if (te != null) te.Text = text;
    }

    void ShowRooms()
    {
        if (RoomRows == null) return;
        var found = Engine.Services.Find<RoomLink>()?.Found;
        for (int i = 0; i < RoomRows.Length; i++)
        {
            var row = RoomRows[i];
            bool on;
            if (_listingInvitations)
            {
                on = i < _invitations.Count;
                row.Text = on ? Word("mpInvitationRow", "from {0}", _invitations[i].From) : "";
            }
            else
            {
                on = found != null && i < found.Count;
                row.Text = on ? $"{found![i].HostName}   {found[i].Address}" : "";
            }
            row.Transform.Parent?.Object.SetActive(on);
            if (DeclineButtons != null && i < DeclineButtons.Length) DeclineButtons[i].SetActive(on && _listingInvitations);
        }
    }

    /// <summary>A room code as the service makes them: six letters and digits.</summary>
    public static bool IsRoomCode(string text)
    {
        text = text.Trim();
        return text.Length == 6 && text.All(char.IsAsciiLetterOrDigit);
    }

    /// <summary>The game service's one line on the panel.</summary>
    void ShowService()
    {
        if (_service == null) return;
        SignOutButton?.SetActive(_service.SignedIn);
        if (RoomsCaption != null)
            RoomsCaption.Text = _service.SignedIn ? Word("mpInvitations", "Invitations") : Word("mpRooms", "Rooms nearby");
        InviteButton?.SetActive(_service.SignedIn);
        if (ServiceLine == null) return;
        var s = _service;
        ServiceLine.Text = s.State switch
        {
            ServiceState.NoServer or ServiceState.Unreachable => OfflineLine(s),
            _ when s.Player != null => Word("mpServiceIn", "Game service: signed in as {0}", s.Player.Name),
            _ => Word("mpServiceOut", "Game service at {0}: sign in to play anyone and rank worldwide", s.Server!.Authority),
        };
    }

    string OfflineLine(GameService s) => s.Server == null
        ? Word("mpServiceNone", "Game service offline (no server set): rooms on this network, local best times")
        : Word("mpServiceDown", "Game service offline ({0}): rooms on this network, local best times", s.Problem);

    /// <summary>The address a friend types: the machine's network address, or loopback for a room kept on this machine.</summary>
    static string Shareable(RoomService room)
    {
        var bind = room.Settings.Bind;
        var address = IPAddress.Any.Equals(bind) ? NetworkAddresses.FirstLanAddress() ?? IPAddress.Loopback : bind;
        return new IPEndPoint(address, room.LocalPort).ToString();
    }
}
