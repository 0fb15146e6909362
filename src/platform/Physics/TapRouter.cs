using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Platform.Physics;

/// <summary>Turns a press that missed the UI into a tap on the 3D object under the pointer.</summary>
internal sealed class TapRouter
{
    readonly Engine _engine;
    readonly List<Camera> _cameras = new();

    TapRouter(Engine engine) => _engine = engine;

    /// <summary>Listens to the engine's world presses, once per engine.</summary>
    public static void Attach(Engine engine)
    {
        if (engine.Services.Find<TapRouter>() != null) return;
        var router = new TapRouter(engine);
        engine.Services.Put<TapRouter>(router);
        engine.PointerPressedInWorld += router.Pressed;
    }

    void Pressed(Vector2 pointer)
    {
        var scene = _engine.ActiveScene;
        if (scene.Physics is not PhysicsWorld world) return;
        var camera = MainCamera(scene);
        if (camera == null) return;
        var screen = _engine.Ui.ScreenSize; // the pointer is in the same logical pixels
        var t = camera.Transform;
        var (origin, dir) = PointerRay.Through(pointer, screen, t.Position, t.Rotation, camera.FieldOfView);
        world.Sync();
        // Tap targets may be trigger volumes (menu items); rays from game code skip those.
        if (world.RaycastInternal(origin, dir, MathF.Max(1, camera.FarPlane), out var hit, Layers.DefaultRaycast, null, true))
            _engine.Ui.RaiseTapped(hit.Collider.Object);
    }

    /// <summary>The live camera with the highest depth, in the active or the kept scene.</summary>
    Camera? MainCamera(Scene scene)
    {
        _cameras.Clear();
        scene.Collect(_cameras, includeInactive: false);
        _engine.PersistentScene.Collect(_cameras, includeInactive: false);
        Camera? best = null;
        foreach (var c in _cameras)
            if (c.IsLive && (best == null || c.Depth > best.Depth)) best = c;
        _cameras.Clear();
        return best;
    }
}
