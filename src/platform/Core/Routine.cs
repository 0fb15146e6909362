namespace PedalPeak.Platform.Core;

/// <summary>A timed routine: an iterator that yields what it waits for. Owned by a component and stopped with it.</summary>
public sealed class Routine
{
    readonly IEnumerator<Wait> _body;
    internal Wait Waiting;
    internal double WakeAt;
    double _lastSeen;
    internal long StartedFrame;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }

    /// <summary>Runs the body up to its next wait; false once it has finished or failed.</summary>
    internal bool Step(Clock clock)
    {
        try
        {
            if (!_body.MoveNext())
            {
                Stop();
                return false;
            }
        }
        catch (Exception e)
        {
            Log.Exception($"routine of {Owner}", e);
            Stop();
            return false;
        }
        if (!IsRunning) return false;
        Waiting = _body.Current;
        WakeAt = Waiting.What switch
        {
            Wait.Kind.GameSeconds or Wait.Kind.UnheldGameSeconds => clock.TimePrecise + Waiting.Seconds,
            Wait.Kind.RealSeconds => clock.RealTime + Waiting.Seconds,
            _ => 0,
        };
        StartedFrame = clock.FrameCount;
        _lastSeen = clock.TimePrecise;
        return true;
    }

    internal bool Ready(Clock clock) => Waiting.What switch
    {
        Wait.Kind.NextFrame => clock.FrameCount > StartedFrame,
        Wait.Kind.GameSeconds => clock.FrameCount > StartedFrame && clock.TimePrecise >= WakeAt - 1e-6,
        Wait.Kind.RealSeconds => clock.FrameCount > StartedFrame && clock.RealTime >= WakeAt - 1e-6,
        Wait.Kind.Until => clock.FrameCount > StartedFrame && SafeCondition(),
        Wait.Kind.UnheldGameSeconds => UnheldReady(clock),
        _ => true,
    };

    bool UnheldReady(Clock clock)
    {
        double now = clock.TimePrecise;
        if (SafeCondition()) WakeAt += now - _lastSeen; // held this frame: its time doesn't count
        _lastSeen = now;
        return IsRunning && clock.FrameCount > StartedFrame && now >= WakeAt - 1e-6;
    }

    bool SafeCondition()
    {
        try { return Waiting.Condition!(); }
        catch (Exception e) { Log.Exception($"routine condition of {Owner}", e); Stop(); return false; }
    }
}

/// <summary>Resumes waiting routines once a frame, after the frame hooks.</summary>
public sealed class RoutineRunner
{
    readonly Clock _clock;
    List<Routine> _active = new();
    List<Routine> _next = new();

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _active.Count;

    internal void Start(Routine r)
    {
        if (r.Step(_clock)) _active.Add(r);
    }

    internal void Tick()
    {
        // Routines started during this pass were already stepped once and wait for the next frame.
        var current = _active;
        _active = _next;
        _next = current;
        _active.Clear();
        foreach (var r in current)
        {
            if (!r.IsRunning) continue;
            if (!r.Ready(_clock) || r.Step(_clock)) { if (r.IsRunning) _active.Add(r); }
        }
        current.Clear();
    }

    internal void Readd(Routine r)
    {
        if (r.IsRunning && !_active.Contains(r)) _active.Add(r);
    }

    internal void Clear()
    {
        _active.Clear();
        _next.Clear();
    }
}
