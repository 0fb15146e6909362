using System.Numerics;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// Something of a vehicle that touches the ground (a wheel): the <see cref="ShadowPlane"/> above it runs through
/// these points, so drawing asks for them without knowing how they were found.
/// </summary>
public interface IGroundContact
{
    /// <summary>Where it touches the ground now and the ground's normal there; false in the air or while not live.</summary>
    bool TryGetGroundContact(out Vector3 point, out Vector3 normal);
}
