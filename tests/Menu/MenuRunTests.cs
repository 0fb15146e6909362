using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Menu;

public class MenuRunTests
{
    [Fact]
    public void A_scripted_player_buys_level_two_races_it_and_comes_back_to_the_menu()
    {
        using var e = TestEngine.Game();
        e.ActivateNow(SceneCatalog.Menu);
        e.UseScript(InputScript.Parse("""
            2 tap close
            3 tap Singleplayerr
            40 tap levelNext
            41 tap Lock
            42 tap Basla
            """));
        // The race is prepared within the frame of the tap: the switch comes at that frame's end.
        e.Frames(41);
        Assert.Equal((1, 3000 - 400), (e.Prefs.GetInt("Level2"), e.Prefs.GetInt("money")));
        Assert.False(e.ActiveScene.Find("Lock", includeInactive: true)!.ActiveSelf);
        Assert.False(e.ActiveScene.Find("LevelPara", includeInactive: true)!.ActiveSelf); // the price went with the padlock
        Assert.Equal(SceneCatalog.Menu, e.ActiveScene.BuildIndex);
        e.Step();
        Assert.Equal("level 2", e.ActiveScene.Name);

        // Pause, then the pause panel's way back to the menu.
        e.BeginFrame(1f / 60, input => input.SetKey(Key.Escape, true));
        e.EndFrame();
        e.BeginFrame(1f / 60, input => input.SetKey(Key.Escape, false));
        e.EndFrame();
        Assert.True(e.Ui.TapByName("MainMenu"));
        e.Step();
        Assert.Equal(SceneCatalog.Menu, e.ActiveScene.BuildIndex);
        e.Step();

        // Level 2 is still open in the picker.
        Assert.True(e.Ui.TapByName("Singleplayerr"));
        Assert.True(e.Ui.TapByName("levelNext"));
        e.Step();
        Assert.False(e.ActiveScene.Find("Lock", includeInactive: true)!.ActiveSelf);
        Assert.Equal(0, e.Prefs.GetInt("check"));
    }
}
