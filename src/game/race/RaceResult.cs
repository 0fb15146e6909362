using System.Globalization;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Race;

/// <summary>
/// What the result panel says about the run beside its time: whether it is a new best and by how much (or how far
/// behind the best it was), the gap to the best run at every checkpoint, and the falls and respawns on the way.
/// A solo race's banner says the course is done; only the two-player race says who won.
/// </summary>
public sealed class RaceResult : Component
{
    public const string FinishedText = "完成！", NewBestText = "新纪录！快了 {0} 秒", FirstBestText = "首个纪录！",
        BehindText = "比最佳慢 {0} 秒", SplitsText = "分段", TallyText = "摔倒 {0} 次 · 复位 {1} 次";

    public GhostRecorder? Recorder;
    public finish? Finish;
    public ZerbikTest? Bike;
    public keyboardControls? Ride;
    public GameWords? Words;

    /// <summary>The race canvas, whose words the texts follow.</summary>
    public Transform? Canvas;

    /// <summary>The course's best from its leaderboard, for when no ghost was kept (seconds, or +∞).</summary>
    public float BoardBest = float.PositiveInfinity;

    /// <summary>The banner's text, the verdict under the time, one label per checkpoint, and the falls line.</summary>
    public UiText? Banner, Verdict, Tally, SplitsCaption;
    public UiText[] Splits = Array.Empty<UiText>();

    /// <summary>Falls and respawns since the clock last started from 0.</summary>
    public int Falls { get; private set; }
    public int Respawns { get; private set; }

    GhostRun? _best;
    bool _wasCrashed;
    float _lastClock;

    protected override void BeforeFirstFrame()
    {
        Words ??= Canvas?.Object.GetComponent<GameWords>();
        if (Finish != null) Finish.Keeping += Show;
        if (Bike != null) Bike.Restarted += Respawned;
    }

    protected override void Destroyed()
    {
        if (Finish != null) Finish.Keeping -= Show;
        if (Bike != null) Bike.Restarted -= Respawned;
    }

    // Before each step's physics: the best as it stood before a finish in that step replaces it.
    protected override void EveryPhysicsStep()
    {
        var r = Recorder;
        if (r != null) _best = r.ShowsOther ? r.Kept : r.Best;
        var bike = Bike;
        if (bike == null) return;
        if (bike.crashed && !_wasCrashed) Falls++;
        _wasCrashed = bike.crashed;
        float clock = Ride?.Timer ?? 0;
        if (clock < _lastClock) Falls = Respawns = 0; // the clock started over: a new run
        _lastClock = clock;
    }

    void Respawned()
    {
        // A restart from the pause panel sets the clock back to 0 first: that is a new run, not a respawn.
        if ((Ride?.Timer ?? 0) <= 0) Falls = Respawns = 0;
        else Respawns++;
    }

    string Word(string key, string fallback) => Words?.Word(key, fallback) ?? fallback;

    void Show(float time)
    {
        if (Banner != null) Banner.Text = Word("resultFinished", FinishedText);
        float before = _best?.Time ?? BoardBest;
        var (text, good) = VerdictOf(time, before);
        if (Verdict != null) { Verdict.Text = text; Verdict.Color = good ? RaceDash.Ahead : RaceDash.Behind; }
        var mine = Recorder != null ? Recorder.Splits : ReadOnlySpan<float>.Empty;
        for (int k = 0; k < Splits.Length; k++)
        {
            var label = Splits[k];
            float at = k < mine.Length ? mine[k] : 0;
            float then = _best != null && k < _best.Splits.Length ? _best.Splits[k] : 0;
            label.Object.SetActive(at > 0);
            if (at <= 0) continue;
            label.Text = SplitText(k + 1, at, then);
            label.Color = then <= 0 ? Palette.Ink : at <= then ? RaceDash.Ahead : RaceDash.Behind;
        }
        if (Tally != null) Tally.Text = TallyOf(Falls, Respawns);
        if (SplitsCaption != null) SplitsCaption.Text = Word("resultSplits", SplitsText);
    }

    /// <summary>"New best, 0.23 s faster", "first best", or "0.45 s behind the best"; and whether it is good news.</summary>
    public (string Text, bool Good) VerdictOf(float time, float best)
    {
        if (!float.IsFinite(best) || best <= 0) return (Word("resultFirstBest", FirstBestText), true);
        if (time < best) return (Word("resultNewBest", NewBestText).Replace("{0}", Seconds(best - time)), true);
        return (Word("resultBehind", BehindText).Replace("{0}", Seconds(time - best)), false);
    }

    /// <summary>"2  −0.45" against the best run there, or "2  01:12:40" when the best never passed it.</summary>
    public static string SplitText(int checkpoint, float at, float best) =>
        checkpoint.ToString(CultureInfo.InvariantCulture) + "  " + (best > 0 ? Signed(at - best) : TimeText.Format(at));

    public string TallyOf(int falls, int respawns) =>
        Word("resultTally", TallyText).Replace("{0}", falls.ToString(CultureInfo.InvariantCulture)).Replace("{1}", respawns.ToString(CultureInfo.InvariantCulture));

    static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture);

    static string Signed(float s) => (s < 0 ? "−" : "+") + MathF.Abs(s).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The verdict, the splits and the falls line in the free space of the result card's left column.</summary>
    public static RaceResult Build(Scene scene, SceneObject panel, SceneObject card, int checkpoints)
    {
        // Beside the panel, not on it: the counting runs while the panel is hidden.
        var result = scene.CreateObject("raceResult").Add(new RaceResult { Canvas = panel.Transform.Parent });
        result.Banner = panel.Transform.Find("banner/winText")?.Object.GetComponent<UiText>();
        // The column's left edge is at x = -500, as the time's.
        result.Verdict = card.Label("verdict", "", Anchor.Center, new(-300, 45), new(400, 34), 26, Palette.Go, TextAlign.Left).Get<UiText>();
        result.SplitsCaption = card.Label("splitsCaption", SplitsText, Anchor.Center, new(-460, 80), new(80, 28), 22, Palette.InkSoft, TextAlign.Left).Get<UiText>();
        const int PerRow = 4;
        var splits = new UiText[checkpoints];
        for (int k = 0; k < checkpoints; k++)
        {
            var at = new Vector2(-363 + k % PerRow * 96, 80 + k / PerRow * 28);
            splits[k] = card.Label($"split{k + 1}", "", Anchor.Center, at, new(94, 28), 22, Palette.Ink, TextAlign.Left).Get<UiText>();
        }
        result.Splits = splits;
        float tallyY = 80 + ((checkpoints + PerRow - 1) / PerRow) * 28 + 6;
        result.Tally = card.Label("tally", "", Anchor.Center, new(-300, tallyY), new(400, 28), 22, Palette.InkSoft, TextAlign.Left).Get<UiText>();
        return result;
    }
}
