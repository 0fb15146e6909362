namespace PedalPeak.Platform.Physics;

/// <summary>A wheel's suspension: spring rate (N/m), damper rate (N·s/m) and where along the travel the spring is relaxed.</summary>
public struct SuspensionSpring
{
    public float Spring = 35000;
    public float Damper = 4500;

    /// <summary>Compression at which the spring pushes nothing, as a fraction of the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;

    public SuspensionSpring() { }

    public SuspensionSpring(float spring, float damper, float targetPosition = 0.5f)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
