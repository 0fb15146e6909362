/*
 * Builds simple meshes by appending vertices and triangles to a MeshBuilder. Box and Plane own
 * their builder and return a finished Mesh, while AddBox and AddCylinderX append to the caller's,
 * so several parts can go into one mesh. Box faces and cylinder walls pass through FaceQuad to
 * FaceTriangle, which picks the winding by testing each triangle against the outward normal. That
 * test reads positions back from the builder, so vertices must be added before their faces.
 */
using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>Simple meshes made in code: boxes, planes, cylinders.</summary>
public static class Shapes
{
    /// <summary>A box centred on the origin, one colour.</summary>
    public static Mesh Box(Vector3 size, Rgba color, string name = "box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, Quaternion.Identity, color);
        return b.Build(name);
    }

    /// <summary>
    /// Adds 24 vertices, four per face, because corners shared between faces could not hold each
    /// face's flat normal. Corners are rotated before the centre is added, so the box turns about
    /// its own centre.
    /// </summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Rgba color)
    {
        var h = size / 2;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face, ordered so corners wind clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // For size (2, 4, 6) and n = +X, c is (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3), so the
            // first corner is (1, -2, -3).
            var c = n * h;
            var du = u * h; var dv = v * h;
            var wn = Vector3.Transform(n, rotation);
            int i0 = b.Vertex(center + Vector3.Transform(c - du - dv, rotation), wn, color);
            int i1 = b.Vertex(center + Vector3.Transform(c - du + dv, rotation), wn, color);
            int i2 = b.Vertex(center + Vector3.Transform(c + du + dv, rotation), wn, color);
            int i3 = b.Vertex(center + Vector3.Transform(c + du - dv, rotation), wn, color);
            FaceQuad(b, i0, i1, i2, i3, wn);
        }
    }

    /// <summary>A flat square grid on XZ, facing up.</summary>
    public static Mesh Plane(float size, int cells, Rgba a, Rgba b2, string name = "plane")
    {
        var b = new MeshBuilder();
        float step = size / cells, o = -size / 2;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                var c = ((x + z) & 1) == 0 ? a : b2;
                float x0 = o + x * step, z0 = o + z * step;
                // Corners are not shared between cells, which keeps each colour flat. Their order
                // already faces +Y, and no FaceQuad corrects it here.
                int i0 = b.Vertex(new(x0, 0, z0), Vector3.UnitY, c);
                int i1 = b.Vertex(new(x0, 0, z0 + step), Vector3.UnitY, c);
                int i2 = b.Vertex(new(x0 + step, 0, z0 + step), Vector3.UnitY, c);
                int i3 = b.Vertex(new(x0 + step, 0, z0), Vector3.UnitY, c);
                b.Quad(i0, i1, i2, i3);
            }
        return b.Build(name);
    }

    /// <summary>A cylinder along the local X axis (wheels, tubes), centred on the origin.</summary>
    public static void AddCylinderX(MeshBuilder b, Vector3 center, float radius, float width, int sides, Rgba color, Quaternion rotation)
    {
        float hw = width / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            // Radial normals at both edges make the wall shade as round; a radius of 0 would turn
            // them into NaN.
            var n0 = Vector3.Normalize(p0); var n1 = Vector3.Normalize(p1);
            Vector3 W(Vector3 p) => center + Vector3.Transform(p, rotation);
            Vector3 N(Vector3 n) => Vector3.Transform(n, rotation);
            int s0 = b.Vertex(W(p0 + new Vector3(-hw, 0, 0)), N(n0), color);
            int s1 = b.Vertex(W(p0 + new Vector3(hw, 0, 0)), N(n0), color);
            int s2 = b.Vertex(W(p1 + new Vector3(hw, 0, 0)), N(n1), color);
            int s3 = b.Vertex(W(p1 + new Vector3(-hw, 0, 0)), N(n1), color);
            // The averaged normal is not unit length, but only its sign against the triangle
            // matters.
            FaceQuad(b, s0, s1, s2, s3, N((n0 + n1) / 2));
            // Caps get their own vertices, since their normals point along the axis; each step
            // adds one wedge per end.
            foreach (float side in new[] { -1f, 1f })
            {
                var n = N(new Vector3(side, 0, 0));
                int c0 = b.Vertex(W(new Vector3(side * hw, 0, 0)), n, color);
                int c1 = b.Vertex(W(p0 + new Vector3(side * hw, 0, 0)), n, color);
                int c2 = b.Vertex(W(p1 + new Vector3(side * hw, 0, 0)), n, color);
                FaceTriangle(b, c0, c1, c2, n);
            }
        }
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="normal"/> points to.</summary>
    public static void FaceTriangle(MeshBuilder b, int i0, int i1, int i2, Vector3 normal)
    {
        var p = b.Positions;
        var n = Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]);
        // A triangle with no area gives 0 and keeps the order passed in.
        if (Vector3.Dot(n, normal) >= 0) b.Triangle(i0, i1, i2); else b.Triangle(i0, i2, i1);
    }

    /// <summary>
    /// Splits along the i0–i2 diagonal, so the corners must run round the edge, in either
    /// direction.
    /// </summary>
    public static void FaceQuad(MeshBuilder b, int i0, int i1, int i2, int i3, Vector3 normal)
    {
        FaceTriangle(b, i0, i1, i2, normal);
        FaceTriangle(b, i0, i2, i3, normal);
    }
}
