using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Race;

/// <summary>
/// The ghost: a see-through bike and rider that ride the course's best run along the race clock, so the player
/// races the run to beat. It waits while the clock waits (countdown, falls), fades as the player comes close, and
/// leaves once its run is over. Hidden when the setting "ghostOff" is 1.
/// </summary>
public sealed class GhostRider : Component
{
    public const string ObjectName = "ghost";
    public const string HiddenKey = "ghostOff";

    /// <summary>How long the ghost stays on the finish line after its run.</summary>
    const float LingerSeconds = 1.5f;
    const float NearAlpha = 40, FarAlpha = 120, NearDistance = 1.5f, FarDistance = 8f;

    public GhostRecorder? Recorder;
    public keyboardControls? Ride;
    public Transform? Player;

    /// <summary>The see-through parts; hidden and shown as one.</summary>
    public SceneObject? Model;
    public Material? Look;

    /// <summary>Whether the ghost is on the course this frame.</summary>
    public bool Showing { get; private set; }

    public static bool Hidden(Engine engine) => engine.Prefs.GetInt(HiddenKey) == 1;

    protected override void BeforeFirstFrame() => Place();

    // After the frame's clock: the ghost stands where the best run was at this race time.
    protected override void AfterEveryFrame() => Place();

    void Place()
    {
        var run = Recorder?.Best;
        float clock = Ride?.Timer ?? 0;
        Vector3 position = default;
        Quaternion rotation = Quaternion.Identity;
        bool show = run != null && !Hidden(Engine) && clock <= run.Time + LingerSeconds && run.TryPoseAt(clock, out position, out rotation);
        if (show)
        {
            Transform.SetPositionAndRotation(position, rotation);
            if (Look != null && Player != null)
            {
                float d = Vector3.Distance(Player.Position, position);
                float t = Math.Clamp((d - NearDistance) / (FarDistance - NearDistance), 0, 1);
                Look.Color = Look.Color with { A = (byte)(NearAlpha + (FarAlpha - NearAlpha) * t) };
            }
        }
        if (show != Showing || (Model != null && Model.ActiveSelf != show))
        {
            Showing = show;
            Model?.SetActive(show);
        }
    }

    /// <summary>Turns the ghost off or on for this and every later race.</summary>
    public void Toggle() => Prefs.SetInt(HiddenKey, Hidden(Engine) ? 0 : 1);

    /// <summary>The "ghost" object: frame, wheels, bar and a seated rider in one pale see-through material.</summary>
    public static GhostRider Build(Scene scene)
    {
        var root = scene.CreateObject(ObjectName);
        root.Layer = Layers.IgnoreRaycast;
        var look = new Material(new Rgba(200, 235, 255, (byte)FarAlpha)) { Transparent = true };
        var model = scene.CreateObject("model", root.Transform);
        void Part(string name, Mesh mesh, Vector3 at)
        {
            var o = scene.CreateObject(name, model.Transform);
            o.Transform.LocalPosition = at;
            o.Add(new MeshRenderer { Mesh = mesh, Material = look });
        }
        var g = BikeFactory.Geometry;
        var wheel = BikeMeshes.Wheel(BikeFactory.WheelRadius);
        Part("frame", BikeMeshes.Frame(g), Vector3.Zero);
        Part("wheelFront", wheel, new Vector3(0, BikeFactory.WheelRadius, BikeFactory.FrontAxleZ));
        Part("wheelRear", wheel, new Vector3(0, BikeFactory.WheelRadius, BikeFactory.RearAxleZ));
        var pivot = new Vector3(0, BikeFactory.SteeringPivotHeight, BikeFactory.FrontAxleZ);
        Part("bar", BikeMeshes.Handlebar(g.HeadTop - pivot, BikeFactory.BarPosition - pivot, BikeFactory.BarHalfWidth), pivot);
        Part("rider", BikeMeshes.Rider(g, BikeFactory.BarPosition, BikeFactory.BarHalfWidth), Vector3.Zero);
        model.SetActive(false);
        return root.Add(new GhostRider { Model = model, Look = look });
    }
}
