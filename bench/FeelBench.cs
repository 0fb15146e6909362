using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>
/// How the bike answers the steering: at 5, 15 and 30 km/h on level 1's start, the right button held for one
/// second from straight ahead: heading change, sideways travel, deepest lean, and whether it fell. Then full lock
/// on each kind of ground, and what leaving the road costs: the same ride from rest on the road and on the grass.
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
        foreach (var kind in new[] { Course.GroundKind.Road, Course.GroundKind.WetRoad, Course.GroundKind.Grass, Course.GroundKind.Snow })
            foreach (float kmh in new[] { 20f, 28f, 45f })
            {
                var (yaw, after, why) = Corner(kind, kmh);
                o.WriteLine($"{kind,-8} {kmh,3:F0} km/h, full lock 2 s: heading {yaw,4:F0} deg, {after,3:F0} km/h after{(why != null ? $", fell: {why}" : "")}");
            }
        var road = Straight(0, out var onRoad);
        var grass = Straight(GrassOffset, out var onGrass);
        o.WriteLine($"off-road: pedal 8 s then coast 4 s from rest: road {road:F0} m, grass {grass:F0} m");
        o.WriteLine($"  (ground under the wheels: {onRoad} for the road run, {onGrass} for the grass run)");
    }

    /// <summary>Level 1's start with all its ground made of one kind; right held from straight ahead at a speed for 2 s.</summary>
    public static (float Yaw, float KmhAfter, string? Fell) Corner(Course.GroundKind kind, float kmh)
    {
        using var rig = Level1();
        var (e, ride, bike, body) = (rig.E, rig.Ride, rig.Bike, rig.Body);
        var bikeObject = bike.Object;
        var surface = Course.RoadSurfaces.Of(kind);
        e.FindObject("Terrain")!.GetComponent<MeshCollider>()!.SurfaceAt = _ => surface;
        var t = bike.Transform;
        Rolling(rig, kmh);
        float yaw0 = t.EulerAngles.Y;
        ride.Sag();
        for (int i = 0; i < 2 / Dt && !bike.crashed; i++) e.Step(Dt);
        ride.SagKalk();
        var why = bike.crashed || bike.test!.LocalScale.Z == 1 ? bikeObject.GetComponent<HardFall>()!.LastReason ?? "crashed" : null;
        return (Rotations.Signed(t.EulerAngles.Y - yaw0), body.Velocity.Length() * 3.6f, why);
    }

    /// <summary>Beside level 1's start, this far right of the road's centre: flat shoulder, grass well past the verge.</summary>
    const float GrassOffset = 11f;

    /// <summary>
    /// From rest on level 1's start line, <paramref name="sideways"/> metres right of the centre and facing along the
    /// road, hands off the bars: pedal 8 s, coast 4 s; metres ridden, and the surfaces the wheels met.
    /// </summary>
    public static float Straight(float sideways, out string surfaces)
    {
        using var rig = Level1();
        var (e, ride, bike, body) = (rig.E, rig.Ride, rig.Bike, rig.Body);
        var t = bike.Transform;
        var right = Vector3.Normalize(new Vector3(t.Forward.Z, 0, -t.Forward.X));
        var world = (PhysicsWorld)e.ActiveScene.Physics!;
        var at = t.Position + right * sideways;
        if (world.Raycast(at + Vector3.UnitY * 20, -Vector3.UnitY, 60, out var ground, Layers.DefaultRaycast, body))
            at = ground.Point + Vector3.UnitY * 0.05f;
        t.SetPositionAndRotation(at, t.Rotation);
        body.Position = at;
        body.Velocity = Vector3.Zero;
        e.Step(Dt);
        while (ride.ControlsHeld) e.Step(Dt);
        var start = t.Position;
        var met = new SortedSet<string>();
        e.Input.SetKey(Platform.Input.Key.W, true);
        for (int i = 0; i < 12 / Dt; i++)
        {
            if (i == (int)(8 / Dt)) e.Input.SetKey(Platform.Input.Key.W, false);
            e.Step(Dt);
            foreach (var w in new[] { bike.coll_frontWheel, bike.coll_rearWheel })
                if (w != null && w.GetGroundHit(out var hit)) met.Add(Course.RoadSurfaces.NameOf(hit.Surface));
        }
        surfaces = string.Join(", ", met) + (bike.crashed ? ", fell" : "");
        var d = t.Position - start;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    public static (float Yaw, float Side, float Lean, float CameraLag, bool Fell) Steer(float kmh)
    {
        using var rig = Level1();
        var (e, ride, bike, body) = (rig.E, rig.Ride, rig.Bike, rig.Body);
        var t = bike.Transform;
        Rolling(rig, kmh);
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
        var camera = e.ActiveScene.Find("RaceCamera", includeInactive: true)!.Transform;
        float lag = Rotations.Signed(t.EulerAngles.Y - camera.EulerAngles.Y);
        ride.SagKalk();
        float yaw = Rotations.Signed(t.EulerAngles.Y - yaw0);
        float side = Vector3.Dot(t.Position - start, right);
        return (yaw, side, lean, lag, bike.crashed);
    }

    sealed record Rig(Engine E, keyboardControls Ride, ZerbikTest Bike, RigidBody Body) : IDisposable
    {
        public void Dispose() => E.Dispose();
    }

    /// <summary>Level 1 headless, without adverts, on its start line.</summary>
    static Rig Level1()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        var e = Engine.Create(scenes, PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        GameSetup.BindInput(e.Input);
        e.DrawsFrames = false;
        e.Ads.Mode = Platform.Services.AdService.AdMode.Off;
        e.ActivateNow(SceneCatalog.FirstLevel);
        var bikeObject = e.FindObject(BikeFactory.Name)!;
        return new Rig(e, e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!, bikeObject.GetComponent<ZerbikTest>()!, bikeObject.GetComponent<RigidBody>()!);
    }

    /// <summary>Past the countdown and off the rest brake, then rolling straight ahead at a speed.</summary>
    static void Rolling(Rig r, float kmh)
    {
        r.E.Step(Dt);
        while (r.Ride.ControlsHeld) r.E.Step(Dt);
        r.Ride.ileri(); r.E.Step(Dt); r.Ride.ileriKalk();
        for (int i = 0; i < 30; i++) { r.Body.Velocity = r.Bike.Transform.Forward * (kmh / 3.6f); r.E.Step(Dt); }
    }
}
