/*
 * Plays one long session in the whole game: buy level 2 in the menu, start it, pause, return to
 * the menu and find the level still open. The first part is a script tied to frame numbers; after
 * that the test feeds keys and taps itself. Until bridges the stretches whose length is not fixed,
 * such as the loading of the race, by stepping the engine until a condition holds.
 */
using System.Diagnostics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Scenes;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Menu;

public class MenuRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_scripted_player_buys_level_two_races_it_and_comes_back_to_the_menu()
    {
        using var e = TestEngine.Game();
        var watch = Stopwatch.StartNew();
        e.ActivateNow(SceneCatalog.Menu);
        output.WriteLine($"menu built in {watch.ElapsedMilliseconds} ms");
        // The order matters: levelNext brings level 2 into view, Lock buys it, and Basla starts it
        // one frame later.
        e.UseScript(InputScript.Parse("""
            2 tap close
            3 tap Singleplayerr
            40 tap levelNext
            41 tap Lock
            42 tap Basla
            """));
        Until(e, () => e.Clock.FrameCount >= 42, 100);
        // The save opens with 3000 coins and level 2 costs 400, which leaves 2600.
        Assert.Equal((1, 3000 - 400), (e.Prefs.GetInt("Level2"), e.Prefs.GetInt("money")));
        // A purchase hides the padlock, so the search must include inactive objects or it would
        // find nothing.
        Assert.False(e.ActiveScene.Find("Lock", includeInactive: true)!.ActiveSelf);

        Until(e, () => e.ActiveScene.BuildIndex == SceneCatalog.SceneOfLevel(2), 600);
        Assert.Equal("level 2", e.ActiveScene.Name);

        // Pause, then the pause panel's way back to the menu.
        e.BeginFrame(1f / 60, input => input.SetKey(Key.Escape, true));
        e.EndFrame();
        e.BeginFrame(1f / 60, input => input.SetKey(Key.Escape, false));
        e.EndFrame();
        Assert.True(e.Ui.TapByName("MainMenu"));
        Until(e, () => e.ActiveScene.BuildIndex == SceneCatalog.Menu, 10);
        e.Step();

        // Level 2 is still open in the picker.
        Assert.True(e.Ui.TapByName("Singleplayerr"));
        Assert.True(e.Ui.TapByName("levelNext"));
        e.Step();
        Assert.False(e.ActiveScene.Find("Lock", includeInactive: true)!.ActiveSelf);
        // Opening the menu and its single-player section must leave no checkpoint from the
        // abandoned race.
        Assert.Equal(0, e.Prefs.GetInt("check"));
    }

    /// <summary>Frames until done; the race is made on a loading thread, so this also waits for it (within 30 s).</summary>
    static void Until(Engine e, Func<bool> done, int minFrames)
    {
        // It gives up only when minFrames have run and 30 s have passed, so minFrames is a lower
        // bound and not a limit. Beyond it each turn sleeps 1 ms, which leaves time for the
        // loading thread.
        var clock = Stopwatch.StartNew();
        for (int i = 0; !done() && (i < minFrames || clock.Elapsed.TotalSeconds < 30); i++)
        {
            e.Step();
            if (i >= minFrames) Thread.Sleep(1);
        }
        Assert.True(done(), "timed out");
    }
}
