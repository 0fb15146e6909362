using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The two-player race's result: when this rider crosses the line, the finish's panel says who won (the one
/// whose finish message came first), shows this rider's own time and the coin balance the duel left as it
/// was, and the standing plate goes so that it doesn't sit over the banner.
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
    bool _wasArmed = true;

    /// <summary>Whether this rider won the race just finished.</summary>
    public bool Won { get; private set; }

    protected override void Created()
    {
        if (Labels != null) Labels.Written += item => { if (item.youlose.Length > 0) _lose = item.youlose; };
    }

    protected override void EveryFrame() => Check();

    protected override void AfterEveryFrame() => Check();

    void Check()
    {
        if (Finish == null) return;
        bool armed = Finish.once;
        if (_wasArmed && !armed) Show();
        _wasArmed = armed;
    }

    void Show()
    {
        Won = Room == null || !Room.OpponentFinished;
        Standing?.SetActive(false);
        var panel = Finish!.BitisPanel;
        if (!Won && panel != null && panel.ChildCount > 1)
        {
            var banner = panel.GetChild(1).Object.GetComponentInChildren<UiText>(includeInactive: true);
            if (banner != null) banner.Text = _lose;
        }
        float t = Finish.Ride?.Timer ?? 0;
        if (Finish.zaman != null) Finish.zaman.Text = TimeText.Format(t);
        if (Finish.Dollar != null) Finish.Dollar.Text = Prefs.GetInt(PrefKeys.Money).ToString(CultureInfo.InvariantCulture);
        Log.Info($"duel: finished in {t:F2} s, {(Won ? "won" : "lost")}");
    }
}
