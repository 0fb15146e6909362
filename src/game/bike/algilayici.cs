using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The road sensor, a small trigger volume under the bike: whether the bike is on a collider tagged "yol", and
/// whether the last thing it entered is tagged "dokunulmaz". For components that want to know; no rule reads it.
/// </summary>
public sealed class algilayici : Component
{
    public const string RoadTag = "yol", UntouchableTag = "dokunulmaz";

    /// <summary>Inside a collider tagged "yol".</summary>
    public bool yoldayim;

    /// <summary>The collider entered last is tagged "dokunulmaz".</summary>
    public bool karr;

    /// <summary>The collider entered last.</summary>
    public Transform? karYol;

    // Runs when a collider enters the sensor.
    protected override void TriggerEntered(object other)
    {
        if (other is not Collider c) return;
        var tag = c.Object.Tag;
        if (tag == RoadTag) yoldayim = true;
        karr = tag == UntouchableTag;
        karYol = c.Transform;
    }

    // Runs when a collider leaves the sensor.
    protected override void TriggerLeft(object other)
    {
        if (other is Collider c && c.Object.Tag == RoadTag) yoldayim = false;
    }
}
