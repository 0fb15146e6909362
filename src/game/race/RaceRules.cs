using System.Numerics;
using PedalPeak.Ads;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Race;
using PedalPeak.Sound;

namespace PedalPeak.Race;

/// <summary>
/// The race rules on a built race scene: checkpoint gates, the crash and road sensors on the bike, the finish
/// line, the continue and result panels, slow motion, the offers and the advert placements.
/// </summary>
public static class RaceRules
{
    /// <summary>The crash sensor: a box around bike and rider, clear of the road on flat ground.</summary>
    static readonly Vector3 SensorCenter = new(0, 0.85f, 0), SensorSize = new(0.7f, 1.3f, 1.9f);

    /// <summary>The road sensor: a small ball where the tyres meet the ground.</summary>
    const float RoadSensorRadius = 0.25f;

    public sealed record Parts(checkpoint[] Checkpoints, finish Finish, carpAlgila Sensor, algilayici RoadSensor,
        RaceRulesHud.Parts Hud);

    public static Parts Add(Scene scene, CourseObjects course, CourseData data, BikeRig bike, RaceHud.Parts hud, keyboardControls ride)
    {
        var level = data.Level;
        var checkpoints = Checkpoints(scene, course, data);

        var sensor = bike.CrashSensor.Add(new carpAlgila { bikeRigid = bike.Body, test = bike.Bike.test });
        bike.CrashSensor.Add(new BoxCollider { IsTrigger = true, Center = SensorCenter, Size = SensorSize });

        // Last among the bike's children: the bike's restart counts on the crash sensor staying child 2.
        var road = scene.CreateObject("roadSensor", bike.Root.Transform);
        road.Layer = Layers.IgnoreRaycast;
        road.Add(new SphereCollider { IsTrigger = true, Radius = RoadSensorRadius, Center = new Vector3(0, RoadSensorRadius * 0.5f, 0) });
        var roadSensor = road.Add(new algilayici());

        var finishObject = course.Finish.Object;
        var size = data.GateTriggerSize;
        finishObject.Add(new BoxCollider { IsTrigger = true, Size = size, Center = new Vector3(0, size.Y / 2, 0) });
        finishObject.Add(new AudioSource { Clip = RaceSounds.Finish });
        var finishLine = finishObject.Add(new finish
        {
            CarpmaAliglaayci = bike.CrashSensor.Transform,
            ScoreTablo = level.LeaderboardId,
            ZamanEniyi = level.BestTime,
            NormalZaman = level.NormalTime,
            EnIyiPara = level.BestCoins,
            OrtaPara = level.NormalCoins,
            EnKotuPara = level.SlowCoins,
            Ride = ride,
        });

        var panels = RaceRulesHud.Build(scene, hud, ride, bike.Bike, finishLine, level);
        sensor.Checkkk = panels.ContinuePanel;
        hud.Pause.finis = finishLine;
        hud.Pause.Slow = panels.Slow;

        scene.CreateObject("teset").Add(new teset());
        scene.CreateObject("Reklam").Add(new Reklam());
        return new Parts(checkpoints, finishLine, sensor, roadSensor, panels);
    }

    /// <summary>A gate over the road at every spawn point; its trigger records the point, its posts are obstacles.</summary>
    static checkpoint[] Checkpoints(Scene scene, CourseObjects course, CourseData data)
    {
        var size = data.GateTriggerSize;
        float width = data.Road.Width;
        // Spawn points hover above the road; the gates stand on it.
        var ground = new Vector3(0, -CoursePlan.SpawnLift, 0);
        var startGate = CheckpointGate.Build(width, start: true);
        var gate = CheckpointGate.Build(width, start: false);
        var material = new Material(Rgba.White);
        var list = new checkpoint[course.SpawnPoints.Length];
        for (int k = 0; k < list.Length; k++)
        {
            var point = course.SpawnPoints[k].Object;
            list[k] = point.GetComponent<checkpoint>() ?? point.Add(new checkpoint());
            list[k].Check = k;
            point.Add(new BoxCollider { IsTrigger = true, Size = size, Center = ground + new Vector3(0, size.Y / 2, 0) });
            point.Add(new AudioSource { Clip = RaceSounds.Checkpoint });

            var drawn = scene.CreateObject("gate", point.Transform);
            drawn.Transform.LocalPosition = ground;
            drawn.Add(new MeshRenderer { Mesh = k == 0 ? startGate : gate, Material = material, Static = true });
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var post = scene.CreateObject("gatePost", drawn.Transform);
                post.Transform.LocalPosition = new Vector3(side * CheckpointGate.PostOffset(width), CheckpointGate.HeightOf(k == 0) / 2, 0);
                post.Add(new BoxCollider { Size = CheckpointGate.PostSizeOf(k == 0) });
            }
        }
        return list;
    }
}
