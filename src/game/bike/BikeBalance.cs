using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The rider's balance. A rigid body on two wheel rays has no rider to shift his weight, so on its own it tips
/// over like a pencil: every physics step with a wheel on the ground this nudges the roll towards the lean that
/// balances the current turn (gravity plus the turn's pull toward its centre), as a rider does. The nudge is an
/// angular acceleration with a cap, and it stops once the bike has rolled past <see cref="LetGoAngle"/>, so a
/// real roll-over still ends in the bike's crash angle.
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

    RigidBody? _body;

    /// <summary>Lean the last step aimed for, degrees, positive to the right.</summary>
    public float TargetLean { get; private set; }

    protected override void BeforeFirstFrame() => _body = GetComponent<RigidBody>();

    protected override void EveryPhysicsStep()
    {
        var bike = Bike;
        var body = _body;
        if (bike == null || body == null || bike.crashed) return;
        bool grounded = (bike.coll_frontWheel?.IsGrounded ?? false) || (bike.coll_rearWheel?.IsGrounded ?? false);
        if (!grounded) return;

        var rotation = body.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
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

    /// <summary>Signed angle (radians) about <paramref name="axis"/> that turns <paramref name="from"/> toward <paramref name="to"/>, both seen across the axis.</summary>
    static float RollTowards(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = from - axis * Vector3.Dot(from, axis);
        var b = to - axis * Vector3.Dot(to, axis);
        if (a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f) return 0;
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), axis), Vector3.Dot(a, b));
    }
}
