using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// The triangles of a mesh, for ground and other static things. Triangles are one-sided: they stop things and
/// answer rays on the side they face, the side from which their corners run clockwise (as drawn).
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    internal override void BuildParts(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<ShapePart> into)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Indices.Length < 3 || mesh.Positions.Length < 3) return;
        var verts = new JVector[mesh.Positions.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var p = framePosition + Vector3.Transform(mesh.Positions[i] * scale, frameRotation);
            verts[i] = new JVector(p.X, p.Y, p.Z);
        }

        // Our clockwise-from-the-front winding gives the same face normal, (b − a) × (c − a), as the library's,
        // so triangles keep their order unless a mirroring scale turns them over.
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        var src = mesh.Indices;
        int count = src.Length / 3 * 3;
        var indices = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            indices[i] = src[i];
            indices[i + 1] = mirrored ? src[i + 2] : src[i + 1];
            indices[i + 2] = mirrored ? src[i + 1] : src[i + 2];
        }

        TriangleMesh triangles;
        try { triangles = new TriangleMesh(verts, indices, true); }
        catch (Exception e)
        {
            Log.Exception($"mesh collider on '{Object.Name}'", e);
            return;
        }
        for (int i = 0; i < triangles.Indices.Length; i++)
            into.Add(new ShapePart { Shape = new ColliderTriangle(this, triangles, i), Rotation = Quaternion.Identity, Placed = true });
    }
}
