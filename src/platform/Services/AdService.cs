using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;

namespace PedalPeak.Platform.Services;

/// <summary>
/// The advertising and player-compliance service, local on the desktop. It keeps the state of what it shows
/// (pages, interstitial card, rewarded video); the game's overlay draws that state. Videos and cards run on
/// real time, so pausing the game doesn't stall them, and a watched video raises its reward event later.
/// A card the game asks for comes up on the service's next tick, once no hold (<see cref="HoldCards"/>) is
/// running, play has stopped (<see cref="PlayRunning"/>) and the player's hands have been still for a moment;
/// while a card or video is up it takes the keyboard and gamepad, so nothing reaches the game below.
/// Like an ad network, the service decides whether a card is ready: at most one per <see cref="CardGap"/>
/// seconds, none on the first visit of a place (a scene), never two in a row from the same place.
/// </summary>
public sealed class AdService : IEngineSystem
{
    public enum Page { None, PrivacyPolicy, CustomerService }

    /// <summary>On: adverts show and take their time. Instant: videos reward at once (tests, the bot). Off: nothing shows.</summary>
    public enum AdMode { On, Instant, Off }

    public const float InterstitialCloseDelay = 2f;
    public const float VideoLength = 5f;

    /// <summary>A card waits until no key or button has been pressed or held for this long (real seconds)...</summary>
    public const float QuietBeforeCard = 0.4f;

    /// <summary>...but no longer than this once everything else lets it show.</summary>
    public const float QuietWaitLimit = 3f;

    /// <summary>A press this soon after a card came up was aimed at the game: the card gives way and the press goes through.</summary>
    public const float GiveWaySeconds = 0.3f;

    readonly Dictionary<string, Action<string>> _rewards = new();
    float _now;
    float _lastCardEnd = float.NegativeInfinity;
    float _lastPress = float.NegativeInfinity;
    float _readySince = float.NaN;
    int _place = -1, _lastCardPlace = int.MinValue;
    readonly Dictionary<int, int> _visits = new();
    readonly Queue<string> _pendingInstant = new();

    /// <summary>Real seconds from the end of one card to the next one the service accepts.</summary>
    public float CardGap { get; set; } = 180f;

    /// <summary>The first visit of each place shows no card (the player has only just arrived).</summary>
    public bool QuietFirstVisits { get; set; } = true;

    /// <summary>False: every card asked for is ready (no gap, visit or place rule; tests and screenshots). Manners still hold.</summary>
    public bool Capped { get; set; } = true;

    /// <summary>
    /// Set by the game: true while play is on (a race clock counting, a countdown counting). An accepted card
    /// waits until it is false; with nothing set, play never holds a card.
    /// </summary>
    public Func<bool>? PlayRunning { get; set; }

    /// <summary>The place requests come from: the engine enters the scene's build index on every activation.</summary>
    public int Place => _place;

    public void EnterPlace(int place)
    {
        _place = place;
        _visits[place] = _visits.GetValueOrDefault(place) + 1;
    }

    /// <summary>Something of the service is over the game: a card, a video or a page.</summary>
    public bool Covering => InterstitialShowing || VideoShowing || OpenPage != Page.None;

    /// <summary>Countdowns stand still while this holds: something covers the game or a card is about to.</summary>
    public bool HoldsPlay => Covering || InterstitialPending;

    /// <summary>Real time of the last close asked for before the card could close (the overlay shows it was seen).</summary>
    public float EarlyCloseAt { get; private set; } = float.NegativeInfinity;

    /// <summary>Real seconds until the open card may close.</summary>
    public float CloseIn => InterstitialShowing ? MathF.Max(0, InterstitialCloseDelay - (_now - InterstitialShownAt)) : 0;

    /// <summary>Real time of the service's last tick.</summary>
    public float Now => _now;

    public AdMode Mode { get; set; } = AdMode.On;

    /// <summary>Which of the service's pages is open.</summary>
    public Page OpenPage { get; private set; }

    /// <summary>The service's loading panel; a scene's start hook switches it off.</summary>
    public bool LoadingPanelVisible { get; private set; } = true;

    /// <summary>The service's on-screen log canvas.</summary>
    public bool LogVisible { get; private set; } = true;

    public readonly List<string> LogLines = new();

    // ---- interstitial ----

    public bool InterstitialShowing { get; private set; }

    /// <summary>Asked for and accepted, waiting for its turn (the next tick after any hold).</summary>
    public bool InterstitialPending { get; private set; }

    float _holdUntil = float.NegativeInfinity;
    public float InterstitialShownAt { get; private set; }
    public int InterstitialsShown { get; private set; }

    /// <summary>Every request, shown or not (the cap and the mode decide).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Which house advert the card shows (the overlay picks a course from it).</summary>
    public int InterstitialSeed { get; private set; }

    public bool InterstitialCanClose => InterstitialShowing && _now - InterstitialShownAt >= InterstitialCloseDelay;

    // ---- rewarded video ----

    public bool VideoShowing { get; private set; }
    public string? VideoEvent { get; private set; }
    public float VideoStartedAt { get; private set; }
    public float VideoProgress => VideoShowing ? Math.Clamp((_now - VideoStartedAt) / VideoLength, 0, 1) : 0;

    public event Action? Changed;

    // ---- pages, loading panel, log ----

    public bool ShowPrivacyPage(params string[] args) { Open(Page.PrivacyPolicy); return true; }

    public bool ShowCustomerServicePage(params string[] args) { Open(Page.CustomerService); return true; }

    public void ClosePage() { OpenPage = Page.None; Changed?.Invoke(); }

    public void SetLoadingPanel(bool visible) { LoadingPanelVisible = visible; Changed?.Invoke(); }

    public void SetLogVisible(bool visible) { LogVisible = visible; Changed?.Invoke(); }

    public void WriteLog(string line)
    {
        LogLines.Add(line);
        if (LogLines.Count > 40) LogLines.RemoveAt(0);
        Changed?.Invoke();
    }

    void Open(Page p)
    {
        OpenPage = p;
        WriteLog($"open page {p}");
    }

    // ---- reward events ----

    /// <summary>One handler per event number: a second registration is refused and the first stays.</summary>
    public bool RegisterReward(string number, Action<string> handler)
    {
        if (_rewards.ContainsKey(number)) return false;
        _rewards[number] = handler;
        return true;
    }

    /// <summary>Removes the number's handler, whoever registered it.</summary>
    public void UnregisterReward(string number) => _rewards.Remove(number);

    public bool HasReward(string number) => _rewards.ContainsKey(number);

    void RaiseReward(string number)
    {
        WriteLog($"reward {number}");
        if (_rewards.TryGetValue(number, out var h)) h(number);
    }

    // ---- requests ----

    /// <summary>
    /// Accepts a full-screen card if one is ready (see the class notes); it shows from the next tick on, once
    /// play has stopped, any hold has ended and the player's hands are still.
    /// </summary>
    public bool ShowInterstitial(params string[] args)
    {
        InterstitialRequests++;
        if (Mode != AdMode.On || InterstitialShowing || InterstitialPending || VideoShowing) return false;
        if (Capped)
        {
            if (QuietFirstVisits && _visits.GetValueOrDefault(_place) <= 1) return false;
            if (_place == _lastCardPlace) return false;
            if (_now - _lastCardEnd < CardGap) return false;
        }
        _lastCardPlace = _place;
        _lastCardEnd = _now;
        _readySince = float.NaN;
        InterstitialPending = true;
        return true;
    }

    /// <summary>Keeps a card that is asked for off the screen for this many more real seconds (a fall playing out).</summary>
    public void HoldCards(float realSeconds) => _holdUntil = MathF.Max(_holdUntil, _now + realSeconds);

    /// <summary>
    /// While a card or video is up it has the keyboard and gamepad: Esc (or the pad's back or start button) closes
    /// a card once it may be closed, and the game reads every key as up for the frame. The pointer still works the
    /// service's own buttons, which lie over everything. A press in a card's first moments was meant for the game:
    /// the card goes and the press goes through.
    /// </summary>
    public void TakeInput(InputState input)
    {
        input.Masked = false;
        bool pressed = input.AnyWentDown();
        if (pressed || input.AnyHeld()) _lastPress = _now;
        if (InterstitialShowing && pressed && _now - InterstitialShownAt < GiveWaySeconds)
        {
            InterstitialShowing = false;
            _lastCardEnd = _now;
            WriteLog("interstitial gave way to a press");
            return;
        }
        if (!InterstitialShowing && !VideoShowing) return;
        if (InterstitialShowing && (input.WentDown(Key.Escape) || input.WentDown(PadButton.East) || input.WentDown(PadButton.Start)))
        {
            if (InterstitialCanClose) CloseInterstitial();
            else EarlyCloseAt = _now;
        }
        input.Masked = true;
    }

    /// <summary>Everything but the player's hands lets the pending card show.</summary>
    bool CardMayShow => InterstitialPending && !VideoShowing && _now >= _holdUntil && !(PlayRunning?.Invoke() ?? false);

    void ShowPendingCard()
    {
        InterstitialPending = false;
        InterstitialShowing = true;
        InterstitialShownAt = _now;
        InterstitialSeed = InterstitialsShown++;
        WriteLog("interstitial");
    }

    public void CloseInterstitial()
    {
        if (!InterstitialCanClose) { EarlyCloseAt = _now; return; }
        InterstitialShowing = false;
        _lastCardEnd = _now;
        Changed?.Invoke();
    }

    /// <summary>Plays a rewarded video; watching it to the end raises the reward event named by args[0].</summary>
    public bool ShowRewardedVideo(params string[] args)
    {
        if (args.Length == 0 || Mode == AdMode.Off || VideoShowing) return false;
        if (Mode == AdMode.Instant)
        {
            // Reported on the next tick, as a real service would: never inside the caller's own call.
            _pendingInstant.Enqueue(args[0]);
            return true;
        }
        InterstitialShowing = false;
        InterstitialPending = false;
        VideoShowing = true;
        VideoEvent = args[0];
        VideoStartedAt = _now;
        WriteLog($"video {args[0]}");
        return true;
    }

    /// <summary>The player closes the video before its end: nothing is granted.</summary>
    public void CloseVideo()
    {
        if (!VideoShowing) return;
        var number = VideoEvent!;
        VideoShowing = false;
        VideoEvent = null;
        WriteLog($"video {number} closed early");
    }

    // The frame loop's points: the scene's build index is the place, input after polling, the clock at the frame's end.
    void IEngineSystem.SceneEntered(int buildIndex) => EnterPlace(buildIndex);
    void IEngineSystem.InputReady(InputState input) => TakeInput(input);
    void IEngineSystem.FrameDone(Clock clock) => Tick(clock.RealTime);

    /// <summary>Advances the service's real-time clock once a frame.</summary>
    public void Tick(float realTime)
    {
        _now = realTime;
        while (_pendingInstant.Count > 0) RaiseReward(_pendingInstant.Dequeue());
        if (CardMayShow)
        {
            if (float.IsNaN(_readySince)) _readySince = _now;
            if (_now - _lastPress >= QuietBeforeCard || _now - _readySince >= QuietWaitLimit) ShowPendingCard();
        }
        else _readySince = float.NaN;
        if (VideoShowing && _now - VideoStartedAt >= VideoLength)
        {
            // Watched to the end: the overlay closes and the reward event goes out.
            var number = VideoEvent!;
            VideoShowing = false;
            VideoEvent = null;
            RaiseReward(number);
        }
    }
}
