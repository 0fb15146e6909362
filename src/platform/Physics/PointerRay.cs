using System.Numerics;

namespace PedalPeak.Platform.Physics;

/// <summary>The ray from a camera through a point of the screen.</summary>
public static class PointerRay
{
    /// <summary>
    /// Ray through <paramref name="pointer"/> (logical pixels from the top-left corner of a view of
    /// <paramref name="screen"/> size) from a camera looking along its +Z with a vertical field of view in
    /// degrees; screen right is the camera's +X, screen up its +Y. The direction has unit length.
    /// </summary>
    public static (Vector3 Origin, Vector3 Direction) Through(Vector2 pointer, Vector2 screen, Vector3 cameraPosition,
        Quaternion cameraRotation, float fieldOfView)
    {
        float w = MathF.Max(1, screen.X), h = MathF.Max(1, screen.Y);
        float x = pointer.X / w * 2 - 1;
        float y = 1 - pointer.Y / h * 2;
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * (MathF.PI / 360f));
        var local = new Vector3(x * tanHalf * (w / h), y * tanHalf, 1);
        return (cameraPosition, Vector3.Normalize(Vector3.Transform(local, cameraRotation)));
    }

    /// <summary>
    /// Where <paramref name="point"/> shows on that screen (logical pixels from the top-left), the inverse of
    /// <see cref="Through"/>; null behind the camera.
    /// </summary>
    public static Vector2? ToScreen(Vector3 point, Vector2 screen, Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView)
    {
        var local = Vector3.Transform(point - cameraPosition, Quaternion.Conjugate(cameraRotation));
        if (local.Z <= 1e-4f) return null;
        float w = MathF.Max(1, screen.X), h = MathF.Max(1, screen.Y);
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * (MathF.PI / 360f));
        float x = local.X / (local.Z * tanHalf * (w / h)), y = local.Y / (local.Z * tanHalf);
        return new Vector2((x + 1) / 2 * w, (1 - y) / 2 * h);
    }
}
