/*
 * Checks that the camera key moves a race through its three riding views and that the last view
 * carries over. The test presses the key twice, noting after each press the view and how far the
 * camera is behind the bike, then starts a second race on the same engine and preference store.
 * That shared store carries the view across, because activating the scene again builds a new
 * RaceScene with its own camera.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Scenes;
using Xunit;

namespace PedalPeak.Tests.Ride;

/// <summary>The camera key steps through the riding views, and the save keeps the last one for the next race.</summary>
[Collection(BikeSpeedCollection.Name)]
public class CameraViewTests
{
    const float Dt = 1f / 50;

    [Fact]
    public void The_camera_key_steps_through_chase_close_and_handlebar_and_the_next_race_opens_in_the_last()
    {
        var prefs = PreferenceStore.InMemory();
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes, prefs);
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(5, Dt);
        var camera = e.FindObject("RaceCamera")!;
        var riding = camera.GetComponent<RidingCamera>()!;
        var bike = e.FindObject(BikeFactory.Name)!.Transform;
        // Measures along the ground only: both heights are set to 0, so a camera that merely rises
        // or drops does not count as nearer or farther.
        float Behind() => Vector3.Distance(camera.Transform.Position with { Y = 0 }, bike.Position with { Y = 0 });

        Assert.Equal(RideView.Chase, riding.View);
        float chase = Behind();
        var seen = new List<(RideView, float)>();
        foreach (var _ in new[] { 1, 2 })
        {
            // Down and up land in the same frame, so one press must give exactly one step of the
            // view. The five frames after it let the camera move before its distance is read.
            e.BeginFrame(Dt, input => { input.SetKey(Key.C, true); input.SetKey(Key.C, false); });
            e.EndFrame();
            e.Frames(5, Dt);
            seen.Add((riding.View, Behind()));
        }
        Assert.Equal(RideView.Close, seen[0].Item1);
        Assert.True(seen[0].Item2 < chase - 1, $"close chase {seen[0].Item2:F1} m behind, chase {chase:F1} m");
        Assert.Equal(RideView.Handlebar, seen[1].Item1);
        Assert.True(Vector3.Distance(camera.Transform.Position, riding.Head!.Position) < 0.2f, "the handlebar view looks out of the rider's head");
        Assert.False(riding.Head.Object.GetComponent<Platform.Rendering.MeshRenderer>()!.Enabled);
        Assert.True(Vector3.Dot(camera.Transform.Forward, bike.Forward) > 0.9f);

        e.ActivateNow(SceneCatalog.FirstLevel);   // the next race
        e.Frames(2, Dt);
        Assert.Equal(RideView.Handlebar, e.FindObject("RaceCamera")!.GetComponent<RidingCamera>()!.View);
    }
}
