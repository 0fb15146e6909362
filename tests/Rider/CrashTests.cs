/*
 * Drives the whole race rig through crashes and checks what follows: one ragdoll, one run of the
 * reaction, the fall camera, the landing, the respawn and the jersey; the last test checks the
 * rider's grip without a crash. Each test builds its own RaceRig, which has already run 30 frames
 * when Build returns. Crash just writes the status marker, so its effects show up in the Frames
 * calls after it, at 60 frames to the second.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Rider;

[Collection(BikeSpeedCollection.Name)]
public class CrashTests
{
    [Theory]
    [InlineData(BikeFactory.Name, 1)]
    [InlineData("other_bike", 0)]
    public void A_crash_throws_one_ragdoll_and_only_off_the_race_bike(string bikeName, int ragdolls)
    {
        // The rows differ in the root object's name: RaceRig builds the same bike and renames it
        // last, so the ragdoll hangs on that name alone.
        var rig = RaceRig.Build(bikeName);
        Assert.Equal(0, rig.RagdollCount);
        rig.Crash();
        rig.Frames(40);
        Assert.True(rig.Bike.Bike.crashed);
        Assert.Equal(ragdolls, rig.RagdollCount);
        // The two rows expect opposite things of the seated rider: hidden once a ragdoll has taken
        // over, still showing when none was thrown.
        Assert.Equal(ragdolls == 0, rig.Rider.Logic.oldRagDoll!.Object.ActiveSelf);
    }

    [Fact]
    public void A_held_restart_request_during_a_crash_makes_no_second_ragdoll()
    {
        var rig = RaceRig.Build();
        rig.Crash();
        rig.Frames(10);
        // The ride input is off during a crash, so the request comes straight into the hub, every frame.
        for (int i = 0; i < 20; i++)
        {
            rig.Bike.Bike.Hub!.restartBike = true;
            rig.Frames(1);
        }
        Assert.Equal(1, rig.RagdollCount);
    }

    [Fact]
    public void The_crash_reaction_runs_once_however_long_the_crash_flag_stays()
    {
        var rig = RaceRig.Build();
        var sound = rig.Rider.Sound;
        rig.Crash();
        rig.Frames(3);

        Assert.True(sound.crashed);
        Assert.False(rig.Ride.Enabled);
        Assert.False(rig.Camera.ActiveSelf);
        Assert.Null(sound.carpmaSesi[0]);
        // Slot 0 is null, and the property pattern counts a null as not playing, so the count
        // passes over it. Exactly one of the array's sounds may play, whichever slot it is in.
        Assert.Equal(1, sound.carpmaSesi.Count(s => s is { IsPlaying: true }));
        Assert.True(sound.kazaAdamSes!.IsPlaying); // the cry, waiting for its second

        // Give the controls and the camera back: a reaction that ran again would take them away again.
        rig.Ride.Enabled = true;
        rig.Camera.SetActive(true);
        rig.Frames(150);
        // The marker's Y must still be 1 here, 153 frames after the crash: only while the flag
        // stays up do the next two checks prove that the reaction didn't repeat.
        Assert.Equal(1f, rig.Bike.Bike.test!.LocalScale.Y);
        Assert.True(rig.Ride.Enabled);
        Assert.True(rig.Camera.ActiveSelf);
        Assert.DoesNotContain(sound.carpmaSesi, s => s is { IsPlaying: true });
        Assert.False(sound.kazaAdamSes.IsPlaying);
    }

    [Fact]
    public void The_fall_camera_takes_over_and_watches_the_ragdoll()
    {
        var rig = RaceRig.Build();
        rig.Crash();
        rig.Frames(150);

        var cameras = new List<Camera>();
        rig.E.ActiveScene.Collect(cameras, includeInactive: false);
        var shown = cameras.Where(c => c.IsLive).MaxBy(c => c.Depth)!;
        Assert.Same(rig.Rider.FallCamera.Object, shown.Object);

        var pelvis = rig.Rider.Logic.RagdollFocus!;
        var view = shown.Transform;
        var toRider = pelvis.Position - view.Position;
        Assert.InRange(TwoBoneIk.Angle(view.Forward, toRider), 0, 15);
        Assert.InRange(toRider.Length(), 2f, 6.5f);
    }

    [Fact]
    public void The_thrown_rider_lands_on_the_ground_and_holds_together()
    {
        var rig = RaceRig.Build();
        // Thrown at speed: give the bike 8 m/s forward as the crash comes.
        rig.Bike.Root.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        rig.Crash();
        rig.Frames(240);

        var copy = rig.Ragdoll!;
        var template = rig.Rider.Ragdoll.Transform;
        var parts = copy.GetComponent<RagdollRig>()!.Parts;
        Assert.Equal(11, parts.Length);
        // Ten joints for eleven parts: one part has no parent to hang on, and the loop below
        // leaves it after the ground and speed checks.
        Assert.Equal(10, parts.Count(p => p.Object.GetComponent<ConfigurableJoint>() != null));
        foreach (var part in parts)
        {
            // On the ground, not through it, and come to rest.
            Assert.InRange(part.Transform.Position.Y, 0.0f, 0.6f);
            Assert.True(part.Velocity.Length() < 0.5f, $"{part.Name} still moves at {part.Velocity.Length():F2} m/s");

            var joint = part.Object.GetComponent<ConfigurableJoint>();
            if (joint == null) continue;
            Assert.True(joint.IsMade);
            // The joint's point as the parent sees it (where it was in the template) stays on the child's origin.
            var parent = joint.ConnectedBody!.Transform;
            // Parts are matched by name, so the copy must keep the template's names. A child 0.3 m
            // below its parent in the template has to sit 0.3 m along the thrown parent's own down
            // direction, however that parent lies, give or take 3 cm.
            var t = template.Find(part.Name)!;
            var tp = template.Find(parent.Name)!;
            var seen = parent.TransformPoint(tp.InverseTransformPoint(t.Position));
            Assert.True(Vector3.Distance(seen, part.Transform.Position) < 0.03f, $"{part.Name} pulled {Vector3.Distance(seen, part.Transform.Position):F3} m off its joint");
            // Hinges get 8 degrees of give past either limit: a range of 0 to 130 would accept -8
            // to 138.
            if (joint.Hinge) Assert.InRange(joint.Angle, joint.LowAngle - 8, joint.HighAngle + 8);
        }
    }

    [Fact]
    public void Respawn_takes_the_ragdoll_away_and_puts_the_rider_back()
    {
        var rig = RaceRig.Build();
        rig.Crash();
        rig.Frames(30);
        rig.Bike.Bike.Restart();
        rig.Frames(2);

        Assert.Equal(0, rig.RagdollCount);
        Assert.True(rig.Rider.Logic.oldRagDoll!.Object.ActiveInHierarchy);
        Assert.False(rig.Rider.Logic.ragdollLaunched);
        Assert.False(rig.Rider.Sound.crashed);
        Assert.True(rig.Ride.Enabled);
        Assert.True(rig.Camera.ActiveSelf);

        rig.Crash();
        rig.Frames(10);
        Assert.Equal(1, rig.RagdollCount); // the next crash throws a fresh one
    }

    [Fact]
    public void Rider_and_ragdoll_wear_the_chosen_jersey()
    {
        // The preference is written before the scene is activated, so the scene finds it there
        // when it is built.
        var rig = RaceRig.Build(prefs: p => p.SetInt(PrefKeys.SelectedRider, 2));
        rig.Crash();
        rig.Frames(10);
        // The checks compare references, so they rest on Pattern giving the same texture object
        // for the same number on every call.
        var jersey = RiderSkins.Pattern(2);
        Assert.Same(jersey, rig.Rider.Animator.Bone(HumanBone.Chest)!.Object.GetComponent<MeshRenderer>()!.Material.Texture);
        Assert.Same(jersey, rig.Ragdoll!.Transform.Find("torso")!.Object.GetComponent<MeshRenderer>()!.Material.Texture);
        Assert.Same(RiderSkins.Pattern(0), rig.Rider.Ragdoll.Transform.Find("torso")!.Object.GetComponent<MeshRenderer>()!.Material.Texture); // the template stays as built
    }

    [Fact]
    public void Hands_hold_the_grips_and_feet_the_pedals()
    {
        var rig = RaceRig.Build();
        rig.Bike.Bike.Hub!.Vertical = 1;
        rig.Frames(90);
        var a = rig.Rider.Animator;
        var logic = rig.Rider.Logic;
        Assert.True(Vector3.Distance(a.Bone(HumanBone.RightHand)!.Position, logic.IK_rightHandTarget!.Position) < 0.01f);
        Assert.True(Vector3.Distance(a.Bone(HumanBone.LeftHand)!.Position, logic.IK_leftHandTarget!.Position) < 0.01f);
        Assert.True(TwoBoneIk.Angle(a.Bone(HumanBone.LeftHand)!.Up, logic.IK_leftHandTarget.Up) < 1);
        foreach (var foot in new[] { Limb.LeftFoot, Limb.RightFoot })
        {
            // Chain gives the limb's three bones, and only the last has to reach the pedal goal.
            // Feet may be 3 cm off, hands 1 cm.
            var (_, _, end) = HumanBones.Chain(foot);
            Assert.True(Vector3.Distance(a.Bone(end)!.Position, a.GetGoalPosition(foot)) < 0.03f, $"{foot} is off its pedal");
        }
    }
}
