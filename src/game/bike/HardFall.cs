using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// Falls that need no contact: a turn taken harder than the tyres can lean into (the bike slides out from under
/// the rider), and a bad landing (too fast a drop, or nose or side far down when the wheels meet the ground).
/// Either asks the bike to crash through the status marker, as a hard contact does.
/// </summary>
public sealed class HardFall : Component
{
    const float Gravity = 9.81f, Deg = 180f / MathF.PI;

    public ZerbikTest? Bike;

    /// <summary>Lean a turn asks for beyond which the tyres let go, degrees, and for how long, seconds.</summary>
    public float ThrowLean = 44f, ThrowLeanSeconds = 0.3f;

    /// <summary>
    /// A skid: the front tyre held at the edge of its sideways grip (this share of it or more) for this long above
    /// this speed (m/s) washes out and the bike goes from under the rider. Wet or loose ground gets there sooner.
    /// </summary>
    public float SkidGrip = 0.98f, SkidSeconds = 0.35f, SkidMinSpeed = 4f;

    /// <summary>Stood on one wheel beyond this (degrees, nose or tail down) for this long, the bike goes over.</summary>
    public float OverPitch = 60f, OverPitchSeconds = 0.3f;

    /// <summary>A landing after this long in the air throws the rider when it comes down faster than this (m/s)…</summary>
    public float MinAirSeconds = 0.25f, LandingSpeed = 7f;

    /// <summary>…or with the nose down or the bike on its side by more than these, degrees.</summary>
    public float LandingPitch = 40f, LandingRoll = 40f;

    RigidBody? _body;
    float _air, _drop, _over, _skid, _end;

    /// <summary>Why the last fall without a contact happened, for the log and tests.</summary>
    public string? LastReason { get; private set; }

    protected override void BeforeFirstFrame() => _body = GetComponent<RigidBody>();

    protected override void EveryPhysicsStep()
    {
        var bike = Bike; var body = _body;
        if (bike == null || body == null || bike.crashed || bike.test == null) { _air = _drop = _over = _skid = _end = 0; return; }
        float step = Clock.PhysicsStep;
        // On end, resting on a wheel or the frame: over the bars, or off the back.
        float pitch = Rotations.Signed(Transform.EulerAngles.X);
        _end = MathF.Abs(pitch) > OverPitch ? _end + step : 0;
        if (_end >= OverPitchSeconds) { Throw(pitch > 0 ? "went over the bars" : "fell off the back"); return; }

        bool grounded = (bike.coll_frontWheel?.IsGrounded ?? false) || (bike.coll_rearWheel?.IsGrounded ?? false);
        var v = body.Velocity;
        if (!grounded)
        {
            _air += step;
            _drop = MathF.Max(_drop, -v.Y);
            _over = 0;
            return;
        }
        if (_air >= MinAirSeconds)
        {
            float roll = Rotations.Signed(Transform.EulerAngles.Z);
            if (_drop > LandingSpeed) Throw($"landed at {_drop:F1} m/s");
            else if (pitch > LandingPitch) Throw($"landed nose down ({pitch:F0} deg)");
            else if (MathF.Abs(roll) > LandingRoll) Throw($"landed on its side ({roll:F0} deg)");
        }
        _air = 0; _drop = 0;

        // The lean that balances the turn: gravity and the turn's pull toward its centre.
        var w = body.AngularVelocity;
        float pull = Vector3.Cross(new Vector3(0, w.Y, 0), new Vector3(v.X, 0, v.Z)).Length();
        float lean = MathF.Atan2(pull, Gravity) * Deg;
        _over = lean > ThrowLean ? _over + step : 0;
        if (_over >= ThrowLeanSeconds) { Throw($"turn asked for a {lean:F0} deg lean"); return; }

        var front = bike.coll_frontWheel;
        bool sliding = front != null && front.GetGroundHit(out var hit) && hit.SidewaysGripUsed >= SkidGrip;
        _skid = sliding && v.Length() > SkidMinSpeed ? _skid + step : 0;
        if (_skid >= SkidSeconds) Throw($"front tyre washed out at {v.Length() * 3.6f:F0} km/h");
    }

    /// <summary>Seconds the bike has been skidding.</summary>
    public float Skidding => _skid;

    void Throw(string why)
    {
        LastReason = why;
        _air = _drop = _over = _skid = _end = 0;
        var t = Bike!.test!;
        t.LocalScale = t.LocalScale with { Z = 1 };
        Log.Info($"fall without a contact: {why}");
    }
}
