/*
 * Checks the choice of control scheme in its two forms, the chooser panel and the three option
 * labels, and the object that erases the saved data. The tests build small scenes, store
 * preferences before activating them, then answer or tap and read back the stored scheme, the
 * colours and the active scene. The schemes are stored as 0 for buttons, 1 for tilt and 2 for the
 * joystick.
 */
using PedalPeak.Controls;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Sound;
using Xunit;

namespace PedalPeak.Tests.Ride;

public class SchemeChoiceTests
{
    [Theory]
    [InlineData(0, "button", 0)]
    [InlineData(0, "accelo", 1)]
    [InlineData(0, "joy", 2)]
    [InlineData(1, null, -1)]   // answered once: hidden from the start
    public void The_chooser_shows_until_answered_once(int answered, string? pick, int scheme)
    {
        // The scene delegate assigns both, so they are usable only once the scene has been built.
        choose c = null!; SceneObject panel = null!;
        var e = TestEngine.With((3, s =>
        {
            panel = s.CreateObject("choose");
            c = panel.Add(new choose { Panel = panel.Transform });
        }));
        e.Prefs.SetInt(PrefKeys.ChooserAnswered, answered);
        e.ActivateNow(3);
        e.Step();
        // The panel is active exactly when the answered flag is 0. The row with the flag at 1 ends
        // right after this, so its scheme of -1 is never compared.
        Assert.Equal(answered == 0, panel.ActiveSelf);
        if (pick == null) return;

        // The three answers are methods without arguments, so the row's word can select one as a
        // delegate. Any word other than the first two means the joystick.
        Action answer = pick switch { "button" => c.button, "accelo" => c.accelo, _ => c.joy };
        answer();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(scheme, e.Prefs.GetInt(PrefKeys.Control));
        Assert.Equal(1, e.Prefs.GetInt(PrefKeys.ChooserAnswered));
    }

    /// <summary>
    /// Holds the three labels in the order of their scheme numbers, along with the sound on the
    /// tilt label.
    /// </summary>
    sealed record Options(Engine E, UiText Buttons, UiText Tilt, UiText Stick, AudioSource TiltClick);

    static Options BuildOptions(int? stored)
    {
        UiText b = null!, t = null!, j = null!; AudioSource click = null!;
        // A colour that is not white, so a label found white later must have been painted by its
        // option.
        var start = new Rgba(10, 20, 30);
        var e = TestEngine.With((3, s =>
        {
            UiText Label(string name) => s.CreateObject(name).Add(new UiText { Color = start });
            b = Label("buttonn"); t = Label("aceloo"); j = Label("JoyStickk");
            // Every option is given the labels of the other two, because choosing one also has to
            // recolour its rivals. All three labels must therefore exist before these lines.
            b.Object.Add(new buttonn { tilt = t, button1 = j });
            t.Object.Add(new aceloo { button = b, button1 = j });
            j.Object.Add(new JoyStickk { button = b, button1 = t });
            click = t.Object.Add(new AudioSource { Clip = Sounds.Click });
        }));
        if (stored is int k) e.Prefs.SetInt(PrefKeys.Control, k);
        e.ActivateNow(3);
        e.Step();
        return new Options(e, b, t, j, click);
    }

    [Theory]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(null, new[] { true, false, false })]   // nothing stored reads as the buttons
    public void The_chosen_option_starts_white(int? stored, bool[] white)
    {
        var o = BuildOptions(stored);
        Assert.Equal(white, new[] { o.Buttons, o.Tilt, o.Stick }.Select(x => x.Color == Rgba.White));
    }

    [Fact]
    public void Tapping_an_option_stores_it_whitens_it_and_greys_the_others()
    {
        // Starts from the joystick, so the tap on tilt has to change the stored scheme and take
        // the white away from another label.
        var o = BuildOptions(2);
        o.E.Ui.RaiseTapped(o.Tilt.Object);
        Assert.Equal(1, o.E.Prefs.GetInt(PrefKeys.Control));
        Assert.Equal(Rgba.White, o.Tilt.Color);
        Assert.Equal(SchemeOption.NotChosen, o.Buttons.Color);
        Assert.Equal(SchemeOption.NotChosen, o.Stick.Color);
        Assert.True(o.TiltClick.IsPlaying);
    }

    [Fact]
    public void Erasing_everything_from_a_paused_race_starts_over_at_the_consent_scene_at_full_speed()
    {
        // Scene 0 has to be registered as well, since erasing leads there from scene 3.
        var e = TestEngine.With((3, s => s.CreateObject("onmouse").Add(new onmouse())), (0, s => s.CreateObject("consent")));
        e.Prefs.SetInt(PrefKeys.Control, 2);
        e.Prefs.SetInt(PrefKeys.ChooserAnswered, 1);
        e.ActivateNow(3);
        e.Step();
        // A paused race has its clock scale at 0. The erase must put it back to 1, or the scene
        // that follows would stand still in game time.
        e.Clock.Scale = 0;
        e.Ui.RaiseTapped(e.FindObject("onmouse")!);
        e.Step();
        Assert.Equal(0, e.ActiveScene.BuildIndex);
        Assert.Equal(1f, e.Clock.Scale);
        Assert.Empty(e.Prefs.Entries());
    }
}
