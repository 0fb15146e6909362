/*
 * Runs a Basla button on a headless engine and checks what a tap does while its Lock object is
 * active or inactive. Build puts the button and its loading screen in scene 2, with a bare scene 3
 * for a tap to lead to, then activates scene 2 and steps one frame. Tap goes through the engine's
 * UI, and the tests read the outcome from the objects held in the returned Rig.
 */
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;

namespace PedalPeak.Tests.Startup;

public class LevelButtonTests
{
    sealed record Rig(PedalPeak.Platform.Core.Engine E, Basla Button, AudioSource Click, SceneObject Loading, UiText Text);

    static Rig Build(bool locked, int a = 0)
    {
        // Filled in by the scene 2 builder, which runs only once that scene is activated; the Rig
        // must be made after that, or it would hold nulls.
        Basla b = null!; AudioSource click = null!; SceneObject loading = null!; UiText text = null!;
        var e = TestEngine.With(
            (2, s =>
            {
                var o = s.CreateObject("Basla");
                click = o.Add(new AudioSource());
                var padlock = s.CreateObject("Lock", o.Transform);
                padlock.SetActive(locked);
                loading = s.CreateObject("loading");
                text = s.CreateObject("text", loading.Transform).Add(new UiText { Text = "start" });
                loading.SetActive(false);
                b = o.Add(new Basla { Level = 2, Lock = padlock, canvas = loading, a = a });
            }),
            (3, s => s.CreateObject("race")));
        e.ActivateNow(2);
        e.Step();
        return new Rig(e, b, click, loading, text);
    }

    static void Tap(Rig r) => r.E.Ui.RaiseTapped(r.Button.Object);

    [Fact]
    public void A_locked_level_only_clicks()
    {
        var r = Build(locked: true);
        Tap(r);
        Assert.True(r.Click.IsPlaying);
        Assert.False(r.Loading.ActiveSelf);
        Assert.True(r.Button.once);
        // Gives a wrongly started load several frames to show before the active scene is checked.
        r.E.Frames(5);
        Assert.Equal(2, r.E.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_open_level_shows_the_loading_screen_and_switches_scene_once()
    {
        var r = Build(locked: false);
        Tap(r);
        Tap(r); // a second tap only clicks
        Assert.True(r.Loading.ActiveSelf);
        Assert.False(r.Button.once);
        r.E.Step();
        Assert.Equal(3, r.E.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The starting a picks the first text, and the cycle wraps after three dots: 2 gives two dots,
    /// three, none, one. A start of 4 matches no text, so the label keeps "start".
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "加载中", "加载中 .", "加载中 ..", "加载中 ...", "加载中" })]
    [InlineData(2, new[] { "加载中 ..", "加载中 ...", "加载中", "加载中 .", "加载中 .." })]
    [InlineData(4, new[] { "start", "start", "start", "start", "start" })]
    public void The_loading_text_cycles_every_fifth_of_a_second(int a, string[] expected)
    {
        var r = Build(locked: false, a);
        // Drive the text routine alone, without a load that would replace the scene.
        r.Button.once = false;
        r.Loading.SetActive(true);
        var texts = new List<string>();
        r.Button.StartRoutine(r.Button.LoadingText());
        for (int i = 0; i < 5; i++)
        {
            r.E.Frames(12); // 0.2 s at 60 frames per second
            texts.Add(r.Text.Text);
        }
        Assert.Equal(expected, texts);
    }
}
