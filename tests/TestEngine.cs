using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Tests;

/// <summary>Headless engines for tests: scenes from lambdas, an in-memory save, a fixed machine.</summary>
public static class TestEngine
{
    public static readonly DeviceInfo Machine = new(8, 3000, 16000, "test");

    public sealed class LambdaScene(string name, Action<Scene> build, bool heavy = false, Func<Action<float>, object?>? prepare = null) : SceneDescription
    {
        public override string Name => name;
        public override bool HasHeavyContent => heavy;
        public override object? Prepare(Action<float> progress) => prepare?.Invoke(progress);
        public override void Build(Scene scene, object? prepared) => build(scene);
    }

    public static Engine With(params (int Index, Action<Scene> Build)[] scenes)
    {
        var list = new SceneList();
        foreach (var (i, b) in scenes) list.Add(i, () => new LambdaScene($"s{i}", b));
        return new Engine(list, PreferenceStore.InMemory(), Machine);
    }

    /// <summary>The whole game's scenes, input bound as the game binds it, adverts off, frames not drawn, loads taking no frames (as headless runs).</summary>
    public static Engine Game()
    {
        var e = new Engine(GameScenes.Create(), PreferenceStore.InMemory(), Machine) { FramesWaitForLoads = true };
        GameSetup.BindInput(e.Input);
        e.Ads.Mode = Platform.Services.AdService.AdMode.Off;
        e.DrawsFrames = false;
        return e;
    }

    public static Engine Start(Action<Scene> build)
    {
        var e = With((0, build));
        e.ActivateNow(0);
        return e;
    }

    public static void Frames(this Engine e, int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }
}
