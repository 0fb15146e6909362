using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Tests.Content;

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
        return Engine.Create(list, PreferenceStore.InMemory(), Machine);
    }

    /// <summary>The whole game's scenes, input bound as the game binds it, adverts off, frames not drawn, loads taking no frames (as headless runs).</summary>
    public static Engine Game(PreferenceStore? save = null, TextResources? texts = null)
    {
        var e = For(GameScenes.Create(), save, texts);
        e.FramesWaitForLoads = true;
        e.DrawsFrames = false;
        return e;
    }

    /// <summary>
    /// An engine on the given scenes as the game sets one up: a save (a fresh one in memory unless given), input
    /// bound as the game binds it, adverts as asked (off), and the label files when given.
    /// </summary>
    public static Engine For(SceneList scenes, PreferenceStore? save = null, TextResources? texts = null, AdService.AdMode ads = AdService.AdMode.Off)
    {
        var e = Engine.Create(scenes, save ?? PreferenceStore.InMemory(), Machine);
        GameSetup.BindInput(e.Input);
        e.Ads.Mode = ads;
        if (texts != null) e.Services.Put(texts);
        return e;
    }

    /// <summary>
    /// The two-player race loaded as a player reaches it (from an empty first scene), with adverts on and the game's
    /// label files, the race starting without waiting for a room.
    /// </summary>
    public static Engine TwoPlayerRace(PreferenceStore save)
    {
        var scenes = new SceneList().Add(0, () => new LambdaScene("empty", _ => { }))
            .Add(PedalPeak.Scenes.SceneCatalog.TwoPlayer, () => new PedalPeak.Multiplayer.TwoPlayerScene(waitForStart: false, autopilot: false));
        var e = For(scenes, save, ContentTexts, ads: AdService.AdMode.On);
        e.ActivateNow(0);
        e.Frames(2);
        e.LoadScene(PedalPeak.Scenes.SceneCatalog.TwoPlayer);
        e.Frames(2);
        return e;
    }

    /// <summary>A save in memory holding these values, as a player's save would after some play.</summary>
    public static PreferenceStore Save(params (string Key, int Value)[] values)
    {
        var save = PreferenceStore.InMemory();
        foreach (var (key, value) in values) save.SetInt(key, value);
        return save;
    }

    /// <summary>The game's own label files, from the content folder of the source tree.</summary>
    public static TextResources ContentTexts => TextResources.Folder(Path.Combine(GameFiles.RepoRoot(), "src", "game", "content"));

    /// <summary>One label file "items" with the given text.</summary>
    public static TextResources Labels(string items) => TextResources.InMemory(new Dictionary<string, string> { ["items"] = items });

    public static Engine Start(Action<Scene> build)
    {
        var e = With((0, build));
        e.ActivateNow(0);
        return e;
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    public static void Press(this Engine e, Platform.Input.Key key)
    {
        e.BeginFrame(1f / 60, input => input.SetKey(key, true));
        e.EndFrame();
        e.BeginFrame(1f / 60, input => input.SetKey(key, false));
        e.EndFrame();
    }

    /// <summary>
    /// The fixed default step makes time easy to count: 12 frames are 0.2 s. An n of zero or less
    /// steps nothing.
    /// </summary>
    public static void Frames(this Engine e, int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }
}
