/*
 * Runs the real menu through its language button and compares the layout before, during and after
 * Arabic. Positions in the first language are kept as the reference. In Arabic the boards' local X
 * values must be their exact negatives and the canvas must be mirrored across the screen's width.
 * One more tap goes to Spanish, where everything has to be back at the reference values.
 */
using System.Numerics;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Menu;

/// <summary>The real menu, stepped to Arabic with the language button and on to Spanish.</summary>
public class RightToLeftMenuTests
{
    [Fact]
    public void Arabic_reads_the_boards_and_the_canvas_from_the_right_and_the_next_language_turns_them_back()
    {
        using var e = TestEngine.Game();
        // Put in place before the menu starts, so that its texts can come from the content folder.
        e.Services.Put<TextResources>(TextResources.Folder(GameSetup.ContentDir));
        e.ActivateNow(SceneCatalog.Menu);
        e.Frames(2);
        float X(string name) => e.FindObject(name)!.Transform.LocalPosition.X;
        float Align(string name) => e.FindObject(name)!.GetComponent<TextMesh>()!.Alignment;
        var coins = e.FindObject("coins")!.GetComponent<UiRect>()!;
        var before = (music: X("label_music"), low: X("loww"), high: X("highh"), next: X("levelNext"), coins: coins.Screen.X);
        // Makes sure the reference runs from left to right, with no zero for the next arrow, whose
        // negative would prove nothing.
        Assert.True(before.music < before.low && before.low < before.high && before.next > 0);

        var language = e.FindObject("language")!;
        for (int tap = 0; tap < 7; tap++) { e.Ui.RaiseTapped(language); e.Step(); } // from Chinese to Arabic
        Assert.Equal(6, e.Prefs.GetInt("dil"));
        e.Step();
        // Labels column on the right, right-aligned; quality low, normal, high from the right; next on the left.
        Assert.Equal((-before.music, -before.low, -before.high, -before.next), (X("label_music"), X("loww"), X("highh"), X("levelNext")));
        Assert.True(X("loww") > X("golgeli") && X("golgeli") > X("highh"));
        Assert.Equal(1, Align("label_music"));
        // The volume's blocks stay between its "−" and "+" and fill from the "−".
        var volume = e.FindObject("musicVolume")!.Transform;
        var (minus, plus) = (e.FindObject("musicVolumeDown")!.Transform.Position, e.FindObject("musicVolumeUp")!.Transform.Position);
        var (first, last) = (volume.GetChild(0).Position, volume.GetChild(volume.ChildCount - 1).Position);
        // Gives p's place on the line from "−" to "+" as a share: 0 at the "−", 1 at the "+", 0.5
        // halfway. It holds whichever way the board runs, so blocks filling from the wrong end
        // would make first larger than last.
        float Along(Vector3 p) => Vector3.Dot(p - minus, plus - minus) / (plus - minus).LengthSquared();
        Assert.True(0 < Along(first) && Along(first) < Along(last) && Along(last) < 1, $"{Along(first)} {Along(last)}");
        Assert.True(e.FindObject("canvas")!.GetComponent<Canvas>()!.RightToLeft);
        Assert.True(coins.Mirrored);
        // The gap on the left becomes the gap on the right. On a screen 1000 wide, a box 100 wide
        // at 20 moves to 1000 - 20 - 100 = 880.
        Assert.Equal(e.Ui.ScreenSize.X - before.coins - coins.Screen.W, coins.Screen.X, 2);

        e.Ui.RaiseTapped(language); // Spanish
        e.Step();
        // Equal to the reference and not its negative, so turning back leaves no offset behind.
        Assert.Equal((before.music, before.low, before.high, before.next), (X("label_music"), X("loww"), X("highh"), X("levelNext")));
        Assert.Equal(-1, Align("label_music"));
        Assert.False(coins.Mirrored);
    }
}
