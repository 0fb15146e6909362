namespace PedalPeak.Platform.Physics;

/// <summary>A wheel's suspension: spring stiffness (N/m), damper (N·s/m) and the rest point along its travel.</summary>
public struct SuspensionSpring
{
    public float Spring;
    public float Damper;

    /// <summary>Where along the travel the spring pushes nothing: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition = 0.5f)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
