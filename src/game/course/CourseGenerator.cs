using System.Numerics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>
/// Makes a whole course from a level record: the road and spawn points of its <see cref="CoursePlan"/>, then ground,
/// props and look. A pure function of the record (same record, same course), touching no scene objects, so it runs
/// on a loading thread.
/// </summary>
public static class CourseGenerator
{
    public static CourseData Generate(LevelRecord level, Action<float>? progress = null)
    {
        progress?.Invoke(0);
        var land = new Landscape(level);
        var palette = WeatherStyle.Palette(level.Weather);
        var road = CoursePlan.Road(level, land);
        progress?.Invoke(0.08f);

        var lake = Lake.Plan(level, road, land);
        var terrain = TerrainBuilder.Build(road, land, palette, p => progress?.Invoke(0.08f + 0.67f * p), lake);

        var spawns = CoursePlan.Spawns(level, road);
        var finish = CoursePlan.Finish(level, road);
        float finishAt = finish.Distance;

        // The road's meshes, the props and the ground detail read the finished road and ground and nothing of
        // each other's: made side by side.
        Mesh[] roadMesh = null!, roadFar = null!;
        PropResult props = null!;
        DetailSet details = null!;
        Parallel.Invoke(
            () => roadMesh = RoadMeshBuilder.BuildRenderMeshes(road, CoursePlan.RunUp, finishAt, palette),
            () => roadFar = RoadMeshBuilder.BuildFarMeshes(road, CoursePlan.RunUp, finishAt, palette),
            () => props = PropBuilder.Build(level, road, terrain.Heights, terrain.Proximity, palette, spawns, finish),
            () => details = DetailScatter.Build(level, road, terrain.Heights, terrain.Proximity, palette, lake));
        // Made here, on the loading thread, so the first frame of the race doesn't pay for them.
        _ = SurfaceTextures.Ground; _ = SurfaceTextures.Asphalt; _ = SurfaceTextures.Waves;
        progress?.Invoke(0.92f);

        RoadMeshBuilder.AppendCollision(terrain.Collision, road);
        var collision = terrain.Collision.Build("courseCollision");
        progress?.Invoke(1);

        return new CourseData
        {
            Level = level,
            Road = road,
            Terrain = terrain.Heights,
            TerrainMeshes = terrain.Meshes,
            TerrainFarMeshes = terrain.FarMeshes,
            RoadMeshes = roadMesh,
            RoadFarMeshes = roadFar,
            CollisionMesh = collision,
            Proximity = terrain.Proximity,
            Props = props.Layers,
            Obstacles = props.Obstacles,
            SpawnPoints = spawns,
            Finish = finish,
            FinishGate = props.FinishGate,
            GateTriggerSize = PropBuilder.GateTriggerSize(road.Width),
            Look = WeatherStyle.Look(level.Weather),
            Details = details,
            Lake = lake,
        };
    }
}
