namespace PedalPeak.Platform.Core;

/// <summary>
/// Game time. <see cref="Time"/> is scaled and reads exactly 0 during the application's first frame;
/// <see cref="RealTime"/> keeps running while the game is paused.
/// </summary>
public sealed class Clock
{
    /// <summary>Game seconds per physics step; scaled like everything else, so slow motion slows physics too.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Upper bound on steps in one frame so a long hitch can't snowball.</summary>
    public const int MaxStepsPerFrame = 10;

    float _scale = 1f;
    double _time;
    double _physicsTime;

    /// <summary>Scaled seconds since launch, at the start of this frame.</summary>
    public float Time => (float)_time;
    public double TimePrecise => _time;

    /// <summary>Scaled seconds this frame covers.</summary>
    public float Delta { get; private set; }

    /// <summary>Unscaled seconds this frame covers.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Unscaled seconds since launch.</summary>
    public float RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>1 normally, 0 paused, 0.4 in slow motion.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game time of the physics step being run (for hooks that need it).</summary>
    public float PhysicsTime => (float)_physicsTime;

    double _accumulator;

    /// <summary>Opens a new frame: advances the clocks by the previous frame's length and returns how many physics steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (FrameCount > 0)
        {
            _time += (double)realDelta * _scale;
            RealTime += realDelta;
        }
        RealDelta = realDelta;
        Delta = realDelta * _scale;
        FrameCount++;
        _accumulator += Delta;
        int steps = 0;
        while (_accumulator >= PhysicsStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= PhysicsStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > PhysicsStep) _accumulator = 0;
        return steps;
    }

    internal void AdvancePhysics() => _physicsTime += PhysicsStep;

    /// <summary>Fraction of a step the drawn frame lies past the last physics step, for interpolation.</summary>
    public float PhysicsBlend => (float)Math.Clamp(_accumulator / PhysicsStep, 0, 1);
}
