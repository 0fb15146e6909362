using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>
/// A course with no race on it: the generated road, ground and props seen from a camera above the road,
/// looking along it. For looking at course content without the bike.
/// </summary>
public sealed class CoursePreviewScene : SceneDescription
{
    /// <summary>Camera behind and above the viewed point, looking at a point further down the road.</summary>
    const float Behind = 25f, Height = 9f, LookAhead = 45f, LookHeight = 1f;

    readonly LevelRecord _level;
    readonly float _distance;

    /// <param name="distance">Where along the road to look from; by default the start line.</param>
    public CoursePreviewScene(int level = 1, float? distance = null)
    {
        _level = LevelTable.Level(level);
        _distance = distance ?? -1;
    }

    public override string Name => $"course preview {_level.Number}";
    public override bool HasHeavyContent => true;

    public override object? Prepare(Action<float> progress) => CourseGenerator.Generate(_level, progress);

    public override void Build(Scene scene, object? prepared)
    {
        var data = (CourseData)prepared!;
        var course = CourseBuilder.Build(scene, data);
        float at = _distance >= 0 ? _distance : data.StartDistance;
        var camera = scene.CreateObject("previewCamera");
        camera.Add(new Camera { FieldOfView = 60, FarPlane = 2000 });
        var road = course.Road;
        camera.Transform.Position = road.PositionAt(at - Behind) + new Vector3(0, Height, 0);
        camera.Transform.LookAt(road.PositionAt(at + LookAhead) + new Vector3(0, LookHeight, 0));
    }
}
