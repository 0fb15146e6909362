using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// Keeps the menu's sections in view in a narrow window: the camera's vertical field of view widens so that it
/// always sees at least as far to the sides as at 16:9.
/// </summary>
public sealed class MenuViewFit : Component
{
    public float FieldOfView = MenuLayout.FieldOfView;
    const float WideAspect = 16f / 9f;

    Camera? _camera;
    float _aspect = -1;

    protected override void BeforeFirstFrame() => _camera = GetComponent<Camera>();

    protected override void EveryFrame()
    {
        var size = Engine.Ui.ScreenSize;
        float aspect = size.X / MathF.Max(1, size.Y);
        if (_camera == null || MathF.Abs(aspect - _aspect) < 1e-3f) return;
        _aspect = aspect;
        _camera.FieldOfView = For(FieldOfView, aspect);
    }

    /// <summary>The vertical field of view (degrees) that shows <paramref name="fieldOfView"/> at 16:9's width at this aspect.</summary>
    public static float For(float fieldOfView, float aspect)
    {
        if (aspect >= WideAspect) return fieldOfView;
        float halfWide = MathF.Atan(MathF.Tan(fieldOfView * MathF.PI / 360f) * WideAspect);
        return Math.Min(100f, 2 * MathF.Atan(MathF.Tan(halfWide) / aspect) * 180f / MathF.PI);
    }
}
