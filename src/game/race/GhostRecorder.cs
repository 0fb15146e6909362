using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>
/// Records the run for the ghost: the bike's pose at every physics step while the race clock runs, and the clock
/// at every checkpoint. At the finish of a solo race a run faster than the course's best replaces it in the save.
/// A restart that sets the clock back to 0 starts the recording over.
/// </summary>
public sealed class GhostRecorder : Component
{
    /// <summary>Room for this long a race is made at the start, so recording allocates nothing on the way.</summary>
    const float ReservedSeconds = 600f;

    /// <summary>
    /// A run longer than this is no ghost anyone races: recording stops there and the run is not kept, so a race
    /// left running for hours doesn't grow its poses (and the large arrays the collector keeps after them).
    /// </summary>
    public float LongestSeconds = 3 * ReservedSeconds;

    public ZerbikTest? Bike;
    public keyboardControls? Ride;
    public finish? Finish;
    public int Level;
    public float CourseLength;

    /// <summary>Checkpoints after the start.</summary>
    public int Checkpoints;

    /// <summary>Whether a faster run is kept in the save (solo races).</summary>
    public bool Keeps = true;

    /// <summary>The best run so far on this course (what the ghost shows), or null.</summary>
    public GhostRun? Best;

    /// <summary>
    /// Set when the ghost shown is another rider's run picked to race: then the run kept in the save is this one,
    /// and only beating it keeps a new run.
    /// </summary>
    public bool ShowsOther;
    public GhostRun? Kept;

    /// <summary>Raised when a checkpoint is passed, with its number (1 ..) and the race clock.</summary>
    public event Action<int, float>? CheckpointPassed;

    byte[] _poses = Array.Empty<byte>();
    int _steps;
    float[] _splits = Array.Empty<float>();
    float _lastClock;
    int _lastCheck;
    bool _tooLong;

    /// <summary>Race clock at each checkpoint of this run (0 where not yet passed).</summary>
    public ReadOnlySpan<float> Splits => _splits;

    public int RecordedSteps => _steps;

    protected override void BeforeFirstFrame()
    {
        _poses = new byte[(int)(ReservedSeconds / GhostRun.StepSeconds) * GhostRun.BytesPerStep];
        _splits = new float[Math.Max(0, Checkpoints)];
        _lastCheck = Prefs.GetInt(PrefKeys.Check);
        // In the finish's own save step, so coins, score and ghost are kept together or not at all.
        if (Finish != null) Finish.Keeping += OnFinish;
    }

    protected override void Destroyed()
    {
        if (Finish != null) Finish.Keeping -= OnFinish;
    }

    void OnFinish(float time)
    {
        if (Keeps) Finished(time);
    }

    // Every physics step: the pose the bike has at the start of it.
    protected override void EveryPhysicsStep()
    {
        var ride = Ride; var bike = Bike;
        if (ride == null || bike == null || !ride.ClockRunning) return;
        if (ride.Timer < _lastClock) Reset();
        _lastClock = ride.Timer;
        if (_steps >= (int)(LongestSeconds / GhostRun.StepSeconds)) { _tooLong = true; return; }
        if ((_steps + 1) * GhostRun.BytesPerStep > _poses.Length) Array.Resize(ref _poses, _poses.Length * 2);
        GhostRun.Write(_poses.AsSpan(_steps * GhostRun.BytesPerStep), bike.Transform.Position, bike.Transform.EulerAngles);
        _steps++;
    }

    protected override void EveryFrame()
    {
        var ride = Ride;
        if (ride == null) return;
        if (ride.Timer < _lastClock) Reset();
        int check = Prefs.GetInt(PrefKeys.Check);
        if (check != _lastCheck)
        {
            _lastCheck = check;
            if (check >= 1 && check <= _splits.Length)
            {
                _splits[check - 1] = ride.Timer;
                CheckpointPassed?.Invoke(check, ride.Timer);
            }
        }
    }

    void Reset()
    {
        _steps = 0;
        _tooLong = false;
        Array.Clear(_splits);
        _lastClock = 0;
    }

    void Finished(float time)
    {
        var kept = ShowsOther ? Kept : Best;
        if (_steps == 0 || _tooLong || (kept != null && kept.Time <= time)) return;
        // One copy: the saved bytes are also what the ghost replays from now on.
        var bytes = new GhostRun(time, CourseLength, _splits.ToArray(), _poses, _steps).ToBytes();
        // Part of the finish's save step: on disk with its coins and score, or kept with them until the disk takes it.
        Engine.Services.Get<SaveBlobs>().Put(GhostRun.KeyFor(Level), bytes);
        Log.Info($"ghost: best run on level {Level} is now {time:F2} s ({_steps} steps)");
        if (ShowsOther) Kept = GhostRun.FromBytes(bytes);
        else Best = GhostRun.FromBytes(bytes);
    }

    /// <summary>The run recorded so far as ghost bytes, finished at <paramref name="time"/>; null before any step.</summary>
    public byte[]? ThisRun(float time) =>
        _steps == 0 ? null : new GhostRun(time, CourseLength, _splits.ToArray(), _poses, _steps).ToBytes();
}
