using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// Triangle geometry built on the CPU (any thread). The window backend uploads it to the GPU the first
/// time it is drawn, on the main thread; <see cref="Version"/> tells it when to upload again.
/// </summary>
public sealed class Mesh
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Rgba[] Colors = Array.Empty<Rgba>();
    public int[] Indices = Array.Empty<int>();

    /// <summary>Per-vertex shader inputs beyond colour: the ground's material weights (grass, dirt, rock, snow), a prop's sway weight in X.</summary>
    public Vector4[] Extras = Array.Empty<Vector4>();
    public string Name = "mesh";
    public int Version;

    /// <summary>Backend's GPU handle; opaque here.</summary>
    public object? Gpu;

    /// <summary>
    /// A coarser mesh in the same space drawn for this one's cast shadow on a <see cref="ShadowPlane"/>: the outline
    /// is what a shadow shows, at a fraction of the triangles. The mesh itself casts when this is unset.
    /// </summary>
    public Mesh? ShadowStandIn;

    public Vector3 BoundsMin, BoundsMax;

    public int TriangleCount => Indices.Length / 3;

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }

    /// <summary>Smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

/// <summary>Accumulates triangles for one mesh; used by procedural content.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Rgba> Colors = new();
    public readonly List<int> Indices = new();

    /// <summary>Filled only by builders that use it; then one entry per vertex.</summary>
    public readonly List<Vector4> Extras = new();

    public int Vertex(Vector3 p, Vector3 n, Rgba c, Vector2 uv = default)
    {
        Positions.Add(p); Normals.Add(n); Colors.Add(c); Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle; vertices wind clockwise seen from the side the face looks at.</summary>
    public void Triangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>Appends another mesh moved by a transform (for merging static props into one draw).</summary>
    public void Append(Mesh m, Matrix4x4 transform, Rgba? tint = null)
    {
        int baseIndex = Positions.Count;
        for (int i = 0; i < m.Positions.Length; i++)
        {
            Positions.Add(Vector3.Transform(m.Positions[i], transform));
            Normals.Add(Vector3.Normalize(Vector3.TransformNormal(m.Normals.Length > i ? m.Normals[i] : Vector3.UnitY, transform)));
            Colors.Add(tint ?? (m.Colors.Length > i ? m.Colors[i] : Rgba.White));
            Uvs.Add(m.Uvs.Length > i ? m.Uvs[i] : Vector2.Zero);
        }
        foreach (var idx in m.Indices) Indices.Add(baseIndex + idx);
    }

    public Mesh Build(string name = "mesh")
    {
        var m = new Mesh
        {
            Name = name,
            Positions = Positions.ToArray(),
            Normals = Normals.ToArray(),
            Uvs = Uvs.ToArray(),
            Colors = Colors.ToArray(),
            Indices = Indices.ToArray(),
            Extras = Extras.Count == Positions.Count ? Extras.ToArray() : Array.Empty<Vector4>(),
        };
        m.RecalculateBounds();
        return m;
    }
}
