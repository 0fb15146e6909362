/*
 * Tests the menu's 3D buttons: what a tap does to the camera's four section flags, the click
 * sound, the language hint and the count of advert requests. Rig builds a scene with the buttons,
 * a camera and one canvas panel, and parks the pointer away from that panel. Taps are raised
 * directly on the button objects, so the pointer's position matters just where a button asks about
 * it. The last test looks at what a button does to saved values when its scene starts.
 */
using System.Numerics;
using PedalPeak.Menu;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Tests.Menu;

public class MenuButtonTests
{
    static Engine Rig(out CameraMenu camera, out SceneObject language)
    {
        CameraMenu cam = null!; SceneObject lang = null!;
        var e = TestEngine.Start(s =>
        {
            var c = s.CreateObject("camera");
            c.Tag = CameraMenu.MainCameraTag;
            cam = c.Add(new CameraMenu());
            lang = s.CreateObject("languageHint");
            Button(s, "Singleplayerr", new Singleplayerr());
            Button(s, "multiplayerr", new multiplayerr());
            Button(s, "settingss", new settingss { language = lang });
            Button(s, "shopp", new shopp());
            Button(s, "backk", new backk());
            s.Canvas("canvas").Panel("panel", Anchor.TopLeft, Vector2.Zero, new(200, 200), Rgba.Black);
        });
        // The panel covers the top-left 200 by 200, so (900, 500) lies outside it and (50, 50)
        // inside. A frame is needed for the interface to take in the new position.
        e.BeginFrame(1f / 60, input => input.SetPointer(new Vector2(900, 500)));   // away from the panel
        e.EndFrame();
        camera = cam; language = lang;
        return e;
    }

    static void Button(Scene s, string name, Component c)
    {
        var o = s.CreateObject(name);
        o.Add(new AudioSource());
        o.Add(c);
    }

    [Theory]
    [InlineData("Singleplayerr", "1000", true)]
    [InlineData("multiplayerr", "0100", false)]
    [InlineData("settingss", "0010", true)]
    [InlineData("shopp", "0001", true)]
    [InlineData("backk", "0000", true)]
    public void Each_button_clicks_moves_the_camera_and_asks_for_an_advert_unless_it_is_the_two_player_one(string name, string section, bool advert)
    {
        var e = Rig(out var cam, out var language);
        // Starting with all four flags set shows that a button clears the others as well as
        // setting its own.
        cam.Show(true, true, true, true);
        for (int tap = 1; tap <= 2; tap++)   // again at the same section: asks again
        {
            var button = e.FindObject(name)!;
            e.Ui.RaiseTapped(button);
            Assert.True(button.GetComponent<AudioSource>()!.IsPlaying);
            Assert.Equal(section, Flags(cam));
            // The count grows with the second tap too, so being at that section already does not
            // hold the request back.
            Assert.Equal(advert ? tap : 0, e.Ads.InterstitialRequests);
        }
        Assert.Equal(name != "settingss", language.ActiveSelf);
    }

    [Fact]
    public void The_shop_button_ignores_a_tap_made_over_the_interface()
    {
        var e = Rig(out var cam, out _);
        cam.Show(false, false, false, false);
        e.BeginFrame(1f / 60, input => input.SetPointer(new Vector2(50, 50)));
        e.EndFrame();
        var shop = e.FindObject("shopp")!;
        e.Ui.RaiseTapped(shop);
        // A tap over the panel leaves the camera, the sound and the adverts untouched; the same
        // tap with the pointer moved off then works.
        Assert.Equal(("0000", false, 0), (Flags(cam), shop.GetComponent<AudioSource>()!.IsPlaying, e.Ads.InterstitialRequests));

        e.BeginFrame(1f / 60, input => input.SetPointer(new Vector2(900, 500)));
        e.EndFrame();
        e.Ui.RaiseTapped(shop);
        Assert.Equal("0001", Flags(cam));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void The_single_player_button_clears_the_checkpoint_and_at_launch_the_fall_time(bool atLaunch, float fallAfter)
    {
        var scenes = new SceneList()
            .Add(0, () => new TestEngine.LambdaScene("s0", _ => { }))
            .Add(1, () => new TestEngine.LambdaScene("s1", s => s.CreateObject("b").Add(new Singleplayerr())));
        var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        e.Prefs.SetInt("check", 3);
        e.Prefs.SetFloat("olum", 5f);
        e.ActivateNow(atLaunch ? 1 : 0);
        // Scene 0 runs first here, so the button's scene is no longer the first one of the
        // session. The fall time of 5 is then kept, while the checkpoint is cleared in both cases.
        if (!atLaunch) { e.Step(); e.LoadScene(1); e.Step(); }
        // Gives the button's scene a frame of its own before the saved values are read.
        e.Step();
        Assert.Equal((0, fallAfter), (e.Prefs.GetInt("check"), e.Prefs.GetFloat("olum")));
    }

    /// <summary>The four flags in their order, as 1s and 0s.</summary>
    static string Flags(CameraMenu c) => $"{B(c.singleplayer)}{B(c.multiplayer)}{B(c.settings)}{B(c.shop)}";

    static char B(bool b) => b ? '1' : '0';
}
