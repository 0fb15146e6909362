using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Race;

/// <summary>
/// The way back: after a while more than a few metres off the road, an arrow floats ahead of the rider pointing at
/// the nearest point of the road ahead; riding against the course shows a "wrong way" notice.
/// </summary>
public sealed class OffRoadHelp : Component
{
    public const string WrongWayText = "逆行！";

    /// <summary>Beyond the road's edge by this much, for this long, the arrow shows.</summary>
    public float OffRoadMetres = 3f, OffRoadSeconds = 1.5f;

    /// <summary>Heading this far (cosine) against the road at over this speed, for this long, is the wrong way.</summary>
    public float WrongWayCos = -0.4f, WrongWayKmh = 5f, WrongWaySeconds = 1f;

    /// <summary>The arrow aims this far ahead along the road of the nearest point.</summary>
    public float AimAhead = 8f;

    public ZerbikTest? Bike;
    public RigidBody? Body;
    public RoadSpline? Road;
    public RaceDash? Dash;
    public SceneObject? Arrow, WrongWay;

    float _off, _wrong;

    public bool ArrowShowing => Arrow != null && Arrow.ActiveSelf;
    public bool WrongWayShowing => WrongWay != null && WrongWay.ActiveSelf;

    protected override void AfterEveryFrame()
    {
        var bike = Bike; var road = Road;
        if (bike == null || road == null || Dash == null) return;
        float dt = Clock.Delta;
        var pos = bike.Transform.Position;
        float along = Dash.Along;
        var centre = road.PositionAt(along);
        float off = Flat(pos - centre).Length() - road.Width / 2;
        bool riding = !bike.crashed;
        _off = riding && off > OffRoadMetres ? _off + dt : 0;

        var tangent = Flat(road.Evaluate(along).Tangent);
        var heading = Flat(bike.Transform.Forward);
        float kmh = SpeedHelper.Kmh(Body?.Velocity.Length() ?? 0);
        bool against = tangent != Vector3.Zero && heading != Vector3.Zero && Vector3.Dot(Vector3.Normalize(tangent), Vector3.Normalize(heading)) < WrongWayCos;
        _wrong = riding && against && kmh > WrongWayKmh ? _wrong + dt : 0;

        Show(WrongWay, _wrong >= WrongWaySeconds);
        bool arrow = _off >= OffRoadSeconds;
        Show(Arrow, arrow);
        if (arrow && Arrow != null)
        {
            var target = road.PositionAt(along + AimAhead);
            var toRoad = Flat(target - pos);
            var a = Arrow.Transform;
            var ahead = heading == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(heading);
            a.Position = pos + ahead * 3f + Vector3.UnitY * 1.6f;
            if (toRoad.LengthSquared() > 1e-4f) a.Rotation = Rotations.LookRotation(Vector3.Normalize(toRoad), Vector3.UnitY);
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>A flat arrow pointing along +Z, for the way back.</summary>
    public static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var yellow = Rgba.Hex(0xF2C94C);
        Shapes.AddBox(b, new Vector3(0, 0, -0.25f), new Vector3(0.22f, 0.08f, 0.8f), Quaternion.Identity, yellow);
        var head = Rotations.FromEuler(0, 45, 0);
        Shapes.AddBox(b, new Vector3(0.17f, 0, 0.18f), new Vector3(0.2f, 0.08f, 0.62f), Rotations.FromEuler(0, -45, 0), yellow);
        Shapes.AddBox(b, new Vector3(-0.17f, 0, 0.18f), new Vector3(0.2f, 0.08f, 0.62f), head, yellow);
        return b.Build("wayBack");
    }
}
