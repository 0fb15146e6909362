using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Saves;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Park;

/// <summary>The real bike park in a headless engine, stepped at the physics rate, with held keys as input.</summary>
internal sealed class ParkRig : IDisposable
{
    public const float Dt = 1f / 50;
    public readonly Engine Engine;

    public ParkRig()
    {
        var scenes = new SceneList()
            .Add(SceneCatalog.BikePark, () => new ParkScene())
            .Add(SceneCatalog.Menu, () => new TestEngine.LambdaScene("menu", _ => { }));
        Engine = TestEngine.For(scenes, ads: AdService.AdMode.On);
        Engine.ActivateNow(SceneCatalog.BikePark);
        Engine.Step(Dt);
    }

    public ParkRides Rides => Engine.FindObject("ParkRides")!.GetComponent<ParkRides>()!;

    public Transform Find(string name) => Engine.FindObject(name)!.Transform;

    readonly Dictionary<Key, bool> _held = new();

    /// <summary>Holds a key from the next frame on (or lets it go), as the window would report it.</summary>
    public void Hold(Key key, bool down) => _held[key] = down;

    void Poll(InputState input)
    {
        foreach (var (key, down) in _held) input.SetKey(key, down);
    }

    /// <summary>Runs frames, handing each frame's number (from 0) to <paramref name="input"/> first.</summary>
    public void Run(float seconds, Action<int>? input = null, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int f = 0; f < frames; f++)
        {
            input?.Invoke(f);
            Engine.BeginFrame(Dt, Poll);
            Engine.EndFrame();
            each?.Invoke();
        }
    }

    public void Dispose() => Engine.Dispose();

    public static bool Finite(Transform t) =>
        float.IsFinite(t.Position.X) && float.IsFinite(t.Position.Y) && float.IsFinite(t.Position.Z)
        && float.IsFinite(t.Rotation.X) && float.IsFinite(t.Rotation.Y) && float.IsFinite(t.Rotation.Z) && float.IsFinite(t.Rotation.W);
}
