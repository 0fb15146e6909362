/*
 * Tests the ghost of the best run, the texts of the race display, the help for riders off the
 * road, and the falls without a contact. Most tests start the real first-level race and step it in
 * 1/50 s frames; the text and blob tests call the helpers directly. A ghost goes from the recorder
 * into a save blob at the finish and is read back by the next race on the same save folder. The
 * help and fall tests force the bike's pose or velocity and then watch how the race reacts.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Race;

[Collection(BikeSpeedCollection.Name)]
public class GhostAndDashTests
{
    const float Dt = 1f / 50;

    /// <summary>
    /// Rides one race to the end by autopilot, closes everything, and opens a second race on the
    /// same folder, so the ghost can only come from disk.
    /// </summary>
    [Fact]
    public void A_finished_run_is_saved_and_the_next_race_replays_it_pose_for_pose_one_per_physics_step()
    {
        // A fresh folder name for each run, so saves from another run cannot be picked up as the
        // best ghost.
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            var poses = new List<(Vector3 Position, Vector3 Euler)>();
            float finishedAt;
            int steps;
            using (var prefs = PreferenceStore.Open(dir, _ => { }))
            using (var e = Race(prefs, autopilot: true))
            {
                var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
                var bike = e.FindObject(BikeFactory.Name)!.Transform;
                var recorder = e.FindObject("ghostRecorder")!.GetComponent<GhostRecorder>()!;
                var line = e.ActiveScene.Find("finish")!.GetComponent<finish>()!;
                // The limit is 400 s of game time, about 20,000 frames: a bike that gets stuck
                // ends in a failed check below instead of an endless loop.
                for (int i = 0; i < 400 / Dt && line.once; i++)
                {
                    // One frame, one physics step: what the step records is the pose the frame starts with.
                    bool running = ride.ClockRunning;
                    var pose = (bike.Position, bike.EulerAngles);
                    e.Step(Dt);
                    // A pose counts only if the clock ran both before and after the step. This
                    // leaves out the steps in which it starts or stops, so that index k here
                    // matches step k of the recording.
                    if (running && ride.ClockRunning) poses.Add(pose);
                }
                Assert.False(line.once);
                finishedAt = line.Timer;
                steps = recorder.RecordedSteps;
                // Two steps of slack for the edges of the run: a finish at 100 s should have
                // recorded between 4998 and 5002 steps.
                Assert.InRange(steps, finishedAt / Dt - 2, finishedAt / Dt + 2);
            }

            using (var prefs = PreferenceStore.Open(dir, _ => { }))
            using (var e = Race(prefs, autopilot: false))
            {
                var ghost = e.FindObject(GhostRider.ObjectName)!.GetComponent<GhostRider>()!;
                var best = ghost.Recorder!.Best!;
                // Compared exactly: the time must come through the blob unrounded.
                Assert.Equal(finishedAt, best.Time);
                Assert.Equal(steps, best.Steps);
                Assert.True(best.Splits.All(s => s > 0 && s < finishedAt));
                // Samples steps 0, 97, 194 and so on rather than the whole run. The bound is the
                // shorter of the two lists, as their lengths may differ by a step or so.
                for (int k = 0; k < Math.Min(poses.Count, best.Steps); k += 97)
                {
                    Assert.True(best.TryPose(k, out var p, out var r));
                    Assert.Equal(poses[k].Position, p);
                    Assert.Equal(poses[k].Euler, r);
                }
                // On the course from the start, and where the run was at the race clock.
                e.Step(Dt);
                Assert.True(ghost.Showing);
                var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
                ride.Timer = 30f;
                e.Step(Dt);
                // Asks for the pose at the clock as it reads after the step, not at 30, because
                // the step may have moved it on.
                Assert.True(best.TryPoseAt(ride.Timer, out var at, out _));
                Assert.True(Vector3.Distance(at, ghost.Transform.Position) < 1e-3f);

                ghost.Toggle();
                e.Step(Dt);
                Assert.False(ghost.Showing);
                // The ghost's own object stays findable; it is the child below it that is switched
                // off.
                Assert.False(ghost.Transform.GetChild(0).Object.ActiveSelf);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_run_longer_than_any_ghost_stops_recording_and_is_not_kept()
    {
        using var prefs = PreferenceStore.InMemory();
        using var e = Race(prefs, autopilot: true);
        var recorder = e.FindObject("ghostRecorder")!.GetComponent<GhostRecorder>()!;
        var line = e.ActiveScene.Find("finish")!.GetComponent<finish>()!;
        // Lowered before the first step. The recording fills up after 5 s, but the race goes on to
        // a normal finish, so the missing blob is due to the length and not to an unfinished run.
        recorder.LongestSeconds = 5;
        for (int i = 0; i < 400 / Dt && line.once; i++) e.Step(Dt);
        Assert.False(line.once);
        Assert.Equal((int)(5 / GhostRun.StepSeconds), recorder.RecordedSteps);
        Assert.Null(e.Services.Get<SaveBlobs>().Get(GhostRun.KeyFor(1)));
    }

    /// <summary>
    /// The caller owns the preferences and must dispose them after the engine; declaring them first
    /// with using gives that order.
    /// </summary>
    static Engine Race(PreferenceStore prefs, bool autopilot)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot));
        var e = TestEngine.For(scenes, prefs);
        e.ActivateNow(SceneCatalog.FirstLevel);
        return e;
    }

    [Fact]
    public void A_ghost_blob_survives_a_reopen_and_bad_bytes_are_no_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-blobs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var poses = new byte[3 * GhostRun.BytesPerStep];
            // Each step gets its own values, X = k and a yaw of 10k degrees, so a mixed-up step or
            // a wrong offset would show.
            for (int k = 0; k < 3; k++) GhostRun.Write(poses.AsSpan(k * GhostRun.BytesPerStep), new Vector3(k, 1, 2), new Vector3(0, 10 * k, 0));
            var run = new GhostRun(12.5f, 900, new[] { 4f, 8f }, poses, 3);
            using (var prefs = PreferenceStore.Open(dir, _ => { }))
                Assert.True(new SaveBlobs(prefs).Put(GhostRun.KeyFor(1), run.ToBytes()));
            using (var prefs = PreferenceStore.Open(dir, _ => { }))
            {
                var back = GhostRun.FromBytes(new SaveBlobs(prefs).Get(GhostRun.KeyFor(1)))!;
                Assert.Equal((12.5f, 900f, 3), (back.Time, back.CourseLength, back.Steps));
                Assert.Equal(new[] { 4f, 8f }, back.Splits);
                // At 0.02 s a step, 0.03 s is step 1.5, so X lies midway between 1 and 2 while Y
                // and Z, equal in both, stay as they are.
                Assert.True(back.TryPoseAt(0.03f, out var p, out _));      // halfway between steps 1 and 2
                Assert.Equal(new Vector3(1.5f, 1, 2), p);
                // No run was stored for this course number, and the lookup answers null instead of
                // another course's ghost.
                Assert.Null(new SaveBlobs(prefs).Get(GhostRun.KeyFor(2)));
            }
            var bytes = run.ToBytes();
            // One byte too few must already be refused, or the last pose would be read past the
            // end.
            Assert.Null(GhostRun.FromBytes(bytes[..^1]));                   // cut short
            Assert.Null(GhostRun.FromBytes(new byte[] { 1, 2, 3 }));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The factor is 3.6: 12.5 m/s is 45 km/h, and 8.34 m/s is 30.024, which rounds to 30.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 45)]
    [InlineData(0f, 0)]
    [InlineData(8.34f, 30)]
    public void Speed_reads_in_kmh_from_the_shared_helper(float metresPerSecond, int kmh) =>
        Assert.Equal(kmh, (int)MathF.Round(SpeedHelper.Kmh(metresPerSecond)));

    [Theory]
    [InlineData(2, 3, "检查点 2/3")]
    [InlineData(0, 12, "检查点 0/12")]
    public void The_checkpoint_readout_says_how_many_of_how_many(int passed, int of, string text)
    {
        var into = new char[32];
        // The helper writes into the caller's buffer and returns the number of characters; without
        // that length the string would carry the unused zero characters behind the text.
        Assert.Equal(text, new string(into, 0, RaceDash.CheckpointText(into, passed, of)));
    }

    /// <summary>
    /// The gap is this run's time minus the best run's, so a negative one means faster. The sign is
    /// written for positive gaps too.
    /// </summary>
    [Theory]
    [InlineData(-1.35f, "-1.35", true)]   // ahead of the best run: green
    [InlineData(0.2f, "+0.20", false)]    // behind: red
    public void A_split_gap_reads_signed_and_coloured(float gap, string text, bool ahead)
    {
        var into = new char[16];
        Assert.Equal(text, new string(into, 0, RaceDash.GapText(into, gap)));
        Assert.Equal(ahead ? RaceDash.Ahead : RaceDash.Behind, RaceDash.GapColor(gap));
    }
}

[Collection(BikeSpeedCollection.Name)]
public class OffRoadHelpTests
{
    const float Dt = 1f / 50;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Off_the_road_an_arrow_points_back_and_against_the_course_a_notice_shows(bool wrongWay)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var help = e.FindObject("offRoadHelp")!.GetComponent<OffRoadHelp>()!;
        var bike = e.FindObject(BikeFactory.Name)!;
        var body = bike.GetComponent<Platform.Physics.RigidBody>()!;
        var road = help.Road!;
        // A bike standing at the start must trigger neither hint; otherwise the checks at the end
        // would prove nothing.
        e.Frames(10, Dt);
        Assert.False(help.ArrowShowing || help.WrongWayShowing);

        float along = 120;
        var (centre, tangent) = road.Evaluate(along);
        var right = road.RightAt(along);
        float yaw = road.YawAt(along) + (wrongWay ? 180 : 0);
        // Each case sets off one hint only: the wrong-way bike stands on the centre line turned by
        // 180 degrees, the other stands 8 m beyond the right edge but faces along the course.
        var at = wrongWay ? centre : centre + right * (road.Width / 2 + 8);
        // Put back in place in each frame for 2.5 s, so that physics cannot carry the bike off,
        // while the 3 m/s gives it a direction of travel.
        for (int i = 0; i < 2.5f / Dt; i++)
        {
            bike.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.4f, Rotations.FromEuler(0, yaw, 0));
            body.Velocity = bike.Transform.Forward * 3f;
            e.Step(Dt);
        }
        Assert.Equal(wrongWay, help.WrongWayShowing);
        Assert.Equal(!wrongWay, help.ArrowShowing);
        if (!wrongWay)
        {
            // The arrow points back across to the road (to the left of the bike that stands right of it).
            var pointing = help.Arrow!.Transform.Forward;
            // A dot product above 0.5 means the arrow is within 60 degrees of straight left.
            Assert.True(Vector3.Dot(pointing, -right) > 0.5f, $"arrow points {pointing}");
        }
    }
}

[Collection(BikeSpeedCollection.Name)]
public class HardFallTests
{
    const float Dt = 1f / 50;

    [Theory]
    [InlineData(0.5f, 0f, 0f, false)]     // a small drop upright: rides on
    [InlineData(4f, -9f, 0f, true)]       // too hard a landing
    [InlineData(1.5f, 0f, 55f, true)]     // nose first
    public void A_bad_landing_throws_the_rider_without_any_contact(float height, float downSpeed, float pitch, bool falls)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var bikeObject = e.FindObject(BikeFactory.Name)!;
        var bike = bikeObject.GetComponent<ZerbikTest>()!;
        var body = bikeObject.GetComponent<Platform.Physics.RigidBody>()!;
        // Lets the bike settle on its tyres first; at 0.4 s the countdown is still running, so no
        // riding mixes into the drop.
        e.Frames(20, Dt);
        var t = bike.Transform;
        var yaw = t.EulerAngles.Y;
        // The heading is kept, so the cases differ only in height, pitch and downward speed.
        t.SetPositionAndRotation(t.Position + new Vector3(0, height, 0), Rotations.FromEuler(pitch, yaw, 0));
        body.Velocity = new Vector3(0, downSpeed, 0);
        body.AngularVelocity = Vector3.Zero;
        // Two seconds are ample for landing: even the 4 m drop starting at 9 m/s takes about 0.4
        // s.
        e.Frames((int)(2f / Dt), Dt);
        Assert.Equal(falls, bike.crashed);
    }

    [Theory]
    //          ground             km/h   falls
    [InlineData(GroundKind.Road,    28f,   false)]  // full lock on the road: a firm turn
    [InlineData(GroundKind.Grass,   28f,   true)]   // the same on grass: the front tyre washes out
    [InlineData(GroundKind.WetRoad, 28f,   false)]
    [InlineData(GroundKind.WetRoad, 45f,   true)]   // too fast for a wet bend
    public void Full_lock_too_fast_for_the_ground_skids_and_throws_the_rider(GroundKind ground, float kmh, bool falls)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var surface = RoadSurfaces.Of(ground);
        // Gives the whole terrain one surface, so the bike can stay where it starts and the ground
        // is the only difference between rows of equal speed.
        e.FindObject("Terrain")!.GetComponent<Platform.Physics.MeshCollider>()!.SurfaceAt = _ => surface;
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        var bikeObject = e.FindObject(BikeFactory.Name)!;
        var bike = bikeObject.GetComponent<ZerbikTest>()!;
        var body = bikeObject.GetComponent<Platform.Physics.RigidBody>()!;
        // Input does not reach the bike before go, so the steering must wait for it.
        e.Step(Dt);
        while (ride.ControlsHeld) e.Step(Dt);
        ride.ileri(); e.Step(Dt); ride.ileriKalk();
        // Holds the speed for 30 frames before the turn, 28 km/h being about 7.8 m/s and 45 km/h
        // 12.5 m/s. From the steering on, the speed is no longer forced.
        for (int i = 0; i < 30; i++) { body.Velocity = bike.Transform.Forward * (kmh / 3.6f); e.Step(Dt); }
        ride.Sag();
        e.Frames((int)(2f / Dt), Dt);
        Assert.Equal(falls, bike.crashed);
        // The reason is checked as well, so that a fall from some other cause cannot pass for a
        // skid.
        if (falls) Assert.StartsWith("front tyre washed out", bikeObject.GetComponent<HardFall>()!.LastReason);
    }

    [Fact]
    public void A_turn_harder_than_the_tyres_can_lean_into_throws_the_rider()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var bikeObject = e.FindObject(BikeFactory.Name)!;
        var bike = bikeObject.GetComponent<ZerbikTest>()!;
        var body = bikeObject.GetComponent<Platform.Physics.RigidBody>()!;
        var fall = bikeObject.GetComponent<HardFall>()!;
        e.Frames(20, Dt);
        // At most 0.6 s of forced turning, and it stops at the crash, so the velocities are not
        // written onto a fallen bike.
        for (int i = 0; i < 0.6f / Dt && !bike.crashed; i++)
        {
            // The sideways acceleration is speed times turn rate, 12 * 1.5 = 18 m/s²; against
            // gravity of 9.81 that is a ratio of 1.83, whose arctangent is the 61 degrees.
            body.Velocity = bike.Transform.Forward * 12f;     // 43 km/h, swung round at 1.5 rad/s: a 61° lean
            body.AngularVelocity = new Vector3(0, 1.5f, 0);
            e.Step(Dt);
        }
        e.Step(Dt);
        Assert.True(bike.crashed);
        Assert.StartsWith("turn asked", fall.LastReason);
    }
}
