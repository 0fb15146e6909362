using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Sound;

namespace PedalPeak.Bike;

/// <summary>The rider's parts in a race scene.</summary>
public sealed record RiderParts(SceneObject Rider, Animator Animator, Logic_anim Logic, SceneObject Ragdoll, sesControl Sound, FallCamera FallCamera, Crank Crank);

/// <summary>
/// Puts the rider on a built race bike: the animated rider on the saddle (replacing the bike's stand-in figure),
/// its sway joint, the turning cranks, the hand targets on the grips, the ragdoll template, the ride sounds with
/// the crash reaction, and the fall camera that takes over from the riding camera at a crash.
/// </summary>
public static class RiderDescription
{
    // Where the rider sits and holds the bar, in the bike's axes; the bar and crank come from the bike itself.
    public static readonly Vector3 Saddle = new(0, 1.01f, -0.22f);
    static Vector3 BarCentre => BikeFactory.BarPosition;
    const float GripX = 0.265f;
    static Vector3 BottomBracket => BikeFactory.Geometry.BottomBracket;
    const float CrankLength = 0.17f, PedalX = 0.14f, CrankAxle = 0.09f;

    /// <summary>Where the wrist sits from the middle of a grip, in the hand's axes (the bar under the palm).</summary>
    static readonly Vector3 BarInHand = new(0, -0.075f, -0.035f);

    /// <summary>The hands' turn on the grips: fingers forward and down, palms on the bar.</summary>
    static readonly Vector3 GripEuler = new(-70, 8, 0);

    /// <summary>The rider looks at a point of interest (the finish) once nearer than this, metres.</summary>
    public const float LookAtPoiWithin = 35;

    public static RiderParts Add(Scene scene, BikeRig bike, SceneObject ridingCamera, SceneObject hub, Transform? pointOfInterest = null)
    {
        var root = bike.Root;
        var rt = root.Transform;
        var body = root.GetComponent<RigidBody>();
        var zerbik = bike.Bike;
        var skins = RiderSkins.Materials();

        // The animated rider takes the stand-in's place; its box goes with the body, so a crash takes it off the bike.
        var standIn = rt.Find("rider");
        var standInBox = standIn?.Object.GetComponent<BoxCollider>();
        (Vector3 Center, Vector3 Size) box = standInBox != null ? (standInBox.Center, standInBox.Size) : (new Vector3(0, 1.35f, 0.05f), new Vector3(0.45f, 0.7f, 0.6f));
        standIn?.Object.SetActive(false);

        var sway = Child(scene, rt, "fakeCharPhysJoint", Saddle);
        sway.Add(new RiderSway { Body = body });

        var crankObject = Child(scene, rt, "crank", BottomBracket);
        crankObject.Add(new MeshRenderer { Mesh = RiderMeshes.CrankArms(CrankLength, CrankAxle) });
        var pedalMesh = RiderMeshes.Pedal();
        var leftPedal = Child(scene, crankObject.Transform, "pedal_L", new Vector3(-PedalX, CrankLength, 0));
        var rightPedal = Child(scene, crankObject.Transform, "pedal_R", new Vector3(PedalX, -CrankLength, 0));
        leftPedal.Add(new MeshRenderer { Mesh = pedalMesh });
        rightPedal.Add(new MeshRenderer { Mesh = pedalMesh });
        var crank = crankObject.Add(new Crank { RearWheel = zerbik.coll_rearWheel, Bike = zerbik, LeftPedal = leftPedal.Transform, RightPedal = rightPedal.Transform });

        var bar = zerbik.steeringWheel ?? rt;
        var leftGrip = Grip(scene, bar, rt, -1);
        var rightGrip = Grip(scene, bar, rt, 1);
        var camPoint = Child(scene, rt, "camPoint", new Vector3(0, 1.2f, 10));

        var rider = Child(scene, rt, "adam", Saddle);
        var rig = RiderBuilder.Build(scene, rider.Transform, skins[0]);
        rig.Body.Add(new BoxCollider { Center = rig.Body.Transform.InverseTransformPoint(rt.TransformPoint(box.Center)), Size = box.Size });

        var animator = rider.Add(new Animator { Bones = rig.Bones, Layers = RiderPoses.Layers() });
        var logic = rider.Add(new Logic_anim
        {
            bikee = rider.Transform,
            camPoint = camPoint.Transform,
            poi01 = pointOfInterest,
            distanceToPoi = LookAtPoiWithin,
            IK_rightHandTarget = rightGrip,
            IK_leftHandTarget = leftGrip,
            fakeCharPhysJoint = sway.Transform,
            bikeRideOn = root,
            oldRagDoll = rig.Body.Transform,
        });
        rider.Add(new PedalFeet { Crank = crank, Bike = rt });
        rider.Add(new adamMat { mat = skins, Adam = rig.Jersey });

        // Pose him once now, seated with hands and feet in place: the ragdoll is made in that pose.
        crank.Place();
        animator.SetLayerWeight(RiderPoses.Standing, 0);
        animator.SetLayerWeight(RiderPoses.LowSpeed, 0);
        animator.Evaluate();
        var template = RagdollBuilder.Build(scene, animator, rider.Transform, skins[0], skins);
        animator.SetLayerWeight(RiderPoses.LowSpeed, 1);
        logic.ragDoll = template;

        zerbik.logic = logic;
        zerbik.Driver = rig.Body;   // the spawn shows the rider again

        var fallObject = scene.CreateObject("fallCamera");
        var riding = ridingCamera.GetComponent<Camera>();
        fallObject.Add(new Camera
        {
            FieldOfView = riding?.FieldOfView ?? 60,
            NearPlane = riding?.NearPlane ?? 0.3f,
            FarPlane = riding?.FarPlane ?? 1500,
            Depth = (riding?.Depth ?? 0) - 1,
        });
        var fall = fallObject.Add(new FallCamera { Riding = riding, Rider = logic, Bike = rt });

        var free = scene.CreateObject("freeCamera");
        free.Add(new Camera { Depth = (riding?.Depth ?? 0) + 10 });
        free.Add(new CameraMove());
        free.SetActive(false);

        var sound = Sounds(scene, bike, body, hub, riding, fallObject);
        return new RiderParts(rider, animator, logic, template, sound, fall, crank);
    }

    static sesControl Sounds(Scene scene, BikeRig bike, RigidBody? body, SceneObject hub, Camera? riding, SceneObject fallCamera)
    {
        var o = Child(scene, bike.Root.Transform, "riderSounds", Vector3.Zero);
        AudioSource Source(AudioClip? clip, bool loop = false, float volume = 1) => o.Add(new AudioSource { Clip = clip, Loop = loop, Volume = volume });
        var zerbik = bike.Bike;
        return bike.Root.Add(new sesControl
        {
            ön = zerbik.coll_frontWheel,
            arka = zerbik.coll_rearWheel,
            gameSenario = hub.Transform,
            bike = body,
            test = zerbik.test,
            düsmeKamerasi = fallCamera,
            anaKamera = riding,
            kalk = bike.Root.Transform.Find("kalk"),
            temasSesi = Source(RaceSounds.Rolling, loop: true, volume: 0),
            rüzgarSesi = Source(RaceSounds.Wind, loop: true, volume: 0),
            rüzgarSesi2 = Source(RaceSounds.WindLow, loop: true, volume: 0),
            zincirSesi = Source(RaceSounds.Chain, loop: true, volume: 0.45f),
            kazaAdamSes = Source(RaceSounds.Cry, volume: 0.9f),
            // Entry 0 is never drawn.
            carpmaSesi = new AudioSource?[] { null, Source(RaceSounds.Impacts[0]), Source(RaceSounds.Impacts[1]), Source(RaceSounds.Impacts[2]) },
        });
    }

    /// <summary>A hand target on the bar: the wrist's place and the hand's turn when it holds that grip.</summary>
    static Transform Grip(Scene scene, Transform bar, Transform bike, float side)
    {
        var centre = bar.InverseTransformPoint(bike.TransformPoint(BarCentre with { X = GripX * side }));
        var turn = Rotations.FromEuler(GripEuler.X, GripEuler.Y * -side, GripEuler.Z);
        var o = Child(scene, bar, side < 0 ? "grip_L" : "grip_R", Vector3.Zero);
        o.Transform.LocalPosition = centre - Vector3.Transform(BarInHand, turn);
        o.Transform.LocalRotation = turn;
        return o.Transform;
    }

    static SceneObject Child(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
