using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// The ground under a vehicle, for the sun's shadow of everything that moves near it (bike, rider, a fallen rider):
/// those shadows are cast onto this plane instead of through a shadow map, so a software renderer pays neither an
/// extra pass nor an extra texture read on every ground pixel for them. The plane runs through the ground contacts
/// of the grounded wheels (<see cref="IGroundContact"/>) below its object; while none touches (a jump, a crash) it stays where they last touched.
/// </summary>
public sealed class ShadowPlane : Component
{
    /// <summary>Moving shadow casters within this many metres of the plane's point cast onto it.</summary>
    public float Reach = 6f;

    readonly List<IGroundContact> _wheels = new();
    bool _looked, _known;
    Vector3 _point, _normal = Vector3.UnitY;

    /// <summary>The plane through the last ground contacts; false before any wheel has touched the ground (or with no wheels).</summary>
    public bool TryGetPlane(out Vector3 point, out Vector3 normal)
    {
        if (!_looked) { Object.GetComponentsInChildren(_wheels); _looked = true; }
        Vector3 p = Vector3.Zero, n = Vector3.Zero;
        int grounded = 0;
        foreach (var w in _wheels)
            if (w.TryGetGroundContact(out var at, out var up)) { p += at; n += up; grounded++; }
        if (grounded > 0 && n.LengthSquared() > 1e-6f)
        {
            _point = p / grounded; _normal = Vector3.Normalize(n); _known = true;
        }
        point = _point; normal = _normal;
        return _known;
    }
}
