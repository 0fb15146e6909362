using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>Wind that sways trees and grass while its object is active.</summary>
public sealed class WindZone : Component
{
    public float Strength = 1f;
}
