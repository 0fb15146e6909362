namespace PedalPeak.Platform.Physics;

/// <summary>A body's own axes, for holding its turning still about some of them.</summary>
[Flags]
public enum RotationAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
