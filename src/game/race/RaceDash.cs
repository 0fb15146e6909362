using System.Globalization;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Race;

/// <summary>
/// The race readouts beside the clock: speed in km/h, checkpoint n/N, a progress bar along the course with the
/// ghost's place on it and the metres left, the course's best time, and at every checkpoint the gap to the best
/// run there (green ahead, red behind). Texts change only when what they show changes, without making strings.
/// </summary>
public sealed class RaceDash : Component
{
    public const float SplitShownSeconds = 4f;
    public static readonly Rgba Ahead = Palette.Go, Behind = Rgba.Hex(0xEB5757), Even = Rgba.White;

    public RigidBody? Body;
    public ZerbikTest? Bike;
    public keyboardControls? Ride;
    public GhostRecorder? Recorder;
    public GhostRider? Ghost;
    public RoadSpline? Road;
    public float FinishDistance = 1;
    public int Checkpoints;

    /// <summary>The course's best time from its leaderboard, for when no ghost has been kept (seconds, or +∞).</summary>
    public float BoardBest = float.PositiveInfinity;

    public UiText? Speed, Checkpoint, Left, Best, Split;
    public UiImage? Progress;
    public UiRect? GhostMark;

    // Captions in the race's language (set with SetWords; kept as strings so nothing is made per frame).
    string _checkCaption = "检查点 ", _bestCaption = "最佳 ", _metresBefore = "", _metresAfter = " 米";

    /// <summary>The captions in a language: "checkpoint", "best" and the metres left with "{0}" for the number.</summary>
    public void SetWords(string checkpoint, string best, string metres)
    {
        _checkCaption = checkpoint + " ";
        _bestCaption = best + " ";
        int at = metres.IndexOf("{0}", StringComparison.Ordinal);
        (_metresBefore, _metresAfter) = at < 0 ? ("", " " + metres) : (metres[..at], metres[(at + 3)..]);
        _shownCheck = _shownLeft = -1;
        _shownBest = float.NaN;
    }

    /// <summary>Distance along the road reached, metres.</summary>
    public float Along { get; private set; }

    int _shownSpeed = -1, _shownCheck = -1, _shownLeft = -1;
    float _shownBest = float.NaN, _splitUntil = float.NegativeInfinity;
    bool _tracking;
    readonly char[] _buffer = new char[48];

    protected override void BeforeFirstFrame()
    {
        if (Recorder != null) Recorder.CheckpointPassed += ShowSplit;
        Split?.Object.SetActive(false);
    }

    protected override void Destroyed()
    {
        if (Recorder != null) Recorder.CheckpointPassed -= ShowSplit;
    }

    protected override void EveryFrame()
    {
        ShowSpeed();
        ShowCheckpoint();
        ShowProgress();
        ShowBest();
        if (Split != null && Split.Object.ActiveSelf && Clock.RealTime > _splitUntil) Split.Object.SetActive(false);
    }

    void ShowSpeed()
    {
        // Until go the bike only settles on its springs: it stands still.
        int kmh = Ride != null && Ride.ControlsHeld ? 0 : (int)MathF.Round(SpeedHelper.Kmh(Body?.Velocity.Length() ?? 0));
        if (kmh == _shownSpeed || Speed == null) return;
        _shownSpeed = kmh;
        kmh.TryFormat(_buffer, out int n, provider: CultureInfo.InvariantCulture);
        Speed.SetText(_buffer.AsSpan(0, n));
    }

    void ShowCheckpoint()
    {
        int passed = Math.Clamp(Prefs.GetInt(PrefKeys.Check), 0, Checkpoints);
        if (passed == _shownCheck || Checkpoint == null) return;
        _shownCheck = passed;
        Checkpoint.SetText(_buffer.AsSpan(0, CheckpointText(_buffer, passed, Checkpoints, _checkCaption)));
    }

    /// <summary>"检查点 2/3".</summary>
    public static int CheckpointText(Span<char> into, int passed, int of, string caption = "检查点 ")
    {
        caption.CopyTo(into);
        int n = caption.Length;
        passed.TryFormat(into[n..], out int a, provider: CultureInfo.InvariantCulture); n += a;
        into[n++] = '/';
        of.TryFormat(into[n..], out int b, provider: CultureInfo.InvariantCulture); n += b;
        return n;
    }

    void ShowProgress()
    {
        var road = Road;
        if (road == null || Bike == null) return;
        var pos = Bike.Transform.Position;
        Along = _tracking ? road.ClosestDistance(pos, Along, 30f) : road.ClosestDistance(pos);
        _tracking = true;
        float share = Math.Clamp(Along / FinishDistance, 0, 1);
        if (Progress != null) Progress.Fill = share;
        int left = (int)MathF.Max(0, FinishDistance - Along);
        if (left != _shownLeft && Left != null)
        {
            _shownLeft = left;
            _metresBefore.CopyTo(_buffer);
            int n = _metresBefore.Length;
            left.TryFormat(_buffer.AsSpan(n), out int digits, provider: CultureInfo.InvariantCulture);
            n += digits;
            _metresAfter.CopyTo(_buffer.AsSpan(n));
            n += _metresAfter.Length;
            Left.SetText(_buffer.AsSpan(0, n));
        }
        if (GhostMark != null)
        {
            bool on = Ghost != null && Ghost.Showing;
            if (GhostMark.Object.ActiveSelf != on) GhostMark.Object.SetActive(on);
            if (on)
            {
                float g = road.ClosestDistance(Ghost!.Transform.Position, Along, 400f);
                var parent = GhostMark.Transform.Parent?.Object.GetComponent<UiRect>();
                float width = parent?.Size.X ?? 0;
                GhostMark.Offset = new Vector2(Math.Clamp(g / FinishDistance, 0, 1) * width, GhostMark.Offset.Y);
            }
        }
    }

    void ShowBest()
    {
        float best = Recorder?.Best?.Time ?? BoardBest;
        if (best.Equals(_shownBest) || Best == null) return;
        _shownBest = best;
        var caption = _bestCaption;
        caption.CopyTo(_buffer);
        int n = caption.Length;
        if (float.IsFinite(best))
            n += TimeText.Write(_buffer.AsSpan(n), TimeText.Part(TimeText.Minutes(best)), TimeText.Part(TimeText.Seconds(best)), TimeText.Part(TimeText.Hundredths(best)));
        else { "--:--:--".CopyTo(_buffer.AsSpan(n)); n += 8; }
        Best.SetText(_buffer.AsSpan(0, n));
    }

    /// <summary>At a checkpoint: the gap to the best run's time there, or this run's time when there is none.</summary>
    void ShowSplit(int check, float clock)
    {
        if (Split == null) return;
        var best = Recorder?.Best;
        float bestAt = best != null && check - 1 < best.Splits.Length ? best.Splits[check - 1] : 0;
        int n;
        if (bestAt > 0)
        {
            float gap = clock - bestAt;
            n = GapText(_buffer, gap);
            Split.Color = GapColor(gap);
        }
        else
        {
            n = TimeText.Write(_buffer, TimeText.Part(TimeText.Minutes(clock)), TimeText.Part(TimeText.Seconds(clock)), TimeText.Part(TimeText.Hundredths(clock)));
            Split.Color = Even;
        }
        Split.SetText(_buffer.AsSpan(0, n));
        Split.Object.SetActive(true);
        _splitUntil = Clock.RealTime + SplitShownSeconds;
    }

    /// <summary>Ahead of the best run is green, behind it red, level white.</summary>
    public static Rgba GapColor(float gap) => gap < 0 ? Ahead : gap > 0 ? Behind : Even;

    /// <summary>"-1.35" ahead, "+0.20" behind, in seconds with hundredths.</summary>
    public static int GapText(Span<char> into, float gap)
    {
        into[0] = gap < 0 ? '-' : '+';
        MathF.Abs(gap).TryFormat(into[1..], out int n, "0.00", CultureInfo.InvariantCulture);
        return n + 1;
    }
}
