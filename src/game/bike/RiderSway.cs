using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// A sprung joint the rider hangs from: the bike's accelerations swing it (speeding up tips the rider back, braking
/// forward, a turn's pull to the side), a spring and a damper bring it back. The rider copies its turn.
/// </summary>
public sealed class RiderSway : Component
{
    public RigidBody? Body;

    /// <summary>Spring and damper of the swing, per second² and per second.</summary>
    public float Stiffness = 60, Damping = 11;

    /// <summary>Degrees of swing per m/s² of acceleration, and the most it swings.</summary>
    public float Gain = 0.9f, Limit = 6;

    Vector3 _accel, _lastVelocity;
    bool _seen;
    float _pitch, _roll, _pitchRate, _rollRate;

    public float Pitch => _pitch;
    public float Roll => _roll;

    protected override void EveryPhysicsStep()
    {
        if (Body == null) return;
        const float dt = Clock.PhysicsStep;
        var v = Body.Velocity;
        if (!_seen) { _lastVelocity = v; _seen = true; }
        var a = Body.Transform.InverseTransformDirection((v - _lastVelocity) / dt);
        _lastVelocity = v;
        // A short lag, so single-step jolts of the wheels don't shake the rider.
        _accel += (a - _accel) * 0.25f;
        Spring(ref _pitch, ref _pitchRate, Math.Clamp(-_accel.Z * Gain, -Limit, Limit), dt);
        Spring(ref _roll, ref _rollRate, Math.Clamp(_accel.X * Gain, -Limit, Limit), dt);
    }

    void Spring(ref float angle, ref float rate, float target, float dt)
    {
        rate += (Stiffness * (target - angle) - Damping * rate) * dt;
        angle = Math.Clamp(angle + rate * dt, -Limit, Limit);
    }

    protected override void EveryFrame() => Transform.LocalRotation = Rotations.FromEuler(_pitch, 0, _roll);
}
