using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// Keyboard and gamepad on the control-scheme chooser: left and right (as the options show on screen) or 1, 2, 3 pick an option, confirm
/// (Enter, A) chooses it. While the chooser shows, the menu's own focus hands Enter to the picked option.
/// </summary>
public sealed class SchemeChooserKeys : Component
{
    public UiButton[] Options = Array.Empty<UiButton>();
    public MenuFocus? Focus;
    public Rgba Picked = Palette.Go, Other = Palette.Link;

    int _picked;
    UiButton? _menuModal;
    bool _holding;

    public int PickedOption => _picked;

    protected override void BeforeFirstFrame() => Mark();

    protected override void EveryFrame()
    {
        if (Options.Length == 0) return;
        int was = _picked;
        var nav = Input.Actions;
        // Left and right as the eye sees them: a right-to-left screen puts the first option on the right.
        int ahead = Options[0].GetComponent<UiRect>() is { Mirrored: true } ? -1 : 1;
        int by = Input.Pressed(nav.Up) ? -1 : Input.Pressed(nav.Down) ? 1
            : Input.Pressed(nav.Left) ? -ahead : Input.Pressed(nav.Right) ? ahead : 0;
        _picked = (_picked + by + Options.Length) % Options.Length;
        for (int k = 0; k < Options.Length && k < 9; k++)
            if (Input.WentDown(Key.D1 + k)) _picked = k;
        if (was != _picked) Mark();
        if (Focus != null)
        {
            // The menu's focus presses its modal button on Enter: for now, the picked option.
            if (!_holding) { _menuModal = Focus.Modal; _holding = true; }
            Focus.Modal = Options[_picked];
        }
        else if (Input.WentDown(nav.Confirm)) Options[_picked].Click();
    }

    protected override void BecameDisabled()
    {
        if (Focus != null && _holding) Focus.Modal = _menuModal;
        _holding = false;
    }

    Ui.FocusFrame? _frame;

    void Mark()
    {
        for (int k = 0; k < Options.Length; k++)
        {
            var image = Options[k].GetComponent<UiImage>();
            if (image != null) image.Color = k == _picked ? Picked : Other;
        }
        // The frame that marks the focused button on every other panel marks the picked option too.
        if (Options.Length == 0) return;
        _frame ??= Ui.FocusFrame.Create(Object);
        _frame.Show(Options[_picked]);
    }
}
