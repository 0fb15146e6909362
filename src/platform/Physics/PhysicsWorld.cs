/*
 * Mirrors a scene's colliders, bodies and wheels into a Jitter world. Registration fills lists and
 * raises a dirty flag; Sync, run by Step and Raycast, then settles which body owns what and builds
 * the shapes. While the world steps, the contact filter calls back into RecordOverlap and
 * RecordTouch, and afterwards those pairs are compared with the last step's to find the events.
 * Ray settings, scratch lists and pair sets are plain shared fields without locks, so the code
 * expects one thread. Once disposed, steps, queries and additions do nothing.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalPeak.Platform.Core;
using static PedalPeak.Platform.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// A scene's physics world. Every physics step: moves and forces from game code go in, the wheels push, the world
/// steps (single thread), transforms follow the bodies, then trigger and contact events are raised. Colliders and
/// bodies coming and going are gathered and applied before the next step or query.
/// </summary>
public sealed class PhysicsWorld : IScenePhysics
{
    /// <summary>
    /// A body's wheels share one velocity state, so each wheel's impulse changes what the others
    /// meet; repeated rounds let them settle on a common answer.
    /// </summary>
    const int WheelIterations = 10;

    readonly Scene _scene;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<WheelCollider> _wheels = new();
    readonly List<ShapePart> _parts = new();
    /// <summary>
    /// Raised by registration and Refresh, lowered by Sync; while it is down, Sync costs one test.
    /// </summary>
    bool _structureDirty;
    int _meshColliders;
    bool _disposed;

    // Trigger overlaps and touching pairs seen by the contact filter, this step and the last.
    HashSet<ColliderPair> _overlaps = new(), _lastOverlaps = new();
    Dictionary<ColliderPair, ContactPoint> _touching = new(), _lastTouching = new();
    /// <summary>
    /// Events are listed here before handlers run, because a handler may remove a collider and so
    /// edit the pair sets through ForgetPairs.
    /// </summary>
    readonly List<(ColliderPair Pair, bool Entered)> _triggerEvents = new();
    readonly List<(ColliderPair Pair, ContactPoint Contact)> _contactEvents = new();

    // Ray filter state; the delegate is made once so casting allocates nothing.
    readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// RaycastInternal sets these three just before casting and RayFilter reads them, so two casts
    /// must not overlap.
    /// </summary>
    int _rayMask;
    JBody? _rayIgnore;
    bool _rayTriggers;

    PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
        };
        // Wraps the filter the world came with, so pairs that aren't triggers still get the
        // library's own treatment.
        _world.NarrowPhaseFilter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _rayFilter = RayFilter;
    }

    /// <summary>The scene's physics world, made (and hung on <see cref="Scene.Physics"/>) on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.Physics is PhysicsWorld w) return w;
        if (scene.Physics != null) throw new InvalidOperationException("The scene already has another physics world.");
        w = new PhysicsWorld(scene);
        scene.Physics = w;
        TapRouter.Attach(scene.Engine);
        return w;
    }

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => V(_world.Gravity);
        set => _world.Gravity = J(value);
    }

    /// <summary>Solver sub-steps per physics step; 2 keeps 0.01 s each. Jointed ragdolls want 4.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        // Out-of-range values are pulled in: 0 becomes 1 and 40 becomes 16. SolveWheels divides by
        // this count, so it must not be zero.
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Same inputs give the same results on every run and machine (about a fifth slower).</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>
    /// Raised once when two solid (non-trigger) colliders start touching: the colliders, a world point of the
    /// contact and how fast they approached along the contact normal (m/s).
    /// </summary>
    public event Action<Collider, Collider, Vector3, float>? ContactStarted;

    internal World Jitter => _world;

    // ---- queries ----

    /// <summary>
    /// The nearest collider along a ray, skipping trigger volumes, objects on layers not in
    /// <paramref name="layerMask"/> and the colliders of <paramref name="ignoreBody"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Layers.DefaultRaycast, RigidBody? ignoreBody = null)
    {
        // Lets the ray meet colliders added or refreshed since the last step.
        Sync();
        if (ignoreBody != null && ignoreBody.Body == null) ignoreBody = null;
        return RaycastInternal(origin, direction, maxDistance, out hit, layerMask, ignoreBody?.Body, false);
    }

    /// <summary>
    /// Does the cast without calling Sync, so it sees the structure as last applied. The ignored
    /// body is given as the library's body, which RayFilter compares with each collider's Host.
    /// </summary>
    internal bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask, JBody? ignore, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too; a zero direction or a distance
        // of zero or less is a miss.
        if (_disposed || !(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0) || !IsFinite(origin)) return false;
        var dir = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayTriggers = hitTriggers;
        bool found = CastOnce(origin, dir, maxDistance, out var proxy, out var normal, out var lambda);
        if (!found && _meshColliders > 0)
        {
            // A ray exactly along a shared triangle edge or through a shared corner can slip between the
            // triangles: try once more a hair to the side.
            var a = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            // The helper axis is never close to parallel with the ray (a ray straight down takes
            // X), so the cross product keeps a usable length. p1 and p2 span the plane across the
            // ray, and the shift below is about 0.8 mm.
            var p1 = Vector3.Normalize(Vector3.Cross(dir, a));
            var p2 = Vector3.Cross(dir, p1);
            found = CastOnce(origin + (p1 * 0.7f + p2 * 0.4f) * 1e-3f, dir, maxDistance, out proxy, out normal, out lambda);
        }
        // Lets go of the body, so the world doesn't hold on to it between casts.
        _rayIgnore = null;
        if (!found || proxy is not IOwnedShape owned) return false;
        hit.Distance = lambda;
        // The direction is unit length, so lambda is a distance. The point is laid on the ray that
        // was asked for, even when the shifted one found the hit.
        hit.Point = origin + dir * lambda;
        var n = V(normal);
        hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit.Collider = owned.Collider;
        return true;
    }

    bool CastOnce(Vector3 origin, Vector3 dir, float max, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        _world.DynamicTree.RayCast(J(origin), J(dir), max, _rayFilter, null, out proxy, out normal, out lambda);

    /// <summary>
    /// Returning false makes the ray pass through the proxy and go on to whatever lies behind it.
    /// </summary>
    bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape owned) return false;
        var c = owned.Collider;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (!Layers.Contains(_rayMask, c.Object.Layer)) return false;
        return _rayIgnore == null || c.Host != _rayIgnore;
    }

    // ---- registration: components call these as they come and go ----

    internal void AddCollider(Collider c)
    {
        // Adding twice is harmless. No shape is built here, so fields set before the next Sync
        // still count.
        if (c.World == this || _disposed) return;
        c.World = this;
        c.Dirty = true;
        _colliders.Add(c);
        if (c is MeshCollider) _meshColliders++;
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        // Must come before AttachedBody and World are cleared: it takes the static body out of the
        // world, or flags the owning body for a rebuild.
        DetachShapes(c);
        _colliders.Remove(c);
        if (c is MeshCollider) _meshColliders--;
        if (c.AttachedBody != null) c.AttachedBody.ShapesDirty = true;
        c.AttachedBody = null;
        c.World = null;
        // With its pairs gone, a removed collider raises no trigger-left event, and touching again
        // after a return counts as new.
        ForgetPairs(c);
        _structureDirty = true;
    }

    internal void AddBody(RigidBody b)
    {
        if (b.World == this || _disposed) return;
        b.World = this;
        _bodies.Add(b);
        // Made at once rather than in Sync, because FindBody passes over bodies whose Body is
        // still null.
        b.CreateBody(_world);
        b.ShapesDirty = true;
        _structureDirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.World != this) return;
        _bodies.Remove(b);
        if (b.Body != null)
        {
            // Kept in a local so the library's body can still be removed after DropBody.
            var body = b.Body;
            b.DropBody();
            if (!_disposed) _world.Remove(body);
        }
        // Orphaned colliders are marked dirty, so the next Sync gives them to a body further up
        // the hierarchy or makes them static.
        foreach (var c in _colliders)
            if (c.AttachedBody == b) { c.Shapes.Clear(); c.Host = null; c.AttachedBody = null; c.Dirty = true; }
        foreach (var w in _wheels)
            if (w.AttachedBody == b) w.AttachedBody = null;
        b.Wheels.Clear();
        b.World = null;
        _structureDirty = true;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (w.World == this || _disposed) return;
        w.World = this;
        _wheels.Add(w);
        _structureDirty = true;
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (w.World != this) return;
        _wheels.Remove(w);
        w.AttachedBody?.Wheels.Remove(w);
        w.AttachedBody = null;
        w.World = null;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    // ---- structure ----

    /// <summary>Applies gathered changes: which body each collider and wheel belongs to, and the shapes.</summary>
    internal void Sync()
    {
        if (!_structureDirty || _disposed) return;
        // Lowered before the work, so a change reported while it runs is picked up by the next
        // Sync.
        _structureDirty = false;

        foreach (var c in _colliders)
        {
            var owner = FindBody(c.Object);
            // Skips a collider whose owner and fields are unchanged. One without an owner must
            // also have its static body already, or it would never be built.
            if (owner == c.AttachedBody && !c.Dirty && (owner != null || c.OwnStatic != null)) continue;
            if (c.AttachedBody != null) c.AttachedBody.ShapesDirty = true;
            if (owner != null) owner.ShapesDirty = true;
            // Runs while AttachedBody is still the old owner, and before BuildStatic, which
            // appends to the Shapes list emptied here.
            DetachShapes(c);
            c.AttachedBody = owner;
            c.Dirty = false;
            if (owner == null) BuildStatic(c);
        }
        // Waits until all colliders have their owners, since RebuildShapes is handed the whole
        // list.
        foreach (var b in _bodies)
            if (b.ShapesDirty) b.RebuildShapes(_colliders);

        // Wheel lists are refilled from nothing, so a wheel moved to another body doesn't linger
        // on the old one.
        foreach (var b in _bodies) b.Wheels.Clear();
        foreach (var w in _wheels)
        {
            w.AttachedBody = FindBody(w.Object);
            w.AttachedBody?.Wheels.Add(w);
        }
    }

    /// <summary>
    /// Climbs from the object itself to the root and returns the nearest body present in this
    /// world; a body that isn't in it is passed over in favour of one higher up. Null means static.
    /// </summary>
    RigidBody? FindBody(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.World == this && rb.Body != null) return rb;
        }
        return null;
    }

    void DetachShapes(Collider c)
    {
        if (c.OwnStatic != null)
        {
            if (!_disposed) _world.Remove(c.OwnStatic);
            c.OwnStatic = null;
        }
        else if (c.AttachedBody != null) c.AttachedBody.ShapesDirty = true;
        c.Shapes.Clear();
        c.Host = null;
    }

    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        _parts.Clear();
        // The frame is the identity because the static body carries the world pose. Scale is baked
        // into the shapes, so moving the object needs no rebuild but rescaling it needs Refresh.
        c.BuildParts(t.LossyScale, Vector3.Zero, Quaternion.Identity, _parts);
        // Placed parts are already in the host frame and know their collider. Others are wrapped
        // in a ColliderShape, without which rays and the contact filter couldn't trace them back
        // to it.
        foreach (var p in _parts)
            c.Shapes.Add(p.Placed ? p.Shape : new ColliderShape(c, p.Shape, J(p.Offset), RotationMatrix(p.Rotation)));
        _parts.Clear();
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        // The tag is a Collider, not a RigidBody, so PairFilter never matches a static body
        // against its ignored pairs.
        body.Tag = c;
        body.Position = J(t.Position);
        body.Orientation = J(t.Rotation);
        body.Friction = MathF.Max(0, c.Friction);
        body.Restitution = Math.Clamp(c.Bounciness, 0, 1);
        // A collider that yields no shapes, such as a mesh collider without a mesh, still gets an
        // empty body, so Sync doesn't try it again every time.
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.OwnStatic = body;
        c.Host = body;
        c.PlacedVersion = t.Version;
    }

    // ---- stepping ----

    /// <summary>Wall time the last step took, for the benchmarks.</summary>
    public double LastStepMicroseconds { get; private set; }

    public void Step(float dt)
    {
        // Written negated so that a NaN step is refused along with zero and negative ones.
        if (_disposed || !(dt > 0)) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Sync();
        FollowStaticColliders();
        foreach (var b in _bodies) b.BeforeStep(dt);
        SolveWheels(dt);

        // False keeps the step on this thread; the contact filter writes to unlocked collections
        // from inside it.
        _world.Step(dt, false);

        // Bodies are brought up to date before events go out, so handlers run after the step's
        // results are in.
        foreach (var b in _bodies) b.AfterStep(dt);
        RaiseTriggerEvents();
        RaiseContactEvents();
        LastStepMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    public void Interpolate(float blend)
    {
        if (_disposed) return;
        foreach (var b in _bodies) b.InterpolateTransform(blend);
    }

    /// <summary>Static colliders whose objects game code moved go along.</summary>
    void FollowStaticColliders()
    {
        foreach (var c in _colliders)
        {
            var s = c.OwnStatic;
            if (s == null) continue;
            var t = c.Transform;
            if (t.Version == c.PlacedVersion) continue;
            s.Position = J(t.Position);
            s.Orientation = J(t.Rotation);
            c.PlacedVersion = t.Version;
        }
    }

    /// <summary>
    /// For each body with wheels, copies its velocities out, lets the wheels prepare, solve in
    /// rounds and finish on that copy, then writes it back once.
    /// </summary>
    void SolveWheels(float dt)
    {
        var gravity = V(_world.Gravity);
        foreach (var b in _bodies)
        {
            var wheels = b.Wheels;
            if (wheels.Count == 0 || b.Body == null) continue;
            var state = b.ReadState();
            // Zero inverse mass means impulses can't move the body: its wheels still prepare and
            // finish, but the solving rounds and write-back are skipped.
            bool dynamic = state.InvMass > 0;
            // Solve against the velocity the body will move with over the step once gravity has acted, so the
            // springs settle where weight and spring balance. With n sub-steps that mean velocity carries
            // (n + 1) / 2n of the step's gravity.
            int n = _world.SubstepCount;
            // With 2 sub-steps the velocity carries 1/2 and then 1 of the step's gravity, a mean
            // of 3/4; for dt = 0.02 that is 0.02 × 3/4 × 9.81 ≈ 0.147 m/s.
            var gravityDv = dynamic && b.UseGravity ? gravity * (dt * (n + 1) / (2f * n)) : Vector3.Zero;
            state.V += gravityDv;
            // Taken after gravity is added, so the comparison below shows only what the wheels
            // changed.
            var v0 = state.V;
            var w0 = state.W;
            foreach (var w in wheels)
                if (w.IsLive) w.Prepare(ref state, b, dt);
            if (dynamic)
                for (int k = 0; k < WheelIterations; k++)
                    foreach (var w in wheels)
                        if (w.IsLive) w.Solve(ref state, dt);
            foreach (var w in wheels)
                if (w.IsLive) w.Finish(dt);
            if (dynamic && (state.V != v0 || state.W != w0))
            {
                // The world step applies gravity itself; leaving this share in would count it
                // twice.
                state.V -= gravityDv;
                b.WriteState(state);
            }
        }
    }

    // ---- triggers and contacts ----

    /// <summary>From the contact filter: a trigger volume overlaps another collider this step.</summary>
    internal void RecordOverlap(Collider a, Collider b) => _overlaps.Add(new ColliderPair(a, b));

    /// <summary>From the contact filter: two solid colliders touch this step.</summary>
    internal void RecordTouch(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var pair = new ColliderPair(a, b);
        // Two colliders can meet in several shape pairs, as over neighbouring mesh triangles; the
        // first one recorded supplies the point and speed.
        if (_touching.ContainsKey(pair)) return;
        var point = (V(pointA) + V(pointB)) * 0.5f;
        float speed = 0;
        // Speed is worked out only for a new touch, since a continuing one raises no event; it
        // stays 0 there.
        if (!_lastTouching.ContainsKey(pair))
        {
            var n = V(normal);
            // The absolute value makes the result the same whichever way the normal points.
            speed = MathF.Abs(Vector3.Dot(PointVelocity(a.Host, point) - PointVelocity(b.Host, point), n));
        }
        _touching[pair] = new ContactPoint(point, speed);
    }

    /// <summary>
    /// Linear velocity plus spin × arm: a body turning at 2 rad/s adds 1 m/s at a point 0.5 m from
    /// its axis. Static or missing bodies count as still.
    /// </summary>
    static Vector3 PointVelocity(JBody? body, Vector3 p)
    {
        if (body == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        return V(body.Velocity) + Vector3.Cross(V(body.AngularVelocity), p - V(body.Position));
    }

    void RaiseTriggerEvents()
    {
        // Compares this step's overlaps with the last: if A–B was there before and only A–C is
        // now, A–C enters and A–B leaves. The sets then swap, and the older one is emptied for
        // reuse.
        _triggerEvents.Clear();
        foreach (var p in _overlaps)
            if (!_lastOverlaps.Contains(p)) _triggerEvents.Add((p, true));
        foreach (var p in _lastOverlaps)
            if (!_overlaps.Contains(p)) _triggerEvents.Add((p, false));
        (_lastOverlaps, _overlaps) = (_overlaps, _lastOverlaps);
        _overlaps.Clear();

        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (pair, entered) = _triggerEvents[i];
            // An earlier handler in this loop may have removed either collider.
            if (pair.A.World != this || pair.B.World != this) continue;
            Notify(pair.A, pair.B, entered);
            Notify(pair.B, pair.A, entered);
        }
        _triggerEvents.Clear();
    }

    /// <summary>Tells the components on a collider's object, and on its body's object, about the other collider.</summary>
    static void Notify(Collider self, Collider other, bool entered)
    {
        NotifyObject(self.Object, other, entered);
        // A collider below its body reports to both objects; one on the body's own object reports
        // once.
        var bodyObject = self.AttachedBody?.Object;
        if (bodyObject != null && bodyObject != self.Object) NotifyObject(bodyObject, other, entered);
    }

    static void NotifyObject(SceneObject o, Collider other, bool entered)
    {
        var comps = o.Components;
        // Indexed, with the count read again each round, because a handler may add or remove
        // components on this object.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & HookSet.Trigger) == 0 || !c.IsLive) continue;
            try
            {
                if (entered) c.RunTriggerEntered(other);
                else c.RunTriggerLeft(other);
            }
            catch (Exception e) { Log.Exception($"{c} (trigger {(entered ? "entered" : "left")})", e); }
        }
    }

    void RaiseContactEvents()
    {
        _contactEvents.Clear();
        foreach (var kv in _touching)
            if (!_lastTouching.ContainsKey(kv.Key)) _contactEvents.Add((kv.Key, kv.Value));
        (_lastTouching, _touching) = (_touching, _lastTouching);
        _touching.Clear();

        var handler = ContactStarted;
        // The sets have already swapped, so touches that began while nobody listened aren't
        // announced to a later subscriber.
        if (handler == null) { _contactEvents.Clear(); return; }
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var (pair, contact) = _contactEvents[i];
            if (pair.A.World != this || pair.B.World != this) continue;
            try { handler(pair.A, pair.B, contact.Point, contact.Speed); }
            catch (Exception e) { Log.Exception("contact started handler", e); }
        }
        _contactEvents.Clear();
    }

    void ForgetPairs(Collider c)
    {
        _lastOverlaps.RemoveWhere(p => p.A == c || p.B == c);
        _overlaps.RemoveWhere(p => p.A == c || p.B == c);
        RemoveWhere(_touching, c);
        RemoveWhere(_lastTouching, c);
    }

    static void RemoveWhere(Dictionary<ColliderPair, ContactPoint> d, Collider c)
    {
        if (d.Count == 0) return;
        // Matching keys are gathered first so the dictionary isn't edited while being walked; the
        // list is made only if there is a match.
        List<ColliderPair>? gone = null;
        foreach (var p in d.Keys)
            if (p.A == c || p.B == c) (gone ??= new()).Add(p);
        if (gone != null) foreach (var p in gone) d.Remove(p);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Components may still be disabled after this; with their World cleared below, their
        // removal calls return early. Bodies and shapes aren't removed singly, as the whole
        // library world is disposed last.
        _disposed = true;
        foreach (var b in _bodies) { b.DropBody(); b.World = null; b.Wheels.Clear(); }
        foreach (var c in _colliders) { c.Shapes.Clear(); c.Host = null; c.OwnStatic = null; c.AttachedBody = null; c.World = null; }
        foreach (var w in _wheels) { w.World = null; w.AttachedBody = null; }
        _bodies.Clear();
        _colliders.Clear();
        _wheels.Clear();
        _world.Dispose();
    }
}
