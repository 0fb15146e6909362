using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Rider;

/// <summary>
/// The rider's animation alone: a hub, a bike body floating without gravity (its speed is what a test gives it),
/// and the rider object with its animator and <see cref="Logic_anim"/>. No bones: the pose values are what counts.
/// </summary>
public sealed class PoseRig
{
    public const float Dt = 1f / 60;

    public required Engine E;
    public required controlHub Hub;
    public required Logic_anim Logic;
    public required Animator Animator;
    public required RigidBody Body;
    public required SceneObject Bike;

    public static PoseRig Build()
    {
        PoseRig? rig = null;
        var e = TestEngine.Start(s =>
        {
            var hub = s.CreateObject("gameScenario").Add(new controlHub());
            var bike = s.CreateObject("rigid_bike");
            var body = bike.Add(new RigidBody { UseGravity = false, AngularDrag = 0 });
            bike.Add(new ZerbikTest());
            var joint = s.CreateObject("fakeCharPhysJoint", bike.Transform);
            var rider = s.CreateObject("adam", bike.Transform);
            var animator = rider.Add(new Animator { Layers = RiderPoses.Layers() });
            var logic = rider.Add(new Logic_anim { fakeCharPhysJoint = joint.Transform, bikeRideOn = bike });
            rig = new PoseRig { E = null!, Hub = hub, Logic = logic, Animator = animator, Body = body, Bike = bike };
        });
        e.Step(Dt);
        rig!.E = e;
        return rig;
    }

    /// <summary>Holds the hub at these values for some frames.</summary>
    public void Hold(float horizontal, float vertical, int frames, float sideShift = 0, float foreShift = 0)
    {
        Hub.Horizontal = horizontal;
        Hub.Vertical = vertical;
        Hub.HorizontalMassShift = sideShift;
        Hub.VerticalMassShift = foreShift;
        E.Frames(frames, Dt);
    }

    /// <summary>The bike moving at a speed the game shows as <paramref name="kmh"/>, rolled by <paramref name="roll"/> degrees.</summary>
    public void Ride(float kmh, float roll = 0)
    {
        Bike.Transform.Rotation = Rotations.FromEuler(0, 0, roll);
        Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        E.Step(Dt);
    }
}
