namespace PedalPeak.Platform.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton metres), spread over the physics step; depends on mass.</summary>
    Force,

    /// <summary>m/s² (rad/s²), spread over the physics step; ignores mass.</summary>
    Acceleration,

    /// <summary>N·s (N·m·s), applied at once; depends on mass.</summary>
    Impulse,

    /// <summary>m/s (rad/s), applied at once; ignores mass.</summary>
    VelocityChange,
}
