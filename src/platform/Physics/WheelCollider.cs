using System.Numerics;
using Jitter2.Dynamics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// A wheel under a rigid body: a ray along the object's −up from <see cref="Center"/> finds the ground, a spring
/// and damper carry the body, and tyre grip along and across the wheel drives, brakes and steers it. The wheel
/// has no collider of its own; its spin is simulated, so motor and brake torques act through the tyre. The ground's
/// <see cref="GroundSurface"/> scales the grip and holds the rolling back.
/// </summary>
public sealed class WheelCollider : Component, IGroundContact
{
    /// <summary>Wheel centre with the suspension fully compressed, in the object's local space.</summary>
    public Vector3 Center;

    public float Radius = 0.5f;

    /// <summary>Suspension travel (m): how far the wheel centre can drop below <see cref="Center"/>.</summary>
    public float SuspensionDistance = 0.3f;

    public SuspensionSpring Suspension = new(35000, 4500, 0.5f);

    /// <summary>Wheel mass (kg); with the radius it sets the wheel's spin inertia, ½·m·r².</summary>
    public float Mass = 20;

    public WheelFriction ForwardFriction = WheelFriction.ForwardDefault;
    public WheelFriction SidewaysFriction = WheelFriction.SidewaysDefault;

    /// <summary>Drive torque (N·m); positive drives forward.</summary>
    public float MotorTorque;

    /// <summary>Brake torque (N·m, ≥ 0). Any size is safe: the brake never does more than stop the wheel.</summary>
    public float BrakeTorque;

    /// <summary>Degrees about the object's up axis; positive steers right.</summary>
    public float SteerAngle;

    /// <summary>Wheel speed, revolutions per minute; positive rolling forward.</summary>
    public float Rpm => _omega * (60f / (2f * MathF.PI));

    public bool IsGrounded => _grounded;

    /// <summary>How far (m) the suspension is pushed in from fully extended, in the last physics step.</summary>
    public float Compression => _grounded ? Math.Clamp(_x, 0, MathF.Max(0, SuspensionDistance)) : 0;

    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>Where to draw the wheel: down its suspension, steered and spun. Follows the object as drawn.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        float extension = MathF.Max(0, SuspensionDistance) - Compression;
        position = t.TransformPoint(Center) - t.Up * extension;
        rotation = Quaternion.Normalize(t.Rotation * SteerRotation() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin));
    }

    /// <summary>The ground contact of the last physics step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    bool IGroundContact.TryGetGroundContact(out Vector3 point, out Vector3 normal)
    {
        point = _hit.Point;
        normal = _hit.Normal;
        return IsLive && _grounded;
    }

    protected override void BecameEnabled() => PhysicsWorld.Of(Scene).AddWheel(this);

    protected override void BecameDisabled() => World?.RemoveWheel(this);

    protected override void Destroyed() => World?.RemoveWheel(this);

    protected override void OnCloned()
    {
        World = null;
        AttachedBody = null;
        _omega = _spin = _load = 0;
        _grounded = false;
        _hit = default;
    }

    // ---- simulation, driven by the physics world every step ----

    internal PhysicsWorld? World;

    float _omega;            // rad/s, positive rolling forward
    float _spin;             // drawn spin angle, rad
    bool _grounded;
    WheelHit _hit;

    // This step's contact.
    float _x;                // compression from fully extended (more than the travel when bottomed out)
    Vector3 _point, _n, _fwd, _side, _groundVelocity;
    float _kN, _kF, _kS;     // inverse effective masses of the body at the contact
    float _softMass, _softBias, _softGamma;
    bool _soft;
    float _accN, _accStop, _accF, _accB, _accS;
    float _muF, _muS, _inertia;
    float _load;             // suspension force of the last step, newtons: what rolling resistance scales with
    Jitter2.Dynamics.RigidBody? _groundBody;

    Quaternion SteerRotation() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));

    internal void ResetSpin() => _omega = 0;

    float BrakeImpulse(float dt) => float.IsFinite(BrakeTorque) ? MathF.Max(0, BrakeTorque) * dt : float.MaxValue;

    /// <summary>Finds the ground and sets up this step's contact. Motor torque spins the wheel first.</summary>
    internal void Prepare(ref BodyState s, RigidBody body, float dt)
    {
        float radius = MathF.Max(1e-3f, Radius);
        float travel = MathF.Max(0, SuspensionDistance);
        _inertia = MathF.Max(1e-4f, 0.5f * MathF.Max(0.01f, Mass) * radius * radius);
        _accN = _accStop = _accF = _accB = _accS = 0;

        // The mount from the body's simulated pose; the transforms only give where it sits on the body,
        // which drawing interpolation doesn't change.
        var bt = body.Transform;
        var t = Transform;
        var invBody = Quaternion.Inverse(bt.Rotation);
        var relPos = Vector3.Transform(t.TransformPoint(Center) - bt.Position, invBody);
        var relRot = invBody * t.Rotation;
        var bodyRot = body.Rotation;
        var mount = body.Position + Vector3.Transform(relPos, bodyRot);
        var wheelRot = Quaternion.Normalize(bodyRot * relRot);
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        var steered = wheelRot * SteerRotation();

        if (MotorTorque != 0 && float.IsFinite(MotorTorque)) _omega += MotorTorque * dt / _inertia;

        // Cast from a radius above the mount, so ground that has come up past the mount (a hard landing)
        // is still found from its front side.
        bool found = World!.RaycastInternal(mount + up * radius, -up, travel + 2 * radius, out var ray,
            Layers.DefaultRaycast, body.Body, false);
        _grounded = found;
        if (!found)
        {
            _x = 0;
            _load = 0;
            _hit = default;
            float brake = BrakeImpulse(dt);
            if (brake > 0) _omega = MathF.Abs(_omega) * _inertia <= brake ? 0 : _omega - MathF.Sign(_omega) * brake / _inertia;
            return;
        }

        _x = travel + radius - (ray.Distance - radius);
        _n = ray.Normal;
        _point = ray.Point;
        var side = Vector3.Transform(Vector3.UnitX, steered);
        side -= _n * Vector3.Dot(_n, side);
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(_n, Vector3.Transform(Vector3.UnitZ, steered));
        _side = Vector3.Normalize(side);
        _fwd = Vector3.Cross(_side, _n);

        _groundBody = ray.Collider.Host;
        _groundVelocity = Vector3.Zero;
        if (_groundBody != null && _groundBody.MotionType != MotionType.Static)
            _groundVelocity = JitterMath.V(_groundBody.Velocity) +
                              Vector3.Cross(JitterMath.V(_groundBody.AngularVelocity), _point - JitterMath.V(_groundBody.Position));
        else _groundBody = null;

        _kN = MathF.Max(1e-9f, s.InvMassAt(_point, _n));
        _kF = MathF.Max(1e-9f, s.InvMassAt(_point, _fwd));
        _kS = MathF.Max(1e-9f, s.InvMassAt(_point, _side));

        // Spring and damper as a soft contact, implicit in time: stiff springs stay stable and, with gravity
        // already in the velocity, the spring settles at exactly weight ÷ rate past its relaxed point.
        float k = MathF.Max(0, Suspension.Spring), c = MathF.Max(0, Suspension.Damper);
        _soft = k > 0 || c > 0;
        if (_soft)
        {
            float denom = dt * (c + dt * k);
            _softGamma = 1f / denom;
            float beta = dt * k / (c + dt * k);
            float relaxed = Math.Clamp(Suspension.TargetPosition, 0, 1) * travel;
            _softBias = beta / dt * (relaxed - _x);
            _softMass = 1f / (_kN + _softGamma);
        }

        // Slip before solving picks this step's grip limits.
        var vc = s.PointVelocity(_point) - _groundVelocity;
        float vf = Vector3.Dot(_fwd, vc), vs = Vector3.Dot(_side, vc);
        float speed = MathF.Max(MathF.Abs(vf), 1f);
        float forwardSlip = (_omega * radius - vf) / speed;
        float sidewaysSlip = vs / speed;
        var surface = ray.Collider.SurfaceOf(_point);
        float grip = MathF.Max(0, surface.Grip);
        _muF = ForwardFriction.Limit(forwardSlip) * grip;
        _muS = SidewaysFriction.Limit(sidewaysSlip) * grip;

        // Rolling resistance: a torque against the wheel's rolling of the coefficient × load × radius. It only
        // slows the wheel to a stop; the tyre passes the loss on to the body.
        float resist = MathF.Max(0, surface.RollingResistance) * _load * radius * dt / _inertia;
        if (float.IsFinite(resist) && resist > 0) _omega = MathF.Abs(_omega) <= resist ? 0 : _omega - MathF.Sign(_omega) * resist;

        _hit = new WheelHit
        {
            Point = _point,
            Normal = _n,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
            Collider = ray.Collider,
            Surface = surface,
        };
    }

    /// <summary>One pass over the contact: suspension, then drive and brake along the wheel, then grip across.</summary>
    internal void Solve(ref BodyState s, float dt)
    {
        if (!_grounded) return;
        float radius = MathF.Max(1e-3f, Radius);
        float travel = MathF.Max(0, SuspensionDistance);

        var vc = s.PointVelocity(_point) - _groundVelocity;
        if (_soft)
        {
            float u = Vector3.Dot(_n, vc);
            float d = -_softMass * (u + _softBias + _softGamma * _accN);
            float acc = MathF.Max(0, _accN + d); // a suspension only pushes
            d = acc - _accN;
            _accN = acc;
            if (d != 0) { s.ApplyImpulse(_n * d, _point); vc = s.PointVelocity(_point) - _groundVelocity; }
        }
        if (_x > travel)
        {
            // Bottomed out: a hard stop that also eases the wheel back inside its travel.
            float u = Vector3.Dot(_n, vc);
            float d = (0.2f * (_x - travel) / dt - u) / _kN;
            float acc = MathF.Max(0, _accStop + d);
            d = acc - _accStop;
            _accStop = acc;
            if (d != 0) { s.ApplyImpulse(_n * d, _point); vc = s.PointVelocity(_point) - _groundVelocity; }
        }
        float load = _accN + _accStop;

        // Along the wheel. The brake holds the wheel against the frame; the tyre couples wheel and ground.
        float maxF = _muF * load;
        float maxB = BrakeImpulse(dt);
        float vf = Vector3.Dot(_fwd, vc);
        float dF = 0;
        bool held = false;
        if (maxB > 0)
        {
            // Try the wheel held still: then the tyre grips the body alone, and the brake takes what the
            // tyre and the wheel's own spin put on it.
            dF = Math.Clamp(_accF - vf / _kF, -maxF, maxF) - _accF;
            float dB = dF * radius - _inertia * _omega;
            if (MathF.Abs(_accB + dB) <= maxB)
            {
                _accB += dB;
                _omega = 0;
                held = true;
            }
            else
            {
                // The brake slips: it takes what it can off the wheel, and the wheel rolls on.
                float acc = Math.Clamp(_accB + dB, -maxB, maxB);
                _omega += (acc - _accB) / _inertia;
                _accB = acc;
            }
        }
        if (!held)
        {
            float slip = vf - _omega * radius;
            float kw = _kF + radius * radius / _inertia;
            dF = Math.Clamp(_accF - slip / kw, -maxF, maxF) - _accF;
            _omega -= dF * radius / _inertia;
        }
        _accF += dF;
        if (dF != 0) { s.ApplyImpulse(_fwd * dF, _point); vc = s.PointVelocity(_point) - _groundVelocity; }

        // Across the wheel.
        float maxS = _muS * load;
        float vs = Vector3.Dot(_side, vc);
        float dS = Math.Clamp(_accS - vs / _kS, -maxS, maxS) - _accS;
        _accS += dS;
        if (dS != 0) s.ApplyImpulse(_side * dS, _point);
    }

    /// <summary>Pushes back on a moving ground body and keeps the step's results for the game to read.</summary>
    internal void Finish(float dt)
    {
        if (!float.IsFinite(_omega)) _omega = 0;
        _spin = (_spin + _omega * dt) % (2f * MathF.PI);
        if (!_grounded) return;
        float force = (_accN + _accStop) / dt;
        _hit.Force = _load = float.IsFinite(force) ? force : 0;
        float maxS = _muS * (_accN + _accStop);
        _hit.SidewaysGripUsed = maxS > 1e-9f ? Math.Clamp(MathF.Abs(_accS) / maxS, 0, 1) : 0;
        if (_groundBody != null)
        {
            var j = _n * (_accN + _accStop) + _fwd * _accF + _side * _accS;
            if (JitterMath.IsFinite(j)) _groundBody.ApplyImpulse(JitterMath.J(-j), JitterMath.J(_point));
        }
    }
}
