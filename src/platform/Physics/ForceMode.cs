namespace PedalPeak.Platform.Physics;

/// <summary>How a force or torque is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton metres), spread over the next physics step; depends on mass.</summary>
    Force,
    /// <summary>Metres per second² (rad/s²) over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton seconds, applied at once; depends on mass.</summary>
    Impulse,
    /// <summary>Metres per second (rad/s), applied at once, whatever the mass.</summary>
    VelocityChange,
}
