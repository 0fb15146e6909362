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
        if (camera.Scene.Physics is not PhysicsWorld world) return null;
        var t = camera.Transform;
        var (origin, dir) = PointerRay.Through(pointer, screen, t.Position, t.Rotation, camera.FieldOfView);
        world.Sync();
        return world.RaycastInternal(origin, dir, MathF.Max(1, camera.FarPlane), out var hit, Layers.DefaultRaycast, null, true)
            ? hit.Collider.Object : null;
    }
}
