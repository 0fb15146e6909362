using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Platform.Physics;

/// <summary>The 3D tap target under the pointer, as a tap there would find it (for hover highlights).</summary>
public static class PointerTargets
{
    /// <summary>The object whose collider (trigger volumes included) the ray through the pointer meets first, or null.</summary>
    public static SceneObject? Under(Camera camera, Vector2 pointer, Vector2 screen)
    {
        var t = camera.Transform;
        var (origin, dir) = PointerRay.Through(pointer, screen, t.Position, t.Rotation, camera.FieldOfView);
        return First(camera.Scene, origin, dir, MathF.Max(1, camera.FarPlane));
    }

    /// <summary>The object whose collider (trigger volumes included) a ray meets first within <paramref name="maxDistance"/>, or null.</summary>
    public static SceneObject? First(Scene scene, Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (scene.Physics is not PhysicsWorld world) return null;
        world.Sync();
        return world.RaycastInternal(origin, direction, maxDistance, out var hit, Layers.DefaultRaycast, null, true)
            ? hit.Collider.Object : null;
    }
}
