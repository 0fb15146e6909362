using System.Numerics;

namespace PedalPeak.Course;

/// <summary>
/// Terrain heights on a square grid. Vertex (i, j) sits at (OriginX + i·CellSize, OriginZ + j·CellSize); each cell is
/// split along its (i, j)–(i+1, j+1) diagonal exactly as the terrain meshes are, so <see cref="HeightAt"/> is the
/// height of the surface the bike rides on, not an approximation of it.
/// </summary>
public sealed class Heightfield
{
    readonly float[] _heights;

    public Heightfield(float originX, float originZ, float cellSize, int cellsX, int cellsZ, float[] heights)
    {
        if (heights.Length != (cellsX + 1) * (cellsZ + 1)) throw new ArgumentException("Height count does not match the grid.", nameof(heights));
        OriginX = originX; OriginZ = originZ; CellSize = cellSize; CellsX = cellsX; CellsZ = cellsZ;
        _heights = heights;
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int CellsX { get; }
    public int CellsZ { get; }
    public float SizeX => CellsX * CellSize;
    public float SizeZ => CellsZ * CellSize;

    public float Vertex(int i, int j) => _heights[Math.Clamp(j, 0, CellsZ) * (CellsX + 1) + Math.Clamp(i, 0, CellsX)];

    public Vector3 Position(int i, int j) => new(OriginX + i * CellSize, Vertex(i, j), OriginZ + j * CellSize);

    public bool Contains(float x, float z) => x >= OriginX && z >= OriginZ && x <= OriginX + SizeX && z <= OriginZ + SizeZ;

    /// <summary>Surface height at a point (clamped to the grid's edge outside it).</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - OriginX) / CellSize, 0, CellsX), fz = Math.Clamp((z - OriginZ) / CellSize, 0, CellsZ);
        int i = Math.Min((int)fx, CellsX - 1), j = Math.Min((int)fz, CellsZ - 1);
        float u = fx - i, v = fz - j;
        float a = Vertex(i, j), c = Vertex(i + 1, j + 1);
        return v >= u
            ? a + u * (c - Vertex(i, j + 1)) + v * (Vertex(i, j + 1) - a)
            : a + u * (Vertex(i + 1, j) - a) + v * (c - Vertex(i + 1, j));
    }

    /// <summary>Smooth surface normal at a vertex from its neighbours <paramref name="step"/> cells away.</summary>
    public Vector3 Normal(int i, int j, int step = 1)
    {
        float dx = (Vertex(i + step, j) - Vertex(i - step, j)) / (2 * step * CellSize);
        float dz = (Vertex(i, j + step) - Vertex(i, j - step)) / (2 * step * CellSize);
        return Vector3.Normalize(new Vector3(-dx, 1, -dz));
    }
}
