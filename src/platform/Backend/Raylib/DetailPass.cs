/*
 * Draws ground detail with instancing: Draw walks the live details, culls their patches by
 * distance and frustum, and issues one draw call for each patch that still has instances to show.
 * A detail's patches are uploaded together when its patch list changes; UploadPatch keeps the GPU
 * copy in patch.Gpu and hands the code that frees it to the resource holder. Begin sets up the
 * shader just before the first visible patch. Culling uses the game's own coordinates, while
 * uploaded vertices, normals and instances have X negated.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.Uniforms;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// Ground detail (grass, flowers, stones) drawn instanced: per patch one vertex array holding its shape and a
/// static buffer of instances, so a frame only picks the patches near the camera and says how many of their
/// instances to draw.
/// </summary>
internal sealed unsafe class DetailPass(ProgramCache programs, GpuResources resources)
{
    const int InstanceAttribute = 10;

    sealed class GpuPatch
    {
        public uint Vao;
        public int IndexCount;
        /// <summary>
        /// The five buffer ids UploadPatch creates, kept only for freeing them; drawing needs just
        /// Vao and IndexCount.
        /// </summary>
        public uint[] Buffers = Array.Empty<uint>();
    }

    /// <summary>
    /// Draws the patches within the preset's detail distance; a preset forced for the run sets the density.
    /// Returns the draw calls made.
    /// </summary>
    public int Draw(List<TerrainDetail> details, QualitySettings q, bool forced, Frustum view, Vector3 camPos, FrameLight light)
    {
        if (details.Count == 0 || q.DetailDistance <= 0) return 0;
        int calls = 0;
        bool any = false;
        float range = q.DetailDistance, range2 = range * range;
        for (int i = 0; i < details.Count; i++)
        {
            var d = details[i];
            float density = forced ? q.DetailDensity : d.Density;
            if (!d.IsLive || density <= 0) continue;
            // Compared with the patch list last uploaded, so assigning another list starts a new
            // bulk upload. It comes before the distance test, so far patches are uploaded too.
            if (d.UploadedPatches != d.Patches) UploadPatches(d);
            foreach (var patch in d.Patches)
            {
                var c = (patch.BoundsMin + patch.BoundsMax) * 0.5f; var e = (patch.BoundsMax - patch.BoundsMin) * 0.5f;
                // Distance is measured to the nearest point of the box, so a patch stays while any
                // part of it is in range, and its instances further out are drawn with it.
                if (Boxes.DistanceSquared(camPos, c, e) > range2 || !view.MayContain(c, e)) continue;
                // Rounds down and takes instances from the start of the buffer: density 0.5 of 101
                // draws the first 50, and 0.1 of 5 gives none, which skips the patch.
                int count = (int)(Math.Clamp(density, 0, 1) * patch.Instances.Length);
                if (count <= 0 || patch.Shape < 0 || patch.Shape >= d.Shapes.Length) continue;
                if (!any) { Begin(range, light); any = true; }
                // Freeing a patch clears its Gpu but leaves UploadedPatches as it was, so a patch
                // freed since the bulk upload gets its new copy here.
                var gpu = patch.Gpu as GpuPatch ?? UploadPatch(patch, d.Shapes[patch.Shape]);
                Rlgl.EnableVertexArray(gpu.Vao);
                Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, count);
                calls++;
            }
        }
        // If no patch passed the tests, Begin never ran and there is no state to put back.
        if (any)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
        }
        return calls;
    }

    /// <summary>Every patch at once, the first time the detail is drawn: uploading them as they come near would allocate during the race.</summary>
    void UploadPatches(TerrainDetail d)
    {
        foreach (var patch in d.Patches)
            if (patch.Gpu is not GpuPatch && patch.Shape >= 0 && patch.Shape < d.Shapes.Length && patch.Instances.Length > 0)
                UploadPatch(patch, d.Shapes[patch.Shape]);
        d.UploadedPatches = d.Patches;
    }

    /// <summary>
    /// Call it with the 3D camera active: the matrix is built from rlgl's current modelview and
    /// projection.
    /// </summary>
    void Begin(float range, FrameLight l)
    {
        var d = programs.Pass<DetailProgram>();
        var s = d.Shader;
        // Flushes what raylib has batched so far, so that it is drawn before the shader and
        // culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(s.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Set(s, d.Mvp, mvp);
        Set(s, d.SunDir, l.SunDir); Set(s, d.SunColor, l.SunColor); Set(s, d.Ambient, l.Ambient);
        Set(s, d.FogColor, l.FogColor); Set(s, d.ViewPos, l.ViewPos); Set(s, d.Wind, l.Wind);
        Set(s, d.FogDensity, l.FogDensity);
        // A range of 50 sends 30 and 50; the far end equals the distance at which Draw drops whole
        // patches.
        Set(s, d.Range, new Vector2(range * 0.6f, range));
        Rlgl.EnableShader(s.Id);
        Rlgl.DisableBackfaceCulling(); // tufts are single sheets, seen from both sides
    }

    GpuPatch UploadPatch(DetailPatch patch, Mesh shape)
    {
        int n = shape.Positions.Length;
        var pos = new float[n * 3]; var nor = new float[n * 3]; var col = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            // A vertex without a normal points straight up, and one without a colour is white.
            var p = shape.Positions[i]; var nn = shape.Normals.Length > i ? shape.Normals[i] : Vector3.UnitY;
            var c = shape.Colors.Length > i ? shape.Colors[i] : Rgba.White;
            pos[i * 3] = -p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            nor[i * 3] = -nn.X; nor[i * 3 + 1] = nn.Y; nor[i * 3 + 2] = nn.Z;
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }
        var idx = new ushort[shape.Indices.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Negating X reverses each triangle's winding, so the last two corners swap to restore
            // it: 0, 1, 2 becomes 0, 2, 1. Sixteen-bit indices reach vertices 0 to 65,535.
            idx[i] = (ushort)shape.Indices[i]; idx[i + 1] = (ushort)shape.Indices[i + 2]; idx[i + 2] = (ushort)shape.Indices[i + 1];
        }
        var inst = new float[patch.Instances.Length * 4];
        for (int i = 0; i < patch.Instances.Length; i++)
        {
            var v = patch.Instances[i];
            inst[i * 4] = -v.X; inst[i * 4 + 1] = v.Y; inst[i * 4 + 2] = v.Z; inst[i * 4 + 3] = v.W;
        }
        var g = new GpuPatch { IndexCount = idx.Length };
        g.Vao = Rlgl.LoadVertexArray();
        // While bound, the vertex array records each attribute's buffer and the index buffer, so
        // Draw binds only the array. The index buffer must therefore be loaded before the array is
        // unbound.
        Rlgl.EnableVertexArray(g.Vao);
        var buffers = new uint[5];
        fixed (float* pp = pos) buffers[0] = Rlgl.LoadVertexBuffer(pp, pos.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0); // GL_FLOAT
        Rlgl.EnableVertexAttribute(0);
        fixed (float* pn = nor) buffers[1] = Rlgl.LoadVertexBuffer(pn, nor.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(2, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (byte* pc = col) buffers[2] = Rlgl.LoadVertexBuffer(pc, col.Length, false);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, 0, 0); // GL_UNSIGNED_BYTE, normalised
        Rlgl.EnableVertexAttribute(3);
        fixed (float* pi = inst) buffers[3] = Rlgl.LoadVertexBuffer(pi, inst.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(InstanceAttribute, 4, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(InstanceAttribute);
        // Steps once per instance instead of once per vertex, so all vertices of one copy read the
        // same four values.
        Rlgl.SetVertexAttributeDivisor(InstanceAttribute, 1);
        fixed (ushort* pe = idx) buffers[4] = Rlgl.LoadVertexBufferElement(pe, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        g.Buffers = buffers;
        patch.Gpu = g;
        resources.Hold(() =>
        {
            foreach (var b in g.Buffers) Rlgl.UnloadVertexBuffer(b);
            Rlgl.UnloadVertexArray(g.Vao);
            // Clears the handle only if it is still this copy, so a newer upload of the patch is
            // kept.
            if (patch.Gpu == g) patch.Gpu = null;
        });
        return g;
    }
}
