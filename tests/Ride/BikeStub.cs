using PedalPeak.Course;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Ride;

/// <summary>
/// A bike without a body or ground: the hub, two wheel colliders, the marker, the centre-of-mass point, the ride
/// input and two spawn points. Tests set the speed and the wheel flags themselves and run the drive steps.
/// </summary>
public sealed class BikeStub
{
    public const float EngineTorque = 2f;   // 40 after the start-up factor
    public const float BrakeTorque = 1200f;

    public required Engine E;
    public required ZerbikTest Bike;
    public required controlHub Hub;
    public required keyboardControls Ride;
    public required WheelCollider Front, Rear;
    public required Transform Status, CoM;
    public required SceneObject Third;
    public required checkpoint[] Points;

    public static BikeStub Build(Action<Platform.Saves.PreferenceStore>? prefs = null)
    {
        BikeStub? stub = null;
        var e = TestEngine.With((3, s =>
        {
            var scenario = s.CreateObject("gameScenario");
            var hub = scenario.Add(new controlHub());
            var ride = scenario.Add(new keyboardControls());

            var root = s.CreateObject("rigid_bike");
            var front = Wheel(s, root, "coll_front_wheel");
            var rear = Wheel(s, root, "coll_rear_wheel");
            var third = s.CreateObject("third", root.Transform);
            third.SetActive(false);
            var com = s.CreateObject("CoM", root.Transform);
            var status = s.CreateObject("status", root.Transform);
            status.Transform.LocalScale = Vector3.Zero;

            var points = new checkpoint[2];
            for (int k = 0; k < points.Length; k++)
            {
                var p = s.CreateObject("checkpoint" + k);
                p.Transform.Position = new Vector3(10 * k, 1, 100 * k);
                p.Transform.Rotation = Rotations.FromEuler(5, 30 + 90 * k, 7);
                points[k] = p.Add(new checkpoint { Check = k, once = false });
            }
            var bike = root.Add(new ZerbikTest
            {
                coll_frontWheel = front, coll_rearWheel = rear,
                test = status.Transform, CoM = com.Transform,
                normalCoM = 0.3f, CoMWhenCrahsed = 1f,
                crashAngle01 = 60, crashAngle02 = 300,
                EngineTorque = EngineTorque, frenKuvveti = BrakeTorque,
                cheacPoints = new[] { points[0].Transform, points[1].Transform },
                gameSenario = scenario,
            });
            stub = new BikeStub
            {
                E = null!, Bike = bike, Hub = hub, Ride = ride, Front = front, Rear = rear,
                Status = status.Transform, CoM = com.Transform, Third = third, Points = points,
            };
        }));
        prefs?.Invoke(e.Prefs);
        e.ActivateNow(3);
        e.Step();   // before-first-frame hooks; a first frame this short runs no physics step
        stub!.E = e;
        return stub;
    }

    static WheelCollider Wheel(Scene s, SceneObject root, string name)
    {
        var o = s.CreateObject(name, root.Transform);
        s.CreateObject("visual", o.Transform);
        return o.Add(new WheelCollider());
    }

    /// <summary>Every torque set to a mark, so a step that leaves one alone shows it.</summary>
    public void MarkTorques(float mark)
    {
        Front.MotorTorque = Front.BrakeTorque = Rear.MotorTorque = Rear.BrakeTorque = mark;
    }

    public (float FrontMotor, float FrontBrake, float RearMotor, float RearBrake) Torques =>
        (Front.MotorTorque, Front.BrakeTorque, Rear.MotorTorque, Rear.BrakeTorque);

    /// <summary>One pass of the drive steps at a given signed speed.</summary>
    public void Step(float kmh)
    {
        ZerbikTest.bikeSpeed = kmh;
        Bike.DriveSteps();
    }
}
