using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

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

    /// <summary>Degrees the arrow's top is turned toward the camera.</summary>
    public float TiltToCamera = 40f;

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
            a.Position = pos + ahead * 5f + Vector3.UnitY * 2.4f; // above the rider's head as the camera sees it
            // Tipped back toward the camera behind the rider, so it reads as an arrow and not as a line.
            var right = new Vector3(ahead.Z, 0, -ahead.X);
            if (toRoad.LengthSquared() > 1e-4f)
                a.Rotation = Rotations.AngleAxis(-TiltToCamera, right) * Rotations.LookRotation(Vector3.Normalize(toRoad), Vector3.UnitY);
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
        var yellow = Palette.Gold;
        // A chevron and a shaft, a metre and a half long, thick enough to read from the side.
        Shapes.AddBox(b, new Vector3(0, 0, -0.45f), new Vector3(0.36f, 0.16f, 1.3f), Quaternion.Identity, yellow);
        Shapes.AddBox(b, new Vector3(0.3f, 0, 0.3f), new Vector3(0.32f, 0.16f, 1.05f), Rotations.FromEuler(0, -45, 0), yellow);
        Shapes.AddBox(b, new Vector3(-0.3f, 0, 0.3f), new Vector3(0.32f, 0.16f, 1.05f), Rotations.FromEuler(0, 45, 0), yellow);
        return b.Build("wayBack");
    }
}
