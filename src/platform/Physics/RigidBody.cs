using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalPeak.Platform.Core;
using static PedalPeak.Platform.Physics.JitterMath;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// Makes its object a simulated body. Colliders on the object and on children without a body of their own form
/// its shape; wheel colliders below it push on it. After every physics step the object's transform follows the
/// body; moving the transform from game code moves the body.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1, _drag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic, _freezeRotation;
    Vector3 _centerOfMass, _inertia = Vector3.One;
    bool _centerOfMassSet, _inertiaSet;
    Vector3 _velocity, _angularVelocity; // kept while there is no simulated body yet

    /// <summary>Drawn transform is blended between the last two physics steps, for smooth motion at any frame rate.</summary>
    public bool Interpolate;

    /// <summary>
    /// Lets the body sleep after about a second below ~0.3 m/s, until something touches it: cheap resting props.
    /// Off by default, so a player's body never stops responding.
    /// </summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set { _allowSleep = value; ApplySleep(); }
    }
    bool _allowSleep;

    internal Jitter2.Dynamics.RigidBody? Body;
    internal PhysicsWorld? World;
    internal bool ShapesDirty = true;
    internal List<WheelCollider> Wheels = new();
    List<RigidBodyShape> _shapes = new();
    List<ShapePart> _parts = new(), _solids = new();
    bool _hasTriangles;

    Vector3 _force, _torque;               // accumulated until the next step, world space
    Vector3? _kinematicTarget;
    Quaternion? _kinematicRotationTarget;
    Vector3 _prevPos, _curPos;
    Quaternion _prevRot = Quaternion.Identity, _curRot = Quaternion.Identity;
    int _writtenVersion = -1;

    // ---- settings ----

    public float Mass
    {
        get => _mass;
        set
        {
            value = MathF.Max(value, 1e-6f);
            if (!_inertiaSet && _mass > 0) _inertia *= value / _mass; // shape-derived inertia follows the mass
            _mass = value;
            ApplyMassProperties();
        }
    }

    /// <summary>Linear drag per second: each step velocity *= 1 / (1 + Drag·dt).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0, value); }

    /// <summary>Angular drag per second: each step angular velocity *= 1 / (1 + AngularDrag·dt).</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0, value); }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform; pushes others, is never pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; ApplyMotionType(); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; ApplyMassProperties(); if (value && Body != null) Body.AngularVelocity = JVector.Zero; }
    }

    /// <summary>
    /// Turning about these of the body's own axes is held still (the others stay free): the body keeps its angle
    /// about them whatever pushes it. Changing the set takes effect at once.
    /// </summary>
    public RotationAxes FrozenAxes
    {
        get => _frozenAxes;
        set
        {
            if (_frozenAxes == value) return;
            _frozenAxes = value;
            ApplyMassProperties();
            if (Body != null && value != RotationAxes.None) Body.AngularVelocity = J(WithoutFrozen(V(Body.AngularVelocity), Rotation));
        }
    }
    RotationAxes _frozenAxes;

    /// <summary>Fastest the body may turn (rad/s); faster spin is cut back after each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0, value);
    }
    float _maxAngularVelocity = float.PositiveInfinity;

    /// <summary>
    /// Centre of mass in the object's local space. Changing it keeps the body where it is in the world (and the
    /// inertia tensor as it was); only the point the body turns about moves.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMassSet = true;
            if (value == _centerOfMass) return;
            var old = _centerOfMass;
            _centerOfMass = value;
            if (Body != null) ShiftCenterOfMass(old, value);
        }
    }

    /// <summary>Diagonal of the inertia tensor (kg·m²) about the centre of mass, in the object's local axes.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertia;
        set
        {
            _inertia = Vector3.Max(value, new Vector3(1e-6f));
            _inertiaSet = true;
            ApplyMassProperties();
        }
    }

    // ---- state ----

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? V(Body.Velocity) : _velocity;
        set { _velocity = value; if (Body != null) Body.Velocity = J(value); }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (_freezeRotation) value = Vector3.Zero;
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = J(value);
        }
    }

    /// <summary>World position of the object's origin as the simulation has it (not the interpolated drawing).</summary>
    public Vector3 Position
    {
        get => Body != null ? _curPos : Transform.Position;
        set => SetPose(value, Rotation, keepVelocity: true);
    }

    public Quaternion Rotation
    {
        get => Body != null ? _curRot : Transform.Rotation;
        set => SetPose(Position, value, keepVelocity: true);
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? V(Body.Position) : Transform.TransformPoint(_centerOfMass);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque) || _freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += WorldInertia(torque); break;
            case ForceMode.Impulse: AngularVelocity += WorldInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- moving ----

    /// <summary>
    /// Moves the body. A kinematic body travels there during the next step (pushing what is in the way);
    /// a simulated body is placed there at once and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body != null) _kinematicTarget = position;
        else SetPose(position, Rotation, keepVelocity: true);
    }

    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic && Body != null) _kinematicRotationTarget = rotation;
        else SetPose(Position, rotation, keepVelocity: true);
    }

    /// <summary>Puts the body at a pose at rest: velocities and pending forces are cleared (respawns).</summary>
    public void Teleport(Vector3 position, Quaternion rotation) => SetPose(position, Quaternion.Normalize(rotation), keepVelocity: false);

    void SetPose(Vector3 pos, Quaternion rot, bool keepVelocity)
    {
        if (!keepVelocity)
        {
            _velocity = _angularVelocity = Vector3.Zero;
            _force = _torque = Vector3.Zero;
            _kinematicTarget = null;
            _kinematicRotationTarget = null;
            foreach (var w in Wheels) w.ResetSpin();
        }
        if (Body == null)
        {
            Transform.SetPositionAndRotation(pos, rot);
            return;
        }
        Body.Orientation = J(rot);
        Body.Position = J(pos + Vector3.Transform(ScaledCenterOfMass, rot));
        if (!keepVelocity)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        _prevPos = _curPos = pos;
        _prevRot = _curRot = rot;
        WriteTransform(pos, rot);
    }

    // ---- lifecycle ----

    protected override void BecameEnabled() => PhysicsWorld.Of(Scene).AddBody(this);

    protected override void BecameDisabled() => World?.RemoveBody(this);

    protected override void Destroyed() => World?.RemoveBody(this);

    protected override void OnCloned()
    {
        Body = null;
        World = null;
        ShapesDirty = true;
        Wheels = new();
        _shapes = new();
        _parts = new();
        _solids = new();
        _writtenVersion = -1;
    }

    /// <summary>Rebuilds the body's shape from its colliders now (after moving colliders relative to it).</summary>
    public void Refresh()
    {
        ShapesDirty = true;
        World?.MarkStructureDirty();
    }

    internal Vector3 ScaledCenterOfMass => Transform.LossyScale * _centerOfMass;

    internal void CreateBody(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        b.Tag = this;
        b.Damping = (0, 0);                    // our own drag, applied per second
        ApplySleep();
        b.AffectedByGravity = _useGravity;
        Body = b;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        b.Orientation = J(rot);
        b.Position = J(pos + Vector3.Transform(ScaledCenterOfMass, rot));
        _prevPos = _curPos = pos;
        _prevRot = _curRot = rot;
        _writtenVersion = Transform.Version;
        ApplyMotionType();
        ApplyMassProperties();
        if (!_isKinematic)
        {
            b.Velocity = J(_velocity);
            b.AngularVelocity = J(_freezeRotation ? Vector3.Zero : _angularVelocity);
        }
    }

    internal void DropBody()
    {
        if (Body != null)
        {
            _velocity = V(Body.Velocity);
            _angularVelocity = V(Body.AngularVelocity);
        }
        Body = null;
        _shapes.Clear();
        ShapesDirty = true;
    }

    /// <summary>Gathers the shapes of the colliders that belong to this body, relative to its centre of mass.</summary>
    internal void RebuildShapes(List<Collider> colliders)
    {
        ShapesDirty = false;
        if (Body == null) return;
        if (_shapes.Count > 0) Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapes.Clear();
        _parts.Clear();
        _solids.Clear();

        var pivot = Transform.Position;
        var inv = Quaternion.Inverse(Transform.Rotation);

        // Where each solid piece sits in the body object's frame, for the default centre and inertia.
        float totalVolume = 0;
        Vector3 centroid = Vector3.Zero;
        float friction = -1, bounce = 0;
        _hasTriangles = false;

        foreach (var c in colliders)
        {
            if (c.AttachedBody != this) continue;
            c.Shapes.Clear();
            c.Host = Body;
            var ct = c.Transform;
            var framePos = Vector3.Transform(ct.Position - pivot, inv);
            var frameRot = Quaternion.Normalize(inv * ct.Rotation);
            int first = _parts.Count;
            c.BuildParts(ct.LossyScale, framePos, frameRot, _parts);
            for (int i = first; i < _parts.Count; i++)
            {
                var part = _parts[i];
                part.Owner = c;
                _parts[i] = part;
                if (part.Placed) { _hasTriangles = true; continue; }
                var pPos = framePos + Vector3.Transform(part.Offset, frameRot);
                var pRot = Quaternion.Normalize(frameRot * part.Rotation);
                part.Offset = pPos;
                part.Rotation = pRot;
                _parts[i] = part;
                if (!c.IsTrigger && part.Volume > 0)
                {
                    totalVolume += part.Volume;
                    centroid += pPos * part.Volume;
                    _solids.Add(part);
                }
            }
            if (!c.IsTrigger && friction < 0) { friction = c.Friction; bounce = c.Bounciness; }
        }

        if (totalVolume > 0 && !_centerOfMassSet && !_hasTriangles)
        {
            var s = Transform.LossyScale;
            var c = centroid / totalVolume;
            _centerOfMass = new Vector3(Div(c.X, s.X), Div(c.Y, s.Y), Div(c.Z, s.Z));
        }
        if (_hasTriangles) _centerOfMass = Vector3.Zero; // triangles are baked in place: keep the centre at the origin
        var com = ScaledCenterOfMass;

        // Shapes go on relative to the centre of mass; triangles were built in the object's frame.
        foreach (var part in _parts)
        {
            RigidBodyShape shape = part.Placed
                ? part.Shape
                : new ColliderShape(part.Owner, part.Shape, J(part.Offset - com), RotationMatrix(part.Rotation));
            part.Owner.Shapes.Add(shape);
            _shapes.Add(shape);
        }
        if (_shapes.Count > 0) Body.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        Body.Friction = MathF.Max(0, friction < 0 ? 0.6f : friction);
        Body.Restitution = Math.Clamp(bounce, 0, 1);

        if (!_inertiaSet)
        {
            if (totalVolume > 0)
            {
                // Pieces about the centre of mass, mass shared out by volume; the diagonal is kept.
                Vector3 diag = Vector3.Zero;
                foreach (var part in _solids)
                {
                    float m = _mass * part.Volume / totalVolume;
                    var rm = Matrix4x4.CreateFromQuaternion(part.Rotation);
                    var l = part.UnitInertia * m;
                    diag += new Vector3(
                        rm.M11 * rm.M11 * l.X + rm.M21 * rm.M21 * l.Y + rm.M31 * rm.M31 * l.Z,
                        rm.M12 * rm.M12 * l.X + rm.M22 * rm.M22 * l.Y + rm.M32 * rm.M32 * l.Z,
                        rm.M13 * rm.M13 * l.X + rm.M23 * rm.M23 * l.Y + rm.M33 * rm.M33 * l.Z);
                    var o = part.Offset - com;
                    diag += m * new Vector3(o.Y * o.Y + o.Z * o.Z, o.X * o.X + o.Z * o.Z, o.X * o.X + o.Y * o.Y);
                }
                _inertia = Vector3.Max(diag, new Vector3(1e-4f * _mass));
            }
            else _inertia = new Vector3(0.1f * _mass); // a solid ball a metre across
        }
        _parts.Clear();
        _solids.Clear();

        // Keep the simulated pose unless game code has moved the object (the drawn pose may be interpolated).
        var placePos = pivot;
        var placeRot = Transform.Rotation;
        if (Transform.Version == _writtenVersion) { placePos = _curPos; placeRot = _curRot; }
        Body.Orientation = J(placeRot);
        Body.Position = J(placePos + Vector3.Transform(com, placeRot));
        _prevPos = _curPos = placePos;
        _prevRot = _curRot = placeRot;
        ApplyMassProperties();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    void ApplySleep()
    {
        if (Body == null) return;
        const float threshold = 0.316f; // the library's own default
        Body.DeactivationThreshold = _allowSleep ? (threshold, threshold) : (0, 0);
        if (!_allowSleep) Body.SetActivationState(true);
    }

    void ApplyMotionType()
    {
        if (Body == null) return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (_isKinematic) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
        ApplyMassProperties();
    }

    void ApplyMassProperties()
    {
        if (Body == null) return;
        if (_freezeRotation)
        {
            var zero = JSymmetricMatrix.Zero;
            Body.SetMassInertia(zero, 1f / _mass, true);
        }
        else if (_frozenAxes != RotationAxes.None)
        {
            // A frozen axis takes no turn from any push: its row of the inverse inertia is zero.
            var inv = InverseInertiaDiagonal();
            Body.SetMassInertia(JSymmetricMatrix.CreateScale(inv.X, inv.Y, inv.Z), 1f / _mass, true);
        }
        else
        {
            var inertia = JSymmetricMatrix.CreateScale(_inertia.X, _inertia.Y, _inertia.Z);
            Body.SetMassInertia(inertia, _mass, false);
        }
    }

    Vector3 InverseInertiaDiagonal() => new(
        (_frozenAxes & RotationAxes.X) != 0 ? 0 : 1f / _inertia.X,
        (_frozenAxes & RotationAxes.Y) != 0 ? 0 : 1f / _inertia.Y,
        (_frozenAxes & RotationAxes.Z) != 0 ? 0 : 1f / _inertia.Z);

    /// <summary>An angular velocity with its parts about the frozen axes (of a body turned by <paramref name="rotation"/>) taken out.</summary>
    Vector3 WithoutFrozen(Vector3 w, Quaternion rotation)
    {
        if (_frozenAxes == RotationAxes.None) return w;
        var local = Vector3.Transform(w, Quaternion.Inverse(rotation));
        if ((_frozenAxes & RotationAxes.X) != 0) local.X = 0;
        if ((_frozenAxes & RotationAxes.Y) != 0) local.Y = 0;
        if ((_frozenAxes & RotationAxes.Z) != 0) local.Z = 0;
        return Vector3.Transform(local, rotation);
    }

    Vector3 LimitSpin(Vector3 w, Quaternion rotation)
    {
        w = WithoutFrozen(w, rotation);
        float max = _maxAngularVelocity;
        if (float.IsPositiveInfinity(max)) return w;
        float len = w.Length();
        return len > max ? w * (max / len) : w;
    }

    /// <summary>
    /// The simulated body sits at its centre of mass; moving that point shifts every shape the other way and the
    /// body along, so nothing moves in the world. Velocity changes to the new point's velocity.
    /// </summary>
    void ShiftCenterOfMass(Vector3 oldLocal, Vector3 newLocal)
    {
        if (Body == null) return;
        if (_hasTriangles) { _centerOfMass = Vector3.Zero; return; } // triangles are baked around the origin
        var s = Transform.LossyScale;
        var d = s * (newLocal - oldLocal);
        var rot = Q(Body.Orientation);
        var dWorld = Vector3.Transform(d, rot);
        var w = V(Body.AngularVelocity);
        var v = V(Body.Velocity);
        foreach (var shape in _shapes)
            if (shape is TransformedShape ts) ts.Translation = ts.Translation - J(d);
        Body.Position = J(V(Body.Position) + dWorld);
        if (!_isKinematic) Body.Velocity = J(v + Vector3.Cross(w, dWorld));
        ApplyMassProperties();
    }

    Vector3 WorldInverseInertia(Vector3 torque)
    {
        if (_freezeRotation) return Vector3.Zero;
        var inv = Quaternion.Inverse(Rotation);
        var local = Vector3.Transform(torque, inv) * InverseInertiaDiagonal();
        return Vector3.Transform(local, Rotation);
    }

    Vector3 WorldInertia(Vector3 acceleration)
    {
        var inv = Quaternion.Inverse(Rotation);
        var local = Vector3.Transform(acceleration, inv) * _inertia;
        return Vector3.Transform(local, Rotation);
    }

    internal BodyState ReadState()
    {
        var b = Body!;
        var st = new BodyState
        {
            V = V(b.Velocity),
            W = V(b.AngularVelocity),
            Com = V(b.Position),
            InvMass = _isKinematic ? 0 : 1f / _mass,
        };
        if (_isKinematic || _freezeRotation) st.InvInertia = default;
        else
        {
            var m = Matrix4x4.CreateFromQuaternion(Q(b.Orientation));
            var d = Matrix4x4.CreateScale(InverseInertiaDiagonal());
            st.InvInertia = Matrix4x4.Transpose(m) * d * m;
        }
        return st;
    }

    internal void WriteState(in BodyState st)
    {
        if (_isKinematic || Body == null) return;
        if (!JitterMath.IsFinite(st.V) || !JitterMath.IsFinite(st.W)) return;
        Body.Velocity = J(st.V);
        Body.AngularVelocity = J(_freezeRotation ? Vector3.Zero : st.W);
    }

    // ---- the step, driven by the world ----

    /// <summary>Before the world step: follow game-code moves of the transform and turn pending forces into velocity.</summary>
    internal void BeforeStep(float dt)
    {
        var b = Body!;
        if (Transform.Version != _writtenVersion)
        {
            // Game code moved the transform: the body goes there, keeping its velocity.
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            if (pos != _curPos || rot != _curRot)
            {
                b.Orientation = J(rot);
                b.Position = J(pos + Vector3.Transform(ScaledCenterOfMass, rot));
                _prevPos = _curPos = pos;
                _prevRot = _curRot = rot;
            }
            _writtenVersion = Transform.Version;
        }

        if (_isKinematic)
        {
            _force = _torque = Vector3.Zero;
            if (_kinematicTarget == null && _kinematicRotationTarget == null) return; // keeps any velocity game code gave it
            var vel = Vector3.Zero;
            var ang = Vector3.Zero;
            if (_kinematicTarget is Vector3 target) vel = (target - _curPos) / dt;
            if (_kinematicRotationTarget is Quaternion rt)
            {
                var dq = Quaternion.Normalize(rt * Quaternion.Inverse(_curRot));
                if (dq.W < 0) dq = -dq;
                float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                if (sin > 1e-7f)
                {
                    float angle = 2 * MathF.Atan2(sin, dq.W);
                    ang = new Vector3(dq.X, dq.Y, dq.Z) / sin * (angle / dt);
                }
            }
            // Turning about the pivot moves the centre of mass too.
            var comWorld = V(b.Position);
            vel += Vector3.Cross(ang, comWorld - _curPos);
            b.Velocity = J(vel);
            b.AngularVelocity = J(ang);
            return;
        }

        if (_force != Vector3.Zero || _torque != Vector3.Zero)
        {
            var v = V(b.Velocity) + _force * (dt / _mass);
            b.Velocity = J(v);
            if (!_freezeRotation && _torque != Vector3.Zero)
                b.AngularVelocity = J(V(b.AngularVelocity) + WorldInverseInertia(_torque * dt));
            _force = _torque = Vector3.Zero;
        }
    }

    /// <summary>After the world step: drag, then the transform follows.</summary>
    internal void AfterStep(float dt)
    {
        var b = Body!;
        if (!b.IsActive) return; // asleep: nothing moved, and touching its velocity would wake it
        if (!_isKinematic)
        {
            float lin = 1f / (1f + _drag * dt), ang = 1f / (1f + _angularDrag * dt);
            var v = V(b.Velocity);
            var w = V(b.AngularVelocity);
            if (!JitterMath.IsFinite(v) || !JitterMath.IsFinite(w)) { v = Vector3.Zero; w = Vector3.Zero; }
            bool limited = _frozenAxes != RotationAxes.None || !float.IsPositiveInfinity(_maxAngularVelocity);
            if (limited) w = LimitSpin(w, Q(b.Orientation));
            if (lin != 1f || ang != 1f || _freezeRotation || limited)
            {
                // Straight into the body's data: the property setters would also keep it from ever sleeping.
                ref var data = ref b.Data;
                data.Velocity = J(v * lin);
                data.AngularVelocity = J(_freezeRotation ? Vector3.Zero : w * ang);
            }
        }
        else
        {
            if (_kinematicTarget is Vector3 || _kinematicRotationTarget is Quaternion)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }

        var rot = Quaternion.Normalize(Q(b.Orientation));
        var pos = V(b.Position) - Vector3.Transform(ScaledCenterOfMass, rot);
        if (_kinematicTarget is Vector3 kt) { pos = kt; b.Position = J(kt + Vector3.Transform(ScaledCenterOfMass, rot)); }
        if (_kinematicRotationTarget is Quaternion kr) { rot = kr; b.Orientation = J(kr); b.Position = J(pos + Vector3.Transform(ScaledCenterOfMass, kr)); }
        _kinematicTarget = null;
        _kinematicRotationTarget = null;

        _prevPos = _curPos;
        _prevRot = _curRot;
        _curPos = pos;
        _curRot = rot;
        WriteTransform(pos, rot);
    }

    internal void InterpolateTransform(float blend)
    {
        if (!Interpolate || Body == null || Transform.Version != _writtenVersion) return;
        WriteTransform(Vector3.Lerp(_prevPos, _curPos, blend), Quaternion.Slerp(_prevRot, _curRot, blend));
    }

    void WriteTransform(Vector3 pos, Quaternion rot)
    {
        Transform.SetPositionAndRotation(pos, rot);
        _writtenVersion = Transform.Version;
    }
}
