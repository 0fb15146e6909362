using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>
/// The camera that watches a fall. It draws only while the riding camera is off (it sits below it in depth);
/// until then it rides along on the riding camera's pose, so it takes over from exactly that view. Then it keeps
/// the thrown rider in sight: turning toward him, closing in when he is far, backing off when he is near, above
/// the ground.
/// </summary>
public sealed class FallCamera : Component
{
    public Camera? Riding;
    public Logic_anim? Rider;

    /// <summary>Watched when there is no ragdoll (a bike that throws none).</summary>
    public Transform? Bike;

    public float Near = 2.5f, Far = 4.5f, Height = 1.3f;

    /// <summary>How quickly the place and the view catch up, per second.</summary>
    public float Follow = 1.8f, Turn = 5f;

    public float Clearance = 0.5f;

    Vector3 _focus;
    bool _watching;

    public bool Watching => _watching;

    // After the riding camera has moved for the frame.
    protected override void AfterEveryFrame()
    {
        if (Riding != null && Riding.IsLive)
        {
            Transform.SetPositionAndRotation(Riding.Transform.Position, Riding.Transform.Rotation);
            _watching = false;
            return;
        }
        var target = Rider?.RagdollFocus ?? Bike;
        if (target == null) return;
        var goal = target.Position;
        if (!_watching)
        {
            _watching = true;
            _focus = goal;
        }
        float dt = Clock.Delta;
        _focus = Vector3.Lerp(_focus, goal, 1 - MathF.Exp(-Turn * dt));

        var pos = Transform.Position;
        var away = pos - _focus;
        away.Y = 0;
        float d = away.Length();
        away = d > 1e-3f ? away / d : -(Transform.Forward with { Y = 0 });
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitZ;
        away = Vector3.Normalize(away);
        var wanted = _focus + away * Math.Clamp(d, Near, Far) + Vector3.UnitY * Height;
        pos = Vector3.Lerp(pos, wanted, 1 - MathF.Exp(-Follow * dt));

        if (Scene.Physics is PhysicsWorld world
            && world.Raycast(pos + Vector3.UnitY * 40, -Vector3.UnitY, 80, out var ground) && pos.Y < ground.Point.Y + Clearance)
            pos.Y = ground.Point.Y + Clearance;
        Transform.Position = pos;
        Transform.LookAt(_focus);
    }
}
