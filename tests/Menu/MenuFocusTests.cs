/*
 * Walks the real menu with keys or a gamepad and checks which object has the focus frame, which
 * section the camera shows and what a confirm changes. Menu starts the scene with its welcome
 * panel, and Signpost closes that panel and hands back the menu's focus component. Key presses
 * then move the frame, and its position is read by object name or by the name of the root it sits
 * under. The order of presses in a test follows the layout of the menu, so moving a sign or
 * setting can change the expected path.
 */
using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Menu;

public class MenuFocusTests
{
    static Engine Menu()
    {
        var e = TestEngine.For(GameScenes.Create());
        // Set before the scene is activated, so the menu finds the answer when it starts.
        e.Prefs.SetInt("isCanShow", 1);   // the scheme chooser was answered
        e.ActivateNow(SceneCatalog.Menu);
        e.Step();
        e.Step();   // past the launch moment's welcome panel: later starts don't show it
        return e;
    }

    /// <summary>The menu with its welcome panel closed, and its one focus component.</summary>
    static (Engine, MenuFocus) Signpost()
    {
        var e = Menu();
        if (e.FindObject("close") is not null) e.Ui.TapByName("close");
        e.Step();
        var all = new List<MenuFocus>();
        e.ActiveScene.Collect(all);
        // Single also asserts that the scene has exactly one focus component; with two, a key
        // press could be handled twice.
        return (e, Assert.Single(all));
    }

    /// <summary>
    /// Uses one frame for the press and one for the release. Without the release the next call
    /// would find the key still held and make no new press.
    /// </summary>
    static void Press(Engine e, Action<InputState, bool> key)
    {
        e.BeginFrame(1f / 60, i => key(i, true));
        e.EndFrame();
        e.BeginFrame(1f / 60, i => key(i, false));
        e.EndFrame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_or_a_gamepad_frame_a_sign_press_it_and_go_back(bool pad)
    {
        var (e, focus) = Signpost();
        // A deconstructed variable cannot be declared with using, so this second name disposes of
        // the engine when the test ends.
        using var _e = e;
        var camera = CameraMenu.Of(e)!;
        Assert.Equal("Singleplayerr", focus.Focused?.Name);

        void Down(InputState i, bool d) { if (pad) i.SetPadButton(PadButton.DpadDown, d); else i.SetKey(Key.Down, d); }
        void Confirm(InputState i, bool d) { if (pad) i.SetPadButton(PadButton.South, d); else i.SetKey(Key.Enter, d); }
        void Back(InputState i, bool d) { if (pad) i.SetPadButton(PadButton.East, d); else i.SetKey(Key.Escape, d); }
        // The pointer stays over the interface for the rest of the test, so keys and pad have to
        // work even while PointerOverUi is true.
        e.BeginFrame(1f / 60, i => i.SetPointer(new System.Numerics.Vector2(e.Ui.ScreenSize.X - 60, 40)));   // the mouse rests on the coins
        e.EndFrame();
        Assert.True(e.Ui.PointerOverUi);
        for (int k = 0; k < 3; k++) Press(e, Down);
        Assert.Equal("shopp", focus.Focused?.Name);
        Press(e, Confirm);
        Assert.True(camera.shop);
        // The root is compared and not the item, so the test does not depend on which item in the
        // shop gets the frame first.
        Assert.Equal("shopSection", focus.Focused?.Transform.Root.Name);   // the frame moved into the shop

        Press(e, Back);
        Assert.Equal(MenuNavigation.Section.Home, MenuNavigation.Current(camera));
    }

    [Fact]
    public void The_settings_boards_scheme_names_take_the_frame_and_Enter_chooses_one()
    {
        var (e, focus) = Signpost();
        using var _e = e;
        e.Press(Key.Down); e.Press(Key.Down); e.Press(Key.Enter);
        Assert.Equal("musicOn", focus.Focused?.Name);
        for (int k = 0; k < 4; k++) e.Press(Key.Right);   // off, −, +, then the schemes beside the divider
        Assert.Equal("scheme0", focus.Focused?.Name);
        e.Press(Key.Down);
        e.Press(Key.Enter);
        // One step down from scheme0 leads to the next scheme, and Enter saves its number, 1.
        Assert.Equal(1, e.Prefs.GetInt("kontrol"));
        e.Step();
        Assert.Equal(SettingLook.Chosen, e.FindObject("label_tilt")!.GetComponent<Platform.Rendering.TextMesh>()!.Color);
        Assert.Equal(SettingLook.NotChosen, e.FindObject("label_button")!.GetComponent<Platform.Rendering.TextMesh>()!.Color);
    }

    [Fact]
    public void The_leaderboard_button_in_the_corner_takes_the_frame_below_the_signs_and_Enter_opens_the_board()
    {
        var (e, focus) = Signpost();
        using var _e = e;
        // The shop sign is three presses down from the start, so six carry the frame past the
        // signs to the corner button.
        for (int k = 0; k < 6; k++) e.Press(Key.Down);
        Assert.Equal("skorButton", focus.Focused?.Name);
        e.Press(Key.Left);   // nothing lies further that way
        Assert.Equal("skorButton", focus.Focused?.Name);
        e.Press(Key.Up);
        Assert.Equal("homeSection", focus.Focused?.Transform.Root.Name);
        // Going up may land on any sign, so this presses Down until the button is reached, four
        // times at most.
        for (int k = 0; k < 4 && focus.Focused?.Name != "skorButton"; k++) e.Press(Key.Down);
        Assert.Equal("skorButton", focus.Focused?.Name);
        e.Press(Key.Enter);
        Assert.True(e.FindObject("SkorTahtasi")!.ActiveSelf);
    }

    [Fact]
    public void Esc_dismisses_the_welcome_panel_and_leaves_the_frame_on_the_signpost()
    {
        using var e = Menu();
        var welcome = e.FindObject("welcome");
        Assert.True(welcome is { ActiveInHierarchy: true }, "the launch moment shows the welcome panel");
        e.Press(Key.Escape);
        Assert.False(welcome!.ActiveInHierarchy);
        // Escape closed the panel and did nothing more: the camera still shows the home section.
        Assert.Equal(MenuNavigation.Section.Home, MenuNavigation.Current(CameraMenu.Of(e)!));
    }
}
