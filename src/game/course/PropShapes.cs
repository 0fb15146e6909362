using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>
/// Low-poly solids added straight into a merged mesh, flat shaded (every face its own vertices). Each face is
/// wound from the outward direction it is given, so callers never think about winding.
/// </summary>
public static class PropShapes
{
    static readonly Vector3[] IcoVertices = Icosahedron(out IcoFaces);
    static readonly int[] IcoFaces;
    static readonly Vector3[] OctVertices = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
    static readonly int[] OctFaces = { 2, 4, 0, 2, 0, 5, 2, 5, 1, 2, 1, 4, 3, 0, 4, 3, 5, 0, 3, 1, 5, 3, 4, 1 };

    public const int BoxVertices = 24, RockVertices = 60, CoarseRockVertices = 24;
    public static int PrismVertices(int sides) => sides * 4;
    public static int ConeVertices(int sides) => sides * 3 + sides * 3;

    /// <summary>A box of <paramref name="size"/> centred at the origin of <paramref name="placement"/>.</summary>
    public static void Box(MeshBuilder b, Matrix4x4 placement, Vector3 size, Rgba colour)
    {
        var h = size / 2;
        var centre = Vector3.Transform(Vector3.Zero, placement);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * h;
                var du = u * h; var dv = v * h;
                Face(b, centre,
                    Vector3.Transform(c - du - dv, placement), Vector3.Transform(c + du - dv, placement),
                    Vector3.Transform(c + du + dv, placement), Vector3.Transform(c - du + dv, placement), colour);
            }
    }

    /// <summary>Side walls of an upright prism (a trunk or a post) standing on <paramref name="foot"/>.</summary>
    public static void Prism(MeshBuilder b, Vector3 foot, float radius, float height, int sides, float yaw, Rgba colour)
    {
        var centre = foot + new Vector3(0, height / 2, 0);
        for (int k = 0; k < sides; k++)
        {
            var a = Ring(foot, radius, yaw, k, sides); var c = Ring(foot, radius, yaw, k + 1, sides);
            var up = new Vector3(0, height, 0);
            Face(b, centre, a, c, c + up, a + up, colour);
        }
    }

    /// <summary>An upright cone with its base ring on <paramref name="foot"/>; <paramref name="closed"/> adds the disc underneath.</summary>
    public static void Cone(MeshBuilder b, Vector3 foot, float radius, float height, int sides, float yaw, Rgba side, Rgba under, bool closed = true)
    {
        var apex = foot + new Vector3(0, height, 0);
        var inside = foot + new Vector3(0, height / 3, 0);
        for (int k = 0; k < sides; k++)
        {
            var a = Ring(foot, radius, yaw, k, sides); var c = Ring(foot, radius, yaw, k + 1, sides);
            Triangle(b, inside, a, c, apex, side);
            if (closed) Triangle(b, apex, a, c, foot, under);
        }
    }

    /// <summary>
    /// A lumpy boulder (or a leafy crown) about <paramref name="size"/> across around <paramref name="centre"/>;
    /// <paramref name="coarse"/> for one only ever seen from afar (8 faces instead of 20).
    /// </summary>
    public static void Rock(MeshBuilder b, Vector3 centre, Vector3 size, float yaw, ref CourseRandom rng, Rgba colour, float shadeJitter = 0.12f, bool coarse = false)
    {
        var corners = coarse ? OctVertices : IcoVertices;
        var faces = coarse ? OctFaces : IcoFaces;
        Span<Vector3> p = stackalloc Vector3[corners.Length];
        var turn = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        for (int k = 0; k < p.Length; k++)
        {
            var v = corners[k] * rng.Range(0.78f, 1.12f);
            p[k] = centre + Vector3.Transform(v * size / 2, turn);
        }
        for (int f = 0; f < faces.Length; f += 3)
        {
            var shade = colour.Scale(1 + rng.Range(-shadeJitter, shadeJitter));
            Triangle(b, centre, p[faces[f]], p[faces[f + 1]], p[faces[f + 2]], shade);
        }
    }

    /// <summary>A flat-shaded quad whose front faces away from <paramref name="inside"/>.</summary>
    public static void Face(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Rgba colour)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(p2 - p0, p3 - p0);
        bool flip = Vector3.Dot(n, (p0 + p1 + p2 + p3) / 4 - inside) < 0;
        n = Vector3.Normalize(flip ? -n : n);
        int a = b.Vertex(p0, n, colour), c1 = b.Vertex(p1, n, colour), c2 = b.Vertex(p2, n, colour), c3 = b.Vertex(p3, n, colour);
        if (flip) b.Quad(a, c3, c2, c1); else b.Quad(a, c1, c2, c3);
    }

    /// <summary>A flat-shaded triangle whose front faces away from <paramref name="inside"/>.</summary>
    public static void Triangle(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Rgba colour)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        bool flip = Vector3.Dot(n, (p0 + p1 + p2) / 3 - inside) < 0;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(flip ? -n : n) : Vector3.UnitY;
        int a = b.Vertex(p0, n, colour), c1 = b.Vertex(p1, n, colour), c2 = b.Vertex(p2, n, colour);
        if (flip) b.Triangle(a, c2, c1); else b.Triangle(a, c1, c2);
    }

    static Vector3 Ring(Vector3 foot, float radius, float yaw, int k, int sides)
    {
        float a = (yaw * MathF.PI / 180f) + k * 2 * MathF.PI / sides;
        return foot + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
    }

    static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    static Vector3[] Icosahedron(out int[] faces)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        faces = new[]
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        return v;
    }
}
