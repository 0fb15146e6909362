using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// Wind that sways trees and grass while its object is active, blowing along the object's forward axis.
/// Vertices sway by their own weight (0 at a trunk's foot, 1 at the top of a crown), so nothing leaves its roots.
/// </summary>
public sealed class WindZone : Component
{
    /// <summary>Sway amplitude in metres at weight 1.</summary>
    public float Strength = 0.35f;

    /// <summary>Sway cycles per second, and how much the gusts swell it.</summary>
    public float Frequency = 0.9f, Turbulence = 0.5f;
}
