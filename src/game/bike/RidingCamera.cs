using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The camera that rides along: behind and above the bike, turning with its heading, eased so bumps and steering
/// don't shake the view. It never goes below the ground, and pulls in when a slope or a prop stands between it
/// and the bike.
/// </summary>
public sealed class RidingCamera : Component
{
    public Transform? Target;

    /// <summary>The rider's eye in the handlebar view, in the bike's space, when the rider's head isn't known.</summary>
    public static readonly Vector3 EyePoint = new(0, 1.6f, 0.05f);

    /// <summary>Degrees the handlebar view sees more than the chase views, so the bars stay in the picture.</summary>
    public const float HandlebarWiden = 16f;

    /// <summary>The rider's head: the handlebar view looks out of it (and doesn't draw it).</summary>
    public Transform? Head;

    RideView _view = RideView.Chase;

    /// <summary>Where the camera rides: today's chase, a close chase, or the rider's own view over the bars.</summary>
    public RideView View
    {
        get => _view;
        set
        {
            if (value == _view) return;
            _view = value;
            (Distance, Height, LookHeight, LookAhead) = value switch
            {
                RideView.Close => (2.7f, 1.55f, 1.05f, 6f),
                _ => (4.4f, 2.2f, 0.9f, 4f),
            };
            if (Head?.Object.GetComponent<Platform.Rendering.MeshRenderer>() is { } head) head.Enabled = value != RideView.Handlebar;
            Snap();
        }
    }

    /// <summary>Metres behind the bike, seen from above.</summary>
    public float Distance = 4.4f;

    /// <summary>Metres above the bike's origin (on the ground under it).</summary>
    public float Height = 2.2f;

    /// <summary>Point looked at: this high above the bike's origin, and this far ahead of it.</summary>
    public float LookHeight = 0.9f, LookAhead = 4f;

    /// <summary>How quickly position and heading catch up, per second.</summary>
    public float Follow = 6f, Turn = 4f;

    /// <summary>Closest the camera comes to the ground, and to anything between it and the bike.</summary>
    public float Clearance = 0.6f, WallGap = 0.3f;

    /// <summary>Layers the camera keeps clear of and above; the followed bike's own layers stay out of it.</summary>
    public int RayMask = Layers.DefaultRaycast;

    const float GroundProbe = 60f;

    /// <summary>A target that moves further than this in one frame was put somewhere (a respawn): cut, don't glide.</summary>
    const float JumpDistance = 15f;

    /// <summary>Most the camera leads the bike's heading into a turn, degrees.</summary>
    const float MaxLead = 35f;

    Vector3 _heading, _lastTarget, _lastFlat;
    float _yawRate;
    bool _placed;

    protected override void BeforeFirstFrame() => Snap();

    /// <summary>Puts the camera straight at its place behind the target (after a respawn, say).</summary>
    public void Snap()
    {
        _placed = false;
        if (Target != null) Place(1, 1);
    }

    /// <summary>Follows another target from now on, cutting straight to it.</summary>
    public void Retarget(Transform? target)
    {
        Target = target;
        Object.SetActive(true);
        Snap();
    }

    protected override void BecameEnabled() => _placed = false;

    protected override void AfterEveryFrame()
    {
        if (Target == null) return;
        if (Vector3.DistanceSquared(Target.Position, _lastTarget) > JumpDistance * JumpDistance) _placed = false;
        float dt = Clock.Delta;
        Place(1 - MathF.Exp(-Follow * dt), 1 - MathF.Exp(-Turn * dt));
    }

    void Place(float follow, float turn)
    {
        var t = Target!;
        if (_view == RideView.Handlebar) { OverTheBars(t, follow); return; }
        _lastTarget = t.Position;
        var flat = Heading(t);
        if (flat == Vector3.Zero) flat = _heading;
        if (!_placed || _heading == Vector3.Zero) { _heading = flat; _lastFlat = flat; _yawRate = 0; follow = turn = 1; }
        else
        {
            // Easing alone trails a steady turn by its rate times the easing's time: aim that far ahead into it.
            float dt = Clock.Delta;
            if (dt > 0 && _lastFlat != Vector3.Zero)
            {
                float rate = SignedYaw(_lastFlat, flat) / dt;
                _yawRate += (rate - _yawRate) * (1 - MathF.Exp(-10f * dt));
            }
            _lastFlat = flat;
            float lead = Math.Clamp(_yawRate / Turn, -MaxLead * MathF.PI / 180f, MaxLead * MathF.PI / 180f);
            var aim = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, lead));
            var h = Vector3.Lerp(_heading, aim, turn);
            if (h.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(h);
        }

        var focus = t.Position + Vector3.UnitY * LookHeight;
        var wanted = t.Position - _heading * Distance + Vector3.UnitY * Height;
        var pos = _placed ? Vector3.Lerp(Transform.Position, wanted, follow) : wanted;
        _placed = true;

        var world = Scene.Physics as PhysicsWorld;
        if (world != null)
        {
            // Above the ground under the camera…
            var probe = new Vector3(pos.X, MathF.Max(pos.Y, focus.Y) + GroundProbe, pos.Z);
            if (world.Raycast(probe, -Vector3.UnitY, GroundProbe * 2, out var ground, RayMask) && pos.Y < ground.Point.Y + Clearance)
                pos.Y = ground.Point.Y + Clearance;
            // …and nothing between it and the bike.
            var toCam = pos - focus;
            float len = toCam.Length();
            if (len > 1e-3f && world.Raycast(focus, toCam / len, len, out var wall, RayMask))
                pos = focus + toCam / len * MathF.Max(0.5f, wall.Distance - WallGap);
        }

        Transform.Position = pos;
        Transform.LookAt(focus + _heading * LookAhead);
    }

    Vector3 _look;

    /// <summary>From the rider's eye: looking where the bike faces, pitching with the road, eased a little so the
    /// bumps the wheels take don't shake the view.</summary>
    void OverTheBars(Transform t, float follow)
    {
        _lastTarget = t.Position;
        var flat = Heading(t);
        if (flat == Vector3.Zero) flat = _heading == Vector3.Zero ? Vector3.UnitZ : _heading;
        // Nose up or down with the bike, but never further than a rider turns his head.
        float climb = Math.Clamp(t.Forward.Y, -0.5f, 0.5f);
        // A little down, so the bars and the front wheel sit at the bottom of the view.
        var look = Vector3.Normalize(flat + Vector3.UnitY * (climb - 0.36f));
        _look = !_placed || _look == Vector3.Zero ? look : Vector3.Normalize(Vector3.Lerp(_look, look, MathF.Max(follow, 0.25f)));
        _heading = flat;
        _placed = true;
        var eye = Head != null ? Head.Position + t.Up * 0.06f - flat * 0.12f : t.TransformPoint(EyePoint);
        Transform.Position = eye;
        Transform.LookAt(eye + _look * 10f);
    }

    /// <summary>
    /// The level direction the bike faces, from its right axis, which stays level however far the bike pitches: a
    /// bike stood on its nose or tail still faces the way it did, so the camera stays behind it and never swings
    /// round to look at the rider's face. Zero when the bike lies on its side.
    /// </summary>
    internal static Vector3 Heading(Transform t)
    {
        var right = t.Right;
        var flat = new Vector3(-right.Z, 0, right.X); // the right axis turned a quarter to the left
        if (flat.LengthSquared() > 0.04f) return Vector3.Normalize(flat);
        var fwd = t.Forward;
        flat = new Vector3(fwd.X, 0, fwd.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    /// <summary>Yaw (radians, positive turning +Z toward +X) from one level direction to another.</summary>
    static float SignedYaw(Vector3 from, Vector3 to) => MathF.Atan2(from.Z * to.X - from.X * to.Z, from.X * to.X + from.Z * to.Z);
}
