namespace PedalPeak.Course;

/// <summary>
/// For every terrain grid vertex within <see cref="Reach"/> of the road: the level distance to the centre line,
/// and the distance along the road of the nearest centre point. Made once by stamping each stretch of road
/// into the cells around it, which is far cheaper than asking the spline from every vertex.
/// </summary>
public sealed class RoadProximity
{
    /// <summary>Length of the straight pieces the road is stamped in; short enough that chords hug the curves.</summary>
    const float StampStep = 4f;

    /// <summary>Far from the road only a rough, smooth distance is needed: a coarse grid measured against road samples this far apart.</summary>
    const float FarCell = 32f, FarSampleStep = 16f;

    readonly float[] _far;
    readonly int _farX, _farZ;

    readonly float[] _distance, _station;
    readonly RoadSpline _road;
    readonly int _stride;

    public RoadProximity(RoadSpline road, float originX, float originZ, float cellSize, int cellsX, int cellsZ, float reach)
    {
        _road = road;
        OriginX = originX; OriginZ = originZ; CellSize = cellSize; CellsX = cellsX; CellsZ = cellsZ; Reach = reach;
        _stride = cellsX + 1;
        int n = (cellsX + 1) * (cellsZ + 1);
        _distance = new float[n];
        _station = new float[n];
        Array.Fill(_distance, float.PositiveInfinity);

        int pieces = Math.Max(1, (int)MathF.Ceiling(road.Length / StampStep));
        var a = road.PositionAt(0);
        for (int p = 1; p <= pieces; p++)
        {
            float s0 = (p - 1) * road.Length / pieces, s1 = p * road.Length / pieces;
            var b = road.PositionAt(s1);
            Stamp(a.X, a.Z, s0, b.X, b.Z, s1);
            a = b;
        }

        _farX = (int)MathF.Ceiling(cellsX * cellSize / FarCell) + 1;
        _farZ = (int)MathF.Ceiling(cellsZ * cellSize / FarCell) + 1;
        _far = new float[_farX * _farZ];
        int samples = (int)(road.Length / FarSampleStep) + 1;
        Parallel.For(0, _farZ, j =>
        {
            for (int i = 0; i < _farX; i++)
            {
                float x = originX + i * FarCell, z = originZ + j * FarCell, best = float.MaxValue;
                for (int k = 0; k < samples; k++)
                {
                    var p = road.PositionAt(k * FarSampleStep);
                    best = MathF.Min(best, (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));
                }
                _far[j * _farX + i] = MathF.Sqrt(best);
            }
        });
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int CellsX { get; }
    public int CellsZ { get; }
    public float Reach { get; }

    /// <summary>Level distance from grid vertex (i, j) to the road centre; +∞ beyond <see cref="Reach"/>.</summary>
    public float Distance(int i, int j) => _distance[Index(i, j)];

    /// <summary>Distance along the road of the centre point nearest to vertex (i, j) (only where <see cref="Distance"/> is finite).</summary>
    public float Station(int i, int j) => _station[Index(i, j)];

    /// <summary>Road surface height at the nearest centre point (only where <see cref="Distance"/> is finite).</summary>
    public float RoadHeight(int i, int j) => _road.PositionAt(Station(i, j)).Y;

    /// <summary>Distance to the road from the grid vertex nearest to a world point.</summary>
    public float DistanceAt(float x, float z) =>
        Distance((int)MathF.Round((x - OriginX) / CellSize), (int)MathF.Round((z - OriginZ) / CellSize));

    /// <summary>Smoothly interpolated, roughly measured distance to the road anywhere on the grid; for shaping distant land.</summary>
    public float FarDistance(float x, float z)
    {
        float fx = Math.Clamp((x - OriginX) / FarCell, 0, _farX - 1), fz = Math.Clamp((z - OriginZ) / FarCell, 0, _farZ - 1);
        int i = Math.Min((int)fx, _farX - 2), j = Math.Min((int)fz, _farZ - 2);
        float u = fx - i, v = fz - j;
        float a = _far[j * _farX + i], b = _far[j * _farX + i + 1], c = _far[(j + 1) * _farX + i], d = _far[(j + 1) * _farX + i + 1];
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    int Index(int i, int j) => Math.Clamp(j, 0, CellsZ) * _stride + Math.Clamp(i, 0, CellsX);

    void Stamp(float ax, float az, float s0, float bx, float bz, float s1)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((MathF.Min(ax, bx) - Reach - OriginX) / CellSize));
        int i1 = Math.Min(CellsX, (int)MathF.Ceiling((MathF.Max(ax, bx) + Reach - OriginX) / CellSize));
        int j0 = Math.Max(0, (int)MathF.Floor((MathF.Min(az, bz) - Reach - OriginZ) / CellSize));
        int j1 = Math.Min(CellsZ, (int)MathF.Ceiling((MathF.Max(az, bz) + Reach - OriginZ) / CellSize));
        float dx = bx - ax, dz = bz - az, len2 = dx * dx + dz * dz;
        float reach2 = Reach * Reach;
        for (int j = j0; j <= j1; j++)
        {
            float pz = OriginZ + j * CellSize - az;
            int row = j * _stride;
            for (int i = i0; i <= i1; i++)
            {
                float px = OriginX + i * CellSize - ax;
                float t = len2 > 1e-9f ? Math.Clamp((px * dx + pz * dz) / len2, 0, 1) : 0;
                float ex = px - dx * t, ez = pz - dz * t;
                float d2 = ex * ex + ez * ez;
                if (d2 > reach2) continue;
                float d = MathF.Sqrt(d2);
                int k = row + i;
                if (d >= _distance[k]) continue;
                _distance[k] = d;
                _station[k] = s0 + (s1 - s0) * t;
            }
        }
    }
}
