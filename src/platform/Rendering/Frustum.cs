using System.Numerics;

namespace PedalPeak.Platform.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping meshes that can't be seen.</summary>
public readonly struct Frustum
{
    readonly Plane _l, _r, _b, _t, _n, _f;

    /// <summary>From the camera's pose: vertical field of view in degrees, aspect = width / height.</summary>
    public Frustum(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fovDegrees * MathF.PI / 360f), tanX = tanY * aspect;
        // Inward normals of the side planes, all through the camera position.
        _l = Through(position, Vector3.Normalize(right + fwd * tanX));
        _r = Through(position, Vector3.Normalize(-right + fwd * tanX));
        _b = Through(position, Vector3.Normalize(up + fwd * tanY));
        _t = Through(position, Vector3.Normalize(-up + fwd * tanY));
        _n = Through(position + fwd * near, fwd);
        _f = Through(position + fwd * far, -fwd);
    }

    static Plane Through(Vector3 point, Vector3 inwardNormal) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool MayContain(Vector3 center, Vector3 extent)
    {
        return Inside(_l, center, extent) && Inside(_r, center, extent) && Inside(_b, center, extent)
            && Inside(_t, center, extent) && Inside(_n, center, extent) && Inside(_f, center, extent);
    }

    static bool Inside(Plane p, Vector3 c, Vector3 e)
    {
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        return Vector3.Dot(p.Normal, c) + p.D >= -r;
    }

    /// <summary>World-space centre and half-size of a local box moved by a transform.</summary>
    public static (Vector3 Center, Vector3 Extent) WorldBox(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var h = (max - min) * 0.5f;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (c, e);
    }
}
