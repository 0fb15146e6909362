using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>
/// How the bike answers the steering: at 5, 15 and 30 km/h on level 1's start, the right button held for one
/// second from straight ahead: heading change, sideways travel, deepest lean, and whether it fell.
/// </summary>
public static class FeelBench
{
    const float Dt = 1f / 60;

    public static void Run(TextWriter o)
    {
        PedalPeak.Words.GameContent.Load(GameSetup.ContentDir);
        foreach (float kmh in new[] { 5f, 15f, 30f, 60f })
        {
            var (yaw, side, lean, lag, fell) = Steer(kmh);
            o.WriteLine($"{kmh,4:F0} km/h, right held 1 s: heading {yaw,5:F0} deg, sideways {side,4:F1} m, lean {lean,3:F0} deg, camera behind the turn by {lag,3:F0} deg{(fell ? ", fell" : "")}");
        }
    }

    public static (float Yaw, float Side, float Lean, float CameraLag, bool Fell) Steer(float kmh)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = new Engine(scenes, PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        GameSetup.BindInput(e.Input);
        e.DrawsFrames = false;
        e.Ads.Mode = Platform.Services.AdService.AdMode.Off;
        e.ActivateNow(SceneCatalog.FirstLevel);
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        var bikeObject = e.FindObject(BikeFactory.Name)!;
        var bike = bikeObject.GetComponent<ZerbikTest>()!;
        var body = bikeObject.GetComponent<RigidBody>()!;
        var t = bike.Transform;
        e.Step(Dt);
        while (ride.ControlsHeld) e.Step(Dt);
        ride.ileri(); e.Step(Dt); ride.ileriKalk(); // off the rest brake
        for (int i = 0; i < 30; i++) { body.Velocity = t.Forward * (kmh / 3.6f); e.Step(Dt); }
        var start = t.Position;
        var fwd = Vector3.Normalize(t.Forward with { Y = 0 });
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float yaw0 = t.EulerAngles.Y, lean = 0;
        ride.Sag();
        for (int i = 0; i < 60; i++)
        {
            e.Step(Dt);
            lean = MathF.Max(lean, MathF.Abs(Rotations.Signed(t.EulerAngles.Z)));
        }
        var camera = e.FindObject("RaceCamera")!.Transform;
        float lag = Rotations.Signed(t.EulerAngles.Y - camera.EulerAngles.Y);
        ride.SagKalk();
        float yaw = Rotations.Signed(t.EulerAngles.Y - yaw0);
        float side = Vector3.Dot(t.Position - start, right);
        return (yaw, side, lean, lag, bike.crashed);
    }
}
