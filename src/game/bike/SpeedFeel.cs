using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>
/// The sense of speed on the riding camera: the field of view widens and a faint shake grows with the bike's
/// speed. Runs after the camera has placed itself and takes its shake back off before the next placement, so the
/// follow logic never sees it. Also tells the camera what it looks at, so props in between fade.
/// </summary>
public sealed class SpeedFeel : Component
{
    public Transform? Target;

    /// <summary>Field of view at rest, and degrees added per m/s up to <see cref="MaxWiden"/>.</summary>
    public float BaseFieldOfView = 62, WidenPerMs = 1.25f, MaxWiden = 18;

    /// <summary>Shake starts at this speed (m/s) and reaches its full amplitude (m) at <see cref="ShakeFullAt"/>.</summary>
    public float ShakeFrom = 6, ShakeFullAt = 16, ShakeAmplitude = 0.025f;

    /// <summary>Height above the bike's origin the camera keeps in view.</summary>
    public float FocusHeight = 0.9f;

    Camera? _camera;
    RidingCamera? _riding;
    Vector3 _lastTarget, _applied;
    float _speed;
    bool _has;

    protected override void BeforeFirstFrame()
    {
        _camera = GetComponent<Camera>();
        _riding = GetComponent<RidingCamera>();
        if (_camera != null) BaseFieldOfView = _camera.FieldOfView;
    }

    protected override void EveryFrame()
    {
        // The camera follows from where it was placed, not from where the shake put it.
        if (_applied != Vector3.Zero) { Transform.Position -= _applied; _applied = Vector3.Zero; }
    }

    protected override void AfterEveryFrame()
    {
        if (Target == null || _camera == null) return;
        float dt = Clock.Delta;
        var p = Target.Position;
        if (_has && dt > 1e-5f)
        {
            float v = Vector3.Distance(p, _lastTarget) / dt;
            if (v > 40) v = _speed; // a respawn jump, not speed
            _speed += (v - _speed) * (1 - MathF.Exp(-3f * dt));
        }
        _lastTarget = p; _has = true;

        float view = _riding?.View == RideView.Handlebar ? RidingCamera.HandlebarWiden : 0;
        _camera.FieldOfView = BaseFieldOfView + view + MathF.Min(MaxWiden, _speed * WidenPerMs);
        _camera.Focus = p + Vector3.UnitY * FocusHeight;

        float shake = ShakeAmplitude * Math.Clamp((_speed - ShakeFrom) / (ShakeFullAt - ShakeFrom), 0, 1);
        if (shake > 0)
        {
            float t = Clock.Time;
            // Two incommensurate wobbles per axis: road buzz, never a repeating pattern.
            _applied = new Vector3(MathF.Sin(t * 31f) + 0.5f * MathF.Sin(t * 53f), MathF.Sin(t * 37f + 1.3f) + 0.5f * MathF.Sin(t * 61f), 0) * shake;
            _applied = Transform.TransformDirection(_applied);
            Transform.Position += _applied;
        }
    }

    /// <summary>The smoothed speed the camera reacts to, m/s.</summary>
    public float Speed => _speed;
}
