using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Saved;
using PedalPeak.Words;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The two-player race's result: when this rider crosses the line, the finish's panel says who won, shows this
/// rider's own time and the coin balance the duel left as it was, and the standing plate goes so that it
/// doesn't sit over the banner. The faster race clock wins; until the other game has told its clock, the one
/// whose finish message came first. Two finishes that cross on the way are put right when the clock arrives;
/// equal clocks go to the room's host, so both games always agree.
/// </summary>
public sealed class DuelResult : Component
{
    public const string LoseFallback = "你输了！";

    public finish? Finish;
    public CokOyuncuBaglanti? Room;
    /// <summary>The standing line's plate, hidden once this rider is through.</summary>
    public SceneObject? Standing;
    /// <summary>The race's label loader: the loser's text is its record's youlose.</summary>
    public ItemLoader? Labels;

    string _lose = LoseFallback;
    bool _wasArmed = true, _shown;

    /// <summary>Whether this rider won the race just finished.</summary>
    public bool Won { get; private set; }

    protected override void Created()
    {
        if (Labels != null) Labels.Written += item => { if (item.youlose.Length > 0) _lose = item.youlose; };
        if (Room != null) Room.OpponentTimeArrived += () => { if (_shown) Judge(); };
    }

    protected override void EveryFrame() => Check();

    protected override void AfterEveryFrame() => Check();

    void Check()
    {
        if (Finish == null) return;
        bool armed = Finish.once;
        if (_wasArmed && !armed) Show();
        if (armed) _shown = false;
        _wasArmed = armed;
    }

    void Show()
    {
        _shown = true;
        Standing?.SetActive(false);
        float t = OwnTime;
        if (Finish!.zaman != null) Finish.zaman.Text = TimeText.Format(t);
        if (Finish.Dollar != null) Finish.Dollar.Text = Prefs.GetInt(PrefKeys.Money).ToString(CultureInfo.InvariantCulture);
        Engine.Services.Find<RoomLink>()?.Room.SendFinishTime(t);
        _judged = false;
        Judge();
    }

    float OwnTime => Finish?.Ride?.Timer ?? 0;

    void Judge()
    {
        bool won = Decide(OwnTime, Room?.OpponentTime, Room?.OpponentFinished ?? false, Engine.Services.Find<RoomLink>()?.Room.IsHost ?? true);
        bool first = !_judged;
        _judged = true;
        if (!first && won == Won) return;
        Won = won;
        var panel = Finish?.BitisPanel;
        if (panel != null && panel.ChildCount > 1 && panel.GetChild(1).Object.GetComponentInChildren<UiText>(includeInactive: true) is { } banner)
            banner.Text = won ? finish.WinText : _lose;
        Log.Info($"duel: finished in {OwnTime:F2} s, {(won ? "won" : "lost")}{(Room?.OpponentTime is float o ? $" (the other rider: {o:F2} s)" : "")}");
    }

    bool _judged;

    /// <summary>Who won: the faster clock once known (equal clocks to the host), else the first finish message.</summary>
    public static bool Decide(float own, float? other, bool otherFinishedFirst, bool isHost)
    {
        if (other is float o)
        {
            long a = (long)Math.Round(own * 1000.0), b = (long)Math.Round(o * 1000.0);
            return a != b ? a < b : isHost;
        }
        return !otherFinishedFirst;
    }
}
