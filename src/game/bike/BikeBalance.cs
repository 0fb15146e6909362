using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The rider's balance. A rigid body on two wheel rays has no rider to shift his weight, so on its own it tips
/// over like a pencil: every physics step with a wheel on the ground this nudges the roll towards the lean that
/// balances the current turn (gravity plus the turn's pull toward its centre), as a rider does. The nudge is an
/// angular acceleration with a cap, and it stops once the bike has rolled past <see cref="LetGoAngle"/>, so a
/// real roll-over still ends in the bike's crash angle. Fore and aft the rider does the same past
/// <see cref="PitchFree"/>: nobody stands a bike on one wheel for long, so his weight brings it back down unless it
/// has gone so far over that it throws him (<see cref="HardFall"/>).
/// </summary>
public sealed class BikeBalance : Component
{
    const float Gravity = 9.81f;
    const float Deg = 180f / MathF.PI;

    public ZerbikTest? Bike;

    /// <summary>Roll acceleration (rad/s²) per radian of lean error: well above what gravity does to a low centre of mass.</summary>
    public float Stiffness = 40f;

    /// <summary>Roll acceleration per rad/s of roll speed, on top of the bike's own angular drag.</summary>
    public float Damping = 2f;

    /// <summary>The most the rider can do, rad/s².</summary>
    public float MaxAcceleration = 20f;

    /// <summary>Steepest lean the rider aims for in a turn, degrees.</summary>
    public float MaxLean = 40f;

    /// <summary>Rolled further than this from upright, degrees, the rider can't save it.</summary>
    public float LetGoAngle = 50f;

    /// <summary>Nose or tail down by more than this (degrees), the rider's weight pulls the bike back towards level…</summary>
    public float PitchFree = 22f;

    /// <summary>…with this roll-free angular acceleration (rad/s²) per radian past it, against this much per rad/s of pitching, up to this.</summary>
    public float PitchStiffness = 45f, PitchDamping = 3f, MaxPitchAcceleration = 24f;

    /// <summary>
    /// Slower than this (m/s) nobody balances on one wheel at all: past <see cref="PitchStill"/> degrees the rider
    /// puts the bike down on both, whatever his weight is asked to do. A bike resting on its frame is held too.
    /// </summary>
    public float StillSpeed = 0.8f, PitchStill = 3f;

    const float RestingAfter = 0.2f;

    RigidBody? _body;
    float _stillFor;

    /// <summary>Lean the last step aimed for, degrees, positive to the right.</summary>
    public float TargetLean { get; private set; }

    protected override void BeforeFirstFrame() => _body = GetComponent<RigidBody>();

    protected override void EveryPhysicsStep()
    {
        var bike = Bike;
        var body = _body;
        if (bike == null || body == null || bike.crashed) return;
        bool grounded = (bike.coll_frontWheel?.IsGrounded ?? false) || (bike.coll_rearWheel?.IsGrounded ?? false);
        var rotation = body.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Still with no wheel down for a moment: resting on the frame (a bike dropped from a height isn't still for long).
        bool still = body.Velocity.LengthSquared() < StillSpeed * StillSpeed;
        _stillFor = still ? _stillFor + Clock.PhysicsStep : 0;
        if (grounded || _stillFor >= RestingAfter) Level(body, forward, still);
        if (!grounded) return;

        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (MathF.Abs(RollTowards(up, Vector3.UnitY, forward)) * Deg > LetGoAngle) return;

        var v = body.Velocity;
        var w = body.AngularVelocity;
        var pull = Vector3.Cross(new Vector3(0, w.Y, 0), new Vector3(v.X, 0, v.Z));
        float lean = MathF.Atan2(pull.Length(), Gravity);
        float maxLean = MaxLean / Deg;
        if (lean > maxLean) pull *= MathF.Tan(maxLean) * Gravity / pull.Length();
        var wanted = Vector3.Normalize(Vector3.UnitY * Gravity + pull);
        TargetLean = -RollTowards(Vector3.UnitY, wanted, forward) * Deg;

        float error = RollTowards(up, wanted, forward);
        float rollRate = Vector3.Dot(w, forward);
        float a = Math.Clamp(Stiffness * error - Damping * rollRate, -MaxAcceleration, MaxAcceleration);
        body.AddTorque(forward * a, ForceMode.Acceleration);
    }

    /// <summary>Past <see cref="PitchFree"/> nose or tail down (or <see cref="PitchStill"/> when still), pitch the bike back towards level.</summary>
    void Level(RigidBody body, Vector3 forward, bool still)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        float pitch = MathF.Abs(MathF.Asin(Math.Clamp(forward.Y, -1, 1)));
        float excess = still && pitch > PitchStill / Deg ? MaxPitchAcceleration / PitchStiffness : pitch - PitchFree / Deg;
        if (excess <= 0) return;
        var axis = Vector3.Cross(forward, Vector3.Normalize(flat)); // turns the nose back towards the horizon
        if (axis.LengthSquared() < 1e-10f) return;
        axis = Vector3.Normalize(axis);
        float rate = Vector3.Dot(body.AngularVelocity, axis);
        float a = Math.Clamp(PitchStiffness * excess - PitchDamping * rate, 0, MaxPitchAcceleration);
        body.AddTorque(axis * a, ForceMode.Acceleration);
    }

    /// <summary>Signed angle (radians) about <paramref name="axis"/> that turns <paramref name="from"/> toward <paramref name="to"/>, both seen across the axis.</summary>
    static float RollTowards(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = from - axis * Vector3.Dot(from, axis);
        var b = to - axis * Vector3.Dot(to, axis);
        if (a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f) return 0;
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), axis), Vector3.Dot(a, b));
    }
}
