using System.Numerics;
using PedalPeak.Course;

namespace PedalPeak.Menu;

/// <summary>
/// Where the menu set stands. The land, road, trees and sky are a short course made by the course generator from
/// <see cref="Course"/>; each section stands beside that road at a distance along it, on one side (negative is
/// left: the side whose fronts face the course's sun), facing across the road. The camera views of a section are in the section's own space: x right, y up, the
/// section ahead along +z.
/// </summary>
public static class MenuLayout
{
    /// <summary>A gentle valley on a summer day; no checkpoints, so the road is clear of gates; dense trees.</summary>
    public static readonly LevelRecord Course = new(
        Number: 0, Seed: 5151, LengthMeters: 80f, Hilliness: 0.35f, Curvature: 0.12f, Weather: Weather.Sunny,
        BestTime: 0, NormalTime: 0, BestCoins: 0, NormalCoins: 0, SlowCoins: 0,
        CheckpointCount: 0, PropDensity: 2.2f, Price: 0);

    /// <param name="Along">Metres along the road.</param>
    /// <param name="Side">Metres right of the road's centre line (negative: left).</param>
    /// <param name="Camera">The camera's place in the section's space.</param>
    /// <param name="LookAt">The point it looks at, in the section's space.</param>
    /// <param name="FacesRoad">True: the section faces across the road; false: it faces along it (towards the start).</param>
    public sealed record Spot(float Along, float Side, Vector3 Camera, Vector3 LookAt, bool FacesRoad = true);

    /// <summary>The signpost with the four section buttons; the home view looks at it along the road.</summary>
    public static readonly Spot Hub = new(26f, 3.4f, new Vector3(-2.6f, 2.1f, -8.5f), new Vector3(-0.9f, 1.75f, 0f), FacesRoad: false);

    public static readonly Spot Single = new(42f, -5.4f, new Vector3(0f, 1.85f, -5.3f), new Vector3(0f, 1.55f, 0.5f));
    public static readonly Spot Shop = new(57f, -5.8f, new Vector3(0f, 1.75f, -4.7f), new Vector3(0f, 1.3f, 1f));
    public static readonly Spot Settings = new(72f, -5.4f, new Vector3(0f, 1.95f, -5.1f), new Vector3(0f, 1.75f, 0.5f));
    public static readonly Spot Multi = new(86f, -5.4f, new Vector3(0f, 1.9f, -5.2f), new Vector3(0f, 1.6f, 0.5f));

    /// <summary>The banner arch over the road behind the signpost.</summary>
    public const float ArchAlong = 33f, ArchSpan = 8.5f, ArchHeight = 5.2f;

    /// <summary>Share of the remaining way the camera closes per second (moving and turning).</summary>
    public const float GlideRate = 2.4f, TurnRate = 2.8f;

    public const float FieldOfView = 55f;
}
