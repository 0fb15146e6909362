/*
 * Culls and draws terrain detail, and draws precipitation meshes. DrawDetails uploads a detail's
 * patches when its patch collection changes, tests them against distance and view, and sets up the
 * shader only once a first patch passes. UploadPatch builds a patch's GPU copy, stores it on the
 * patch and registers its release with Resources. DrawPrecipitation works separately, on a mesh
 * that is already uploaded. Both paths take the frame's light from _light, which must be filled in
 * before they run, and both add to DrawCalls.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Detail objects drawn instanced: per patch one vertex array holding its shape and a static buffer of
/// instances, so a frame only picks the patches near the camera and says how many of their instances to draw.
/// Precipitation is drawn here too: one mesh moved entirely on the GPU.
/// </summary>
public sealed unsafe partial class RaylibDisplay
{
    /// <summary>
    /// The vertex attribute slot for the per-instance vector; the detail shader's instance input
    /// has to sit at the same location.
    /// </summary>
    const int InstanceAttribute = 10;

    sealed class GpuPatch
    {
        public uint Vao;
        public int IndexCount;
        public uint[] Buffers = Array.Empty<uint>();
    }


    void DrawDetails(QualitySettings q, Frustum view, Vector3 camPos)
    {
        if (_details.Count == 0 || q.DetailDistance <= 0) return;
        bool any = false;
        float range = q.DetailDistance, range2 = range * range;
        for (int i = 0; i < _details.Count; i++)
        {
            var d = _details[i];
            // A forced quality setting replaces the detail's own density. Zero skips the whole
            // detail, before anything of it is uploaded.
            float density = _engine!.Quality.Forced ? q.DetailDensity : d.Density;
            if (!d.IsLive || density <= 0) continue;
            if (d.UploadedPatches != d.Patches) UploadPatches(d);
            foreach (var patch in d.Patches)
            {
                // Centre and half-size of the bounds: 2 to 6 along an axis gives 4 and 2. The
                // distance test compares squares, so a range of 50 is checked against 2500.
                var c = (patch.BoundsMin + patch.BoundsMax) * 0.5f; var e = (patch.BoundsMax - patch.BoundsMin) * 0.5f;
                if (BoxDistanceSquared(camPos, c, e) > range2 || !view.MayContain(c, e)) continue;
                // Rounds down, so density 0.5 of 9 instances draws 4. They are the first ones in
                // the buffer, so the order of the instances decides which disappear as density
                // falls.
                int count = (int)(Math.Clamp(density, 0, 1) * patch.Instances.Length);
                if (count <= 0 || patch.Shape < 0 || patch.Shape >= d.Shapes.Length) continue;
                if (!any) { BeginDetails(range); any = true; }
                // Releasing a patch clears its Gpu but not the detail's UploadedPatches, so a
                // released patch is uploaded again here. That leaves the shader bound, and the
                // next line binds the right vertex array.
                var gpu = patch.Gpu as GpuPatch ?? UploadPatch(patch, d.Shapes[patch.Shape]);
                Rlgl.EnableVertexArray(gpu.Vao);
                // The null pointer means offset zero in the index buffer that the vertex array
                // remembers.
                Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, count);
                DrawCalls++;
            }
        }
        if (any)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Every patch at once, the first time the detail is drawn: uploading them as they come near would allocate during the race.</summary>
    void UploadPatches(TerrainDetail d)
    {
        // Patches that already hold a GpuPatch are skipped, so editing such a patch's instances
        // doesn't refresh its buffers.
        foreach (var patch in d.Patches)
            if (patch.Gpu is not GpuPatch && patch.Shape >= 0 && patch.Shape < d.Shapes.Length && patch.Instances.Length > 0)
                UploadPatch(patch, d.Shapes[patch.Shape]);
        d.UploadedPatches = d.Patches;
    }

    void BeginDetails(float range)
    {
        var d = _programs.Pass<DetailProgram>();
        var s = d.Shader;
        // Raylib queues its own drawing; flushing it first keeps the queued shapes from being
        // drawn under the state set below.
        Rlgl.DrawRenderBatchActive();
        ref var l = ref _light;
        Rlgl.EnableShader(s.Id);
        // DrawMesh would supply this matrix itself, but the instanced calls go straight to rlgl.
        // It is read from the current matrices, so the 3D camera must be active.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Raylib.SetShaderValueMatrix(s, d.Mvp, mvp);
        Set(s, d.SunDir, l.SunDir); Set(s, d.SunColor, l.SunColor); Set(s, d.Ambient, l.Ambient);
        Set(s, d.FogColor, l.FogColor); Set(s, d.ViewPos, l.ViewPos); Set(s, d.Wind, l.Wind);
        Raylib.SetShaderValue(s, d.FogDensity, l.FogDensity, ShaderUniformDataType.Float);
        // A range of 50 sends 30 and 50; the second is the distance beyond which DrawDetails drops
        // patches.
        Raylib.SetShaderValue(s, d.Range, new Vector2(range * 0.6f, range), ShaderUniformDataType.Vec2);
        Rlgl.EnableShader(s.Id);
        Rlgl.DisableBackfaceCulling(); // tufts are single sheets, seen from both sides
    }

    GpuPatch UploadPatch(DetailPatch patch, Mesh shape)
    {
        int n = shape.Positions.Length;
        var pos = new float[n * 3]; var nor = new float[n * 3]; var col = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            var p = shape.Positions[i]; var nn = shape.Normals.Length > i ? shape.Normals[i] : Vector3.UnitY;
            var c = shape.Colors.Length > i ? shape.Colors[i] : Rgba.White;
            pos[i * 3] = -p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            nor[i * 3] = -nn.X; nor[i * 3 + 1] = nn.Y; nor[i * 3 + 2] = nn.Z;
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }
        // Indices are 16-bit and a shape isn't split into parts, so it may have at most 65536
        // vertices; index 65536 would wrap to 0.
        var idx = new ushort[shape.Indices.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Negating X above reverses the winding, so corners 0, 1, 2 are stored as 0, 2, 1 to
            // keep the front faces.
            idx[i] = (ushort)shape.Indices[i]; idx[i + 1] = (ushort)shape.Indices[i + 2]; idx[i + 2] = (ushort)shape.Indices[i + 1];
        }
        var inst = new float[patch.Instances.Length * 4];
        for (int i = 0; i < patch.Instances.Length; i++)
        {
            var v = patch.Instances[i];
            // Only X is mirrored; W is no coordinate here and passes through unchanged.
            inst[i * 4] = -v.X; inst[i * 4 + 1] = v.Y; inst[i * 4 + 2] = v.Z; inst[i * 4 + 3] = v.W;
        }
        var g = new GpuPatch { IndexCount = idx.Length };
        g.Vao = Rlgl.LoadVertexArray();
        // The array records the buffers and attributes set while it is bound. Each
        // SetVertexAttribute refers to the buffer loaded just before it, so the pairs below must
        // stay together.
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
        // Divisor 1 moves this attribute on once per instance instead of once per vertex.
        Rlgl.SetVertexAttributeDivisor(InstanceAttribute, 1);
        fixed (ushort* pe = idx) buffers[4] = Rlgl.LoadVertexBufferElement(pe, idx.Length * sizeof(ushort), false);
        // Unbound only after the index buffer is loaded, because that binding is part of the
        // array's state.
        Rlgl.DisableVertexArray();
        g.Buffers = buffers;
        patch.Gpu = g;
        Resources.Hold(() =>
        {
            foreach (var b in g.Buffers) Rlgl.UnloadVertexBuffer(b);
            Rlgl.UnloadVertexArray(g.Vao);
            // Clears the patch only if it still holds this copy, so a newer upload isn't lost.
            if (patch.Gpu == g) patch.Gpu = null;
        });
        return g;
    }

    // ---- precipitation ----

    void DrawPrecipitation(MeshRenderer r, GpuMesh gpu)
    {
        var p = _programs.Pass<PrecipitationProgram>();
        var s = p.Shader;
        var mat = r.Material;
        var box = mat.GetVector("BoxSize");
        var fall = mat.GetVector("Fall");
        var drift = mat.GetVector("Drift");
        // Overwrites the W of a local copy with the clock's time; the material's own vector is
        // unchanged and any W it holds is ignored.
        fall.W = _engine!.Clock.Time;
        Set(s, p.Origin, M(r.Transform.Position));
        Set(s, p.Box, new Vector3(box.X, box.Y, box.Z));
        Set(s, p.Fall, fall);
        // The drift is mirrored in X like positions are, while the box holds sizes and needs no
        // mirroring.
        Set(s, p.Drift, new Vector4(-drift.X, drift.Y, drift.Z, drift.W));
        Set(s, p.ViewPos, _light.ViewPos);
        Set(s, p.FogColor, _light.FogColor);
        Raylib.SetShaderValue(s, p.FogDensity, _light.FogDensity, ShaderUniformDataType.Float);
        p.Material.Maps[0].Color = ToRl(mat.Color);
        Rlgl.DisableBackfaceCulling();
        // The identity matrix is enough because the object's position reaches the shader through
        // Origin.
        foreach (var part in gpu.Parts) Raylib.DrawMesh(part, p.Material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        DrawCalls += gpu.Parts.Length;
    }
}
