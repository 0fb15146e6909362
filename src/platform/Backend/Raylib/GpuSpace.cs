using System.Numerics;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// The world is left-handed (+X right, +Z forward); raylib is right-handed, so positions, directions and
/// transforms are mirrored in X on the way to the GPU.
/// </summary>
internal static class GpuSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>A world point or direction in GPU space.</summary>
    public static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Raylib wants its matrices transposed from ours and mirrored in X.</summary>
    public static Matrix4x4 Gpu(Matrix4x4 model) => Matrix4x4.Transpose(Mirror * model * Mirror);
}
