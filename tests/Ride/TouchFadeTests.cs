/*
 * Follows the opacity of the on-screen pedal button through a race: dimmed during the countdown,
 * full at go, gone while a key is used and back when the pointer moves. The test reads the alpha
 * of one image after each change and waits some frames so that the fade can finish.
 */
using System.Numerics;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using Xunit;

namespace PedalPeak.Tests.Ride;

[Collection(BikeSpeedCollection.Name)]
public class TouchFadeTests
{
    [Fact]
    public void The_ride_buttons_dim_until_go_fade_with_the_keys_and_come_back_with_the_mouse()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var pedal = e.FindObject("ileri")!.GetComponent<UiImage>()!;
        // Read before any frame has run, so this is the undimmed value that the later checks
        // compare with.
        byte full = pedal.Color.A;
        e.Frames(60);
        Assert.True(pedal.Color.A < full / 2, "not dimmed before go");
        e.Frames(5 * 60);                                   // go
        Assert.Equal(full, pedal.Color.A);

        e.Input.SetKey(Key.W, true);
        e.Frames(30);
        Assert.Equal(0, pedal.Color.A);
        // A running timer shows that the race has started, so the button vanished because of the
        // key and not because of the dimming before go.
        Assert.True(e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!.Timer > 0);

        e.Input.SetKey(Key.W, false);
        e.BeginFrame(1f / 60, input => input.SetPointer(new Vector2(300, 300)));
        e.EndFrame();
        e.Frames(30);
        Assert.Equal(full, pedal.Color.A);
    }
}
