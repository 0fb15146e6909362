using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>What the terrain step hands on: the height grid, the road distances and the meshes.</summary>
/// <param name="FarMeshes">For each of <paramref name="Meshes"/>, the same ground at half the detail, drawn once it is far off; null where a tile had to be split.</param>
public sealed record TerrainResult(Heightfield Heights, RoadProximity Proximity, Mesh[] Meshes, Mesh?[] FarMeshes, MeshBuilder Collision, float SnowLine);

/// <summary>
/// Builds the ground around a road: a height grid that is flat under and beside the road (so the road lies on
/// it), eases into the land beyond, and is drawn as a few merged meshes whose detail drops with the distance from
/// the road. Only the strip the bike can reach goes into the collision mesh.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>
    /// Ground grid step. Coarse on purpose: the software renderer pays per triangle, and the ground is most of them;
    /// the road ribbon carries the fine detail.
    /// </summary>
    public const float CellSize = 8f;

    /// <summary>The ground under the road sits this far below the road surface, so the ribbon never flickers into it.</summary>
    public const float RoadLift = 0.06f;

    /// <summary>Land beyond the road's bounding box: far enough that fog hides the edge of the world.</summary>
    const float Margin = 700f;

    const int ChunkCells = 8;

    /// <summary>
    /// Chunks are gathered into drawn meshes in square blocks of this many chunks a side (256 m tiles): small
    /// enough that the view and the draw distance drop most of them, big enough to keep draw calls few.
    /// </summary>
    public const int BlockChunks = 4;

    /// <summary>The surface textures repeat every this many metres.</summary>
    public const float TextureTile = 6f;

    /// <summary>Level shoulder past the road edge: at least one cell diagonal, so every cell that touches the road is flat.</summary>
    const float ShoulderBeyondEdge = 1.5f * CellSize;

    /// <summary>Between shoulder and land: width ∝ height difference (bank no steeper than this), within these bounds.</summary>
    const float BankSlope = 0.5f, BlendMin = 16f, BlendMax = 80f;

    /// <summary>Hills reach their full height this far from the road.</summary>
    const float HillRampEnd = 140f;

    /// <summary>Level distance to the road up to which the collision mesh reaches; beyond it only scenery.</summary>
    public const float CollisionHalfWidth = 60f;

    /// <summary>
    /// Grid step per chunk by the chunk's distance from the road: full detail where the bike can ride (the collision
    /// strip) and the bank is shaped, coarser where only the eye reaches.
    /// </summary>
    static readonly (float Within, int Stride)[] Detail = { (CollisionHalfWidth + CellSize, 1), (200f, 2), (450f, 4), (float.MaxValue, 8) };

    /// <summary>Skirts hang under chunk edges to hide the slits between chunks of different detail: deeper under longer cells.</summary>
    const float SkirtPerCellMetre = 0.25f, SkirtBase = 1f;

    /// <summary>Each drawn mesh stays below the 16-bit index limit, so it is one draw call.</summary>
    public const int MaxMeshVertices = 65000;

    /// <summary>Ground steeper than this (normal's y below it) starts to show rock; fully rock at <see cref="RockFull"/>.</summary>
    const float RockStart = 0.84f, RockFull = 0.72f;

    /// <summary>Worn ground along the road out to this distance from the centre, half grass even at the edge.</summary>
    const float VergeWidth = 6f, VergeGrass = 0.35f;

    /// <summary>Height above the lowest road point where peaks turn white.</summary>
    const float SnowLine = 75f;

    public static TerrainResult Build(RoadSpline road, Landscape land, CoursePalette palette, Action<float>? progress = null, Lake? lake = null)
    {
        // Grid over the road's bounding box plus margin, in whole chunks.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        float lowest = float.MaxValue;
        for (int k = 0; k < road.SampleCount; k++)
        {
            var p = road.Sample(k);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            lowest = MathF.Min(lowest, p.Y);
        }
        float chunkSize = ChunkCells * CellSize;
        float ox = MathF.Floor((min.X - Margin) / chunkSize) * chunkSize, oz = MathF.Floor((min.Y - Margin) / chunkSize) * chunkSize;
        int chunksX = (int)MathF.Ceiling((max.X + Margin - ox) / chunkSize), chunksZ = (int)MathF.Ceiling((max.Y + Margin - oz) / chunkSize);
        int cellsX = chunksX * ChunkCells, cellsZ = chunksZ * ChunkCells;

        float shoulder = road.Width / 2 + ShoulderBeyondEdge;
        float reach = MathF.Max(HillRampEnd, shoulder + BlendMax);
        var prox = new RoadProximity(road, ox, oz, CellSize, cellsX, cellsZ, reach);
        progress?.Invoke(0.2f);

        var heights = new float[(cellsX + 1) * (cellsZ + 1)];
        Parallel.For(0, cellsZ + 1, j =>
        {
            int row = j * (cellsX + 1);
            for (int i = 0; i <= cellsX; i++)
            {
                float x = ox + i * CellSize, z = oz + j * CellSize;
                float h = GroundHeight(i, j, x, z, prox, land, shoulder);
                heights[row + i] = lake != null ? lake.Shape(x, z, h) : h;
            }
        });
        var field = new Heightfield(ox, oz, CellSize, cellsX, cellsZ, heights);
        progress?.Invoke(0.6f);

        // The near and far meshes and the collision read the same finished field: made side by side.
        List<(int Block, Mesh Mesh)> near = null!, far = null!;
        MeshBuilder collision = null!;
        Parallel.Invoke(
            () => near = BuildMeshes(field, prox, road, land, palette, chunksX, chunksZ, lowest + SnowLine, far: false),
            () => far = BuildMeshes(field, prox, road, land, palette, chunksX, chunksZ, lowest + SnowLine, far: true),
            () => collision = BuildCollision(field, prox));
        var meshes = near.Select(m => m.Mesh).ToArray();
        // Paired by tile; a tile split by the vertex limit, or already as coarse as the grid goes, has no far copy.
        var farMeshes = near.Select(n => near.Count(o => o.Block == n.Block) == 1 && far.Count(f => f.Block == n.Block) == 1
            && far.First(f => f.Block == n.Block).Mesh is var f && f.TriangleCount < n.Mesh.TriangleCount ? f : null).ToArray();
        progress?.Invoke(1f);
        return new TerrainResult(field, prox, meshes, farMeshes, collision, lowest + SnowLine);
    }

    static float GroundHeight(int i, int j, float x, float z, RoadProximity prox, Landscape land, float shoulder)
    {
        float swell = land.Swell(x, z);
        float d = prox.Distance(i, j);
        if (float.IsPositiveInfinity(d)) return swell + land.Hills(x, z) + land.Range(x, z, prox.FarDistance(x, z));
        float road = prox.RoadHeight(i, j) - RoadLift;
        if (d <= shoulder) return road;
        float ramp = SmoothStep(shoulder + BlendMin, HillRampEnd, d);
        float natural = ramp > 0 ? swell + land.Hills(x, z) * ramp : swell;
        float blend = Math.Clamp(MathF.Abs(natural - road) / BankSlope, BlendMin, BlendMax);
        return road + (natural - road) * SmoothStep(0, blend, d - shoulder);
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The drawn ground, tile by tile (with the tile each mesh covers). <paramref name="far"/> halves the detail of every
    /// chunk and hangs skirts round every tile, as the tiles beside it may be drawn at either detail.
    /// </summary>
    static List<(int Block, Mesh Mesh)> BuildMeshes(Heightfield field, RoadProximity prox, RoadSpline road, Landscape land, CoursePalette palette,
        int chunksX, int chunksZ, float snowLine, bool far)
    {
        var strides = new int[chunksX, chunksZ];
        for (int cz = 0; cz < chunksZ; cz++)
            for (int cx = 0; cx < chunksX; cx++)
            {
                int stride = StrideFor(ChunkDistance(field, road, cx * ChunkCells, cz * ChunkCells));
                strides[cx, cz] = far ? Math.Min(ChunkCells, stride * 2) : stride;
            }
        // A chunk edge needs a skirt only where the neighbour's grid is different (or, far, on the tile's border).
        bool Differs(int cx, int cz, int stride, int fromX, int fromZ) =>
            cx >= 0 && cz >= 0 && cx < chunksX && cz < chunksZ
            && (strides[cx, cz] != stride || far && (cx / BlockChunks != fromX / BlockChunks || cz / BlockChunks != fromZ / BlockChunks));

        // Chunks are visited block by block so that each drawn mesh covers one compact patch of ground.
        var order = new List<(int X, int Z)>(chunksX * chunksZ);
        for (int bz = 0; bz < chunksZ; bz += BlockChunks)
            for (int bx = 0; bx < chunksX; bx += BlockChunks)
                for (int cz = bz; cz < Math.Min(bz + BlockChunks, chunksZ); cz++)
                    for (int cx = bx; cx < Math.Min(bx + BlockChunks, chunksX); cx++)
                        order.Add((cx, cz));

        var meshes = new List<(int Block, Mesh Mesh)>();
        var b = new MeshBuilder();
        var edge = new List<int>(ChunkCells + 1);
        int lastBlock = -1, meshBlock = -1;
        foreach (var (cx, cz) in order)
        {
            int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
            int stride = strides[cx, cz];
            int n = ChunkCells / stride;
            int vertexCost = (n + 1) * (n + 1) + 8 * (n + 1);
            int block = cz / BlockChunks * 100000 + cx / BlockChunks;
            bool newBlock = block != lastBlock;
            lastBlock = block;
            if (b.Positions.Count > 0 && (newBlock || b.Positions.Count + vertexCost > MaxMeshVertices))
            {
                meshes.Add((meshBlock, b.Build($"terrain{meshes.Count}{(far ? "far" : "")}")));
                b = new MeshBuilder();
            }
            meshBlock = block;
            int first = b.Positions.Count;
            for (int v = 0; v <= n; v++)
                for (int u = 0; u <= n; u++)
                {
                    int i = i0 + u * stride, j = j0 + v * stride;
                    var normal = field.Normal(i, j, stride);
                    var p = field.Position(i, j);
                    var colour = GroundColour(p, normal, prox.Distance(i, j), road.Width / 2, snowLine, land, palette, out var weights);
                    b.Vertex(p, normal, colour, new Vector2(p.X, p.Z) / TextureTile);
                    b.Extras.Add(weights);
                }
            int Index(int u, int v) => first + v * (n + 1) + u;
            // Clockwise seen from above: up the -X side, across, down the +X side.
            for (int v = 0; v < n; v++)
                for (int u = 0; u < n; u++)
                    b.Quad(Index(u, v), Index(u, v + 1), Index(u + 1, v + 1), Index(u + 1, v));

            float depth = SkirtBase + SkirtPerCellMetre * stride * CellSize;
            if (Differs(cx, cz - 1, stride, cx, cz))
            {
                edge.Clear(); for (int u = 0; u <= n; u++) edge.Add(Index(u, 0));
                AddSkirt(b, edge, -Vector3.UnitZ, depth);
            }
            if (Differs(cx, cz + 1, stride, cx, cz))
            {
                edge.Clear(); for (int u = 0; u <= n; u++) edge.Add(Index(u, n));
                AddSkirt(b, edge, Vector3.UnitZ, depth);
            }
            if (Differs(cx - 1, cz, stride, cx, cz))
            {
                edge.Clear(); for (int v = 0; v <= n; v++) edge.Add(Index(0, v));
                AddSkirt(b, edge, -Vector3.UnitX, depth);
            }
            if (Differs(cx + 1, cz, stride, cx, cz))
            {
                edge.Clear(); for (int v = 0; v <= n; v++) edge.Add(Index(n, v));
                AddSkirt(b, edge, Vector3.UnitX, depth);
            }
        }
        if (b.Positions.Count > 0) meshes.Add((meshBlock, b.Build($"terrain{meshes.Count}{(far ? "far" : "")}")));
        return meshes;
    }

    /// <summary>Level distance from a chunk's square to the nearest road sample.</summary>
    static float ChunkDistance(Heightfield field, RoadSpline road, int i0, int j0)
    {
        const int SampleStep = 8;
        float x0 = field.OriginX + i0 * CellSize, z0 = field.OriginZ + j0 * CellSize, size = ChunkCells * CellSize;
        float best = float.MaxValue;
        for (int k = 0; k < road.SampleCount; k += SampleStep)
        {
            var p = road.Sample(k);
            float dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - (x0 + size)));
            float dz = MathF.Max(0, MathF.Max(z0 - p.Z, p.Z - (z0 + size)));
            best = MathF.Min(best, dx * dx + dz * dz);
        }
        return MathF.Sqrt(best);
    }

    static int StrideFor(float distance)
    {
        foreach (var (within, stride) in Detail)
            if (distance <= within) return stride;
        return Detail[^1].Stride;
    }

    /// <summary>A curtain hanging from a chunk edge, facing out of the chunk.</summary>
    static void AddSkirt(MeshBuilder b, List<int> edge, Vector3 outward, float depth)
    {
        int top0 = -1, bottom0 = -1;
        for (int k = 0; k < edge.Count; k++)
        {
            var p = b.Positions[edge[k]];
            var n = b.Normals[edge[k]];
            var c = b.Colors[edge[k]];
            var w = b.Extras[edge[k]];
            var uv = b.Uvs[edge[k]];
            int top = b.Vertex(p, n, c, uv); b.Extras.Add(w);
            int bottom = b.Vertex(p - new Vector3(0, depth, 0), n, c, uv + new Vector2(0, depth / TextureTile)); b.Extras.Add(w);
            if (k > 0)
            {
                // The quad (top0, top, bottom, bottom0) faces along cross(top - top0, down).
                var facing = Vector3.Cross(b.Positions[top] - b.Positions[top0], -Vector3.UnitY);
                if (Vector3.Dot(facing, outward) >= 0) b.Quad(top0, top, bottom, bottom0);
                else b.Quad(top, top0, bottom0, bottom);
            }
            top0 = top; bottom0 = bottom;
        }
    }

    /// <summary>
    /// Vertex colour of the ground and the weights of its surface textures (grass, dirt, rock, snow): rock by
    /// slope, snow by height (or everywhere on snow courses), worn dirt along the road.
    /// </summary>
    static Rgba GroundColour(Vector3 p, Vector3 normal, float roadDistance, float roadHalf, float snowLine, Landscape land, CoursePalette palette, out Vector4 weights)
    {
        float patch = land.Tint(p.X, p.Z);
        var c = Rgba.Lerp(palette.Grass, palette.DryGrass, Math.Clamp(patch * 1.3f - 0.3f, 0, 1));
        float snow = palette.SnowCover ? 1 : 0, dirt = 0;
        if (roadDistance < VergeWidth)
        {
            float verge = 1 - SmoothStep(roadHalf, VergeWidth, roadDistance);
            c = Rgba.Lerp(c, Rgba.Lerp(palette.Verge, c, VergeGrass), verge);
            dirt = verge * (1 - VergeGrass);
            snow *= 1 - verge * 0.8f;
        }
        if (!palette.SnowCover && p.Y > snowLine)
        {
            float high = SmoothStep(snowLine, snowLine + 15f, p.Y + 10f * patch);
            c = Rgba.Lerp(c, palette.Snow, high);
            snow = MathF.Max(snow, high);
        }
        float rock = SmoothStep(RockStart, RockFull, normal.Y);
        c = Rgba.Lerp(c, palette.Rock, rock * (palette.SnowCover ? 0.55f : 1f));
        // Snow keeps lying on all but the steepest rock.
        snow *= 1 - rock * 0.6f;
        dirt *= 1 - snow;
        float grass = MathF.Max(0, 1 - rock - snow - dirt);
        weights = new Vector4(grass, dirt, rock * (1 - snow), snow);
        float sum = weights.X + weights.Y + weights.Z + weights.W;
        if (sum > 1e-4f) weights /= sum;
        return c;
    }

    /// <summary>Full-detail ground cells within <see cref="CollisionHalfWidth"/> of the road, same triangles as drawn.</summary>
    static MeshBuilder BuildCollision(Heightfield field, RoadProximity prox)
    {
        var b = new MeshBuilder();
        var index = new Dictionary<int, int>();
        int Vertex(int i, int j)
        {
            int key = j * (field.CellsX + 1) + i;
            if (!index.TryGetValue(key, out var v))
            {
                v = b.Vertex(field.Position(i, j), field.Normal(i, j), Rgba.White);
                index[key] = v;
            }
            return v;
        }
        for (int j = 0; j < field.CellsZ; j++)
            for (int i = 0; i < field.CellsX; i++)
            {
                float d = MathF.Min(MathF.Min(prox.Distance(i, j), prox.Distance(i + 1, j)), MathF.Min(prox.Distance(i, j + 1), prox.Distance(i + 1, j + 1)));
                if (d > CollisionHalfWidth) continue;
                b.Quad(Vertex(i, j), Vertex(i, j + 1), Vertex(i + 1, j + 1), Vertex(i + 1, j));
            }
        return b;
    }
}
