/*
 * Runs settings pages whose buttons, rows and texts are handed in through public fields.
 * BeforeFirstFrame wires the clicks, Show picks a page and rebuilds the grid of focusable buttons,
 * and EveryFrame moves the focus through that grid or, during a rebind, gives the input to Capture
 * instead. Changes go to DesktopPrefs or the action table first, and Refresh then redraws from the
 * engine's and the table's current state, not from what was clicked. _busyUntilFrame keeps one
 * press from acting twice in a frame.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Settings;

/// <summary>
/// The desktop's settings pages over the menu or the paused race: display (window mode, render scale, frame
/// pacing) and the controls (every action's keys and gamepad controls, rebound by pressing the new one,
/// conflicts in red, reset to defaults). Arrows, d-pad or stick move the frame, Enter or A presses, Tab / LB / RB
/// change page, Esc or B goes back one level (a rebind in progress first).
/// </summary>
public sealed class SettingsPages : Component
{
    /// <summary>
    /// Indices into Pages. The controls pages use Rows and ResetButtons at page - 1, so RidePage
    /// reads Rows[0].
    /// </summary>
    public const int DisplayPage = 0, RidePage = 1, MenuPage = 2;
    const float CaptureSeconds = 8f;

    /// <summary>One action's row on a controls page.</summary>
    public sealed record ActionRow(InputAction Action, UiText Caption, UiButton[] Slots);

    public UiButton[] Tabs = Array.Empty<UiButton>();
    public SceneObject[] Pages = Array.Empty<SceneObject>();
    public UiButton? CloseButton;
    public UiButton[] ModeButtons = Array.Empty<UiButton>(), ScaleButtons = Array.Empty<UiButton>(), PacingButtons = Array.Empty<UiButton>();
    public ActionRow[][] Rows = Array.Empty<ActionRow[]>();
    /// <summary>
    /// Needs an entry for each controls page, as BuildGrid indexes it directly; null means the page
    /// has no reset button.
    /// </summary>
    public UiButton?[] ResetButtons = Array.Empty<UiButton?>();
    public UiText? Status;
    public GameWords? Words;
    public FocusFrame? Frame;

    public static readonly Rgba Chosen = Palette.Go, Other = Palette.Dusk, Conflict = Rgba.Hex(0xC0392B), Waiting = Palette.Accent;

    /// <summary>
    /// Escape is left out because it cancels a rebind, so it can't be bound here.
    /// </summary>
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.Escape).ToArray();

    int _page, _row, _col;
    /// <summary>
    /// The focusable buttons by row and column; row 0 is the tabs and the close button.
    /// </summary>
    readonly List<UiButton[]> _grid = new();
    InputAction? _capture;
    int _captureSlot;
    float _captureLeft;
    /// <summary>
    /// The last frame in which presses are ignored; -1 blocks none.
    /// </summary>
    long _busyUntilFrame = -1;
    /// <summary>
    /// Two flags per axis, plus at i * 2 and minus at i * 2 + 1, so axis 3 uses 6 and 7. A set flag
    /// means that direction was already pushed and can't be taken yet.
    /// </summary>
    readonly bool[] _axisOut = new bool[(int)PadAxis.Count * 2];

    public int Page => _page;
    public bool Capturing => _capture != null;
    /// <summary>
    /// Null when the focused row is empty or the position lies outside the grid.
    /// </summary>
    public UiButton? Focused => _row < _grid.Count && _col < _grid[_row].Length ? _grid[_row][_col] : null;

    protected override void Created()
    {
        var back = Object.GetComponent<BackOut>() ?? Object.Add(new BackOut());
        back.Busy = () => Capturing || _busyUntilFrame >= Clock.FrameCount;
    }

    protected override void BeforeFirstFrame()
    {
        for (int i = 0; i < Tabs.Length; i++)
        {
            // A for loop's variable is shared by its lambdas, so without this copy each tab would
            // pass the final value of i, Tabs.Length, to Show.
            int page = i;
            Tabs[i].Clicked += () => Show(page);
        }
        if (CloseButton != null) CloseButton.Clicked += Close;
        // The button's index is cast to WindowMode, so ModeButtons must follow the enum's order.
        // The scale and pacing buttons must likewise follow DesktopPrefs.RenderScales and Pacings,
        // and Refresh relies on the same match.
        Bind(ModeButtons, i => DesktopPrefs.SetMode(Engine, (WindowMode)i));
        Bind(ScaleButtons, i => DesktopPrefs.SetRenderScale(Engine, DesktopPrefs.RenderScales[i]));
        Bind(PacingButtons, i => DesktopPrefs.SetPacing(Engine, DesktopPrefs.Pacings[i]));
        foreach (var rows in Rows)
            foreach (var row in rows)
                for (int s = 0; s < row.Slots.Length; s++)
                {
                    var (action, slot) = (row.Action, s);
                    row.Slots[s].Clicked += () => StartCapture(action, slot);
                }
        for (int p = 0; p < ResetButtons.Length; p++)
        {
            var rows = p < Rows.Length ? Rows[p] : Array.Empty<ActionRow>();
            if (ResetButtons[p] is { } reset) reset.Clicked += () => { foreach (var r in rows) Input.Actions.Reset(r.Action); Refresh(); };
        }
        if (Words != null) Words.Changed += Refresh;
        // Shows _page rather than page 0, which keeps a page that Open chose before the first
        // frame.
        Show(_page);
    }

    protected override void Destroyed()
    {
        // Without this, Words would go on calling Refresh on a destroyed component.
        if (Words != null) Words.Changed -= Refresh;
    }

    void Bind(UiButton[] buttons, Action<int> pick)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            int n = i;
            // The pick comes first, since Refresh marks the button that matches the engine's new
            // state.
            buttons[i].Clicked += () => { pick(n); Refresh(); };
        }
    }

    /// <summary>Opens the pages at <paramref name="page"/>.</summary>
    public void Open(int page)
    {
        Transform.SetSiblingIndex(int.MaxValue); // over whatever was added beside it since
        Object.SetActive(true);
        Show(page);
        // The press that opened the pages is not also a press on them.
        _busyUntilFrame = Clock.FrameCount;
    }

    public void Close()
    {
        // Drops a rebind in progress and leaves its binding as it was.
        _capture = null;
        Frame?.Show(null);
        Object.SetActive(false);
    }

    /// <summary>
    /// Needs at least one page, since Math.Clamp throws when the maximum is below the minimum.
    /// Changing page also abandons a rebind.
    /// </summary>
    public void Show(int page)
    {
        _page = Math.Clamp(page, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == _page);
        Mark(Tabs, _page);   // the open page's tab stands out
        _capture = null;
        BuildGrid();
        // Focus starts on the first row below the tabs, or on the tabs if there is no other row.
        // The grid must be rebuilt before this.
        _row = Math.Min(1, _grid.Count - 1);
        _col = 0;
        Refresh();
    }

    void BuildGrid()
    {
        _grid.Clear();
        _grid.Add(CloseButton != null ? [.. Tabs, CloseButton] : Tabs);
        if (_page == DisplayPage)
        {
            _grid.Add(ModeButtons);
            _grid.Add(ScaleButtons);
            _grid.Add(PacingButtons);
            return;
        }
        // One grid row per action, directly after the tabs; FocusedSlot depends on this to turn
        // grid row 3 into action 2.
        foreach (var row in Rows[_page - 1]) _grid.Add(row.Slots);
        if (ResetButtons[_page - 1] is { } reset) _grid.Add([reset]);
    }

    protected override void EveryFrame()
    {
        // During a rebind nothing below runs, so arrows, Enter and Tab can themselves be bound.
        if (Capturing) { Capture(); Place(); return; }
        if (_busyUntilFrame >= Clock.FrameCount) { Place(); return; }
        var a = Input.Actions;
        if (Input.Pressed(a.Next)) Show((_page + 1) % Pages.Length);
        else if (Input.Pressed(a.Previous)) Show((_page + Pages.Length - 1) % Pages.Length);
        if (Input.Pressed(a.Up)) _row = Math.Max(0, _row - 1);
        if (Input.Pressed(a.Down)) _row = Math.Min(_grid.Count - 1, _row + 1);
        // On a right-to-left screen the columns run from the right: the arrows follow what the eye sees.
        int ahead = Mirrored() ? -1 : 1;
        if (Input.Pressed(a.Left)) _col -= ahead;
        if (Input.Pressed(a.Right)) _col += ahead;
        // Rows differ in length, so stepping down to the single reset button pulls the column back
        // to 0. The inner Max covers an empty row, where Clamp would throw.
        _col = Math.Clamp(_col, 0, Math.Max(0, _grid[_row].Length - 1));
        // The var pattern matches whatever FocusedSlot returns; the null test is what limits
        // Delete to binding slots.
        if (Input.WentDown(Key.Delete) && FocusedSlot() is var (action, slot) && action != null)
        {
            Input.Actions.Rebind(action, slot, Binding.None);
            Refresh();
        }
        if (Input.WentDown(a.Confirm) && Focused is { } b && b.IsLive)
        {
            b.Click();
            _busyUntilFrame = Clock.FrameCount;
        }
        Place();
        // Moving the focus doesn't call Refresh, so the status line is brought up to date here,
        // only when the position has changed.
        if ((_page, _row, _col) != _statusFor) ShowStatus();
    }

    (int, int, int) _statusFor = (-1, -1, -1);

    void Place() => Frame?.Show(Focused);

    /// <summary>
    /// The nearest canvas at or above this object decides; with none, the layout counts as left to
    /// right.
    /// </summary>
    bool Mirrored()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) return c.RightToLeft;
        return false;
    }

    (InputAction? Action, int Slot) FocusedSlot()
    {
        if (_page == DisplayPage || _row < 1) return (null, 0);
        var rows = Rows[_page - 1];
        int r = _row - 1;
        // A row past the last action is the reset button, which has no slot.
        return r < rows.Length ? (rows[r].Action, _col) : (null, 0);
    }

    // ---- rebinding ----

    void StartCapture(InputAction action, int slot)
    {
        _capture = action;
        _captureSlot = slot;
        _captureLeft = CaptureSeconds;
        _busyUntilFrame = Clock.FrameCount;
        // An axis already pushed (the stick that moved the frame here) is not taken until it comes back.
        for (int i = 0; i < (int)PadAxis.Count; i++)
        {
            // Without a gamepad the axes count as centred, so both flags are cleared.
            float v = Input.GamepadConnected ? Input.PadAxisValue((PadAxis)i) : 0;
            _axisOut[i * 2] = v > ActionTable.PressedBeyond;
            _axisOut[i * 2 + 1] = v < -ActionTable.PressedBeyond;
        }
        // Focus follows a click.
        for (int r = 0; r < _grid.Count; r++)
            for (int c = 0; c < _grid[r].Length; c++)
                if (_grid[r][c] == SlotButton(action, slot)) { _row = r; _col = c; }
        Refresh();
    }

    UiButton? SlotButton(InputAction action, int slot)
    {
        foreach (var rows in Rows)
            foreach (var row in rows)
                if (row.Action == action) return row.Slots[slot];
        return null;
    }

    void Capture()
    {
        var action = _capture!;
        _captureLeft -= Clock.RealDelta;
        // Cancelling or running out of time keeps the old binding.
        if (Input.WentDown(Key.Escape) || _captureLeft <= 0) { EndCapture(); return; }
        // The press that started the rebind is still down in this frame and must not become the
        // new binding.
        if (_busyUntilFrame >= Clock.FrameCount) return;
        // Key slots accept only keys and pad slots only gamepad controls; the other device is
        // ignored while waiting.
        if (!InputAction.IsPadSlot(_captureSlot))
        {
            foreach (var k in AllKeys)
                if (Input.WentDown(k)) { Take(action, Binding.Of(k)); return; }
            return;
        }
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (Input.WentDown((PadButton)b)) { Take(action, Binding.Of((PadButton)b)); return; }
        if (!Input.GamepadConnected) return;
        for (int i = 0; i < (int)PadAxis.Count; i++)
        {
            float v = Input.PadAxisValue((PadAxis)i);
            bool plus = v > ActionTable.PressedBeyond, minus = v < -ActionTable.PressedBeyond;
            // A direction is taken only as it crosses the threshold. A stick held right at the
            // start has its plus flag set and is ignored; once it falls back the flag clears, and
            // the next push right is taken.
            if (plus && !_axisOut[i * 2]) { Take(action, Binding.Of((PadAxis)i, true)); return; }
            if (minus && !_axisOut[i * 2 + 1]) { Take(action, Binding.Of((PadAxis)i, false)); return; }
            _axisOut[i * 2] = plus;
            _axisOut[i * 2 + 1] = minus;
        }
    }

    void Take(InputAction action, Binding b)
    {
        // Must come before EndCapture, whose Refresh reads the new binding from the table. A
        // conflicting control is not refused here, only coloured by Refresh.
        Input.Actions.Rebind(action, _captureSlot, b);
        EndCapture();
    }

    void EndCapture()
    {
        _capture = null;
        // The key that ended it does nothing else this frame (Enter must not start another rebind, Esc close the pages).
        _busyUntilFrame = Clock.FrameCount;
        Refresh();
    }

    // ---- what the pages show ----

    string W(string word, string fallback) => Words?.Word(word, fallback) ?? fallback;

    public void Refresh()
    {
        var d = Engine.Display;
        Mark(ModeButtons, (int)d.Mode);
        // Rounded because a plain cast would turn 84.99 into 84 and match nothing. A scale that
        // isn't offered, such as 0.9 from the command line, gives -1, and Mark then highlights no
        // button.
        Mark(ScaleButtons, Array.IndexOf(DesktopPrefs.RenderScales, (int)MathF.Round(d.RenderScale * 100)));
        Mark(PacingButtons, Array.IndexOf(DesktopPrefs.Pacings, d.FramePacing));
        var table = Input.Actions;
        foreach (var rows in Rows)
            foreach (var row in rows)
            {
                row.Caption.Text = W(ActionWords.Word(row.Action), ActionWords.Fallback(row.Action));
                for (int s = 0; s < row.Slots.Length; s++)
                {
                    var slot = row.Slots[s];
                    bool waiting = _capture == row.Action && _captureSlot == s;
                    SetCaption(slot, waiting ? "…" : BindingNames.Of(row.Action[s]));
                    var img = slot.GetComponent<UiImage>();
                    // Waiting wins over conflict, so the slot being rebound isn't red meanwhile.
                    if (img != null) img.Color = waiting ? Waiting : table.InConflict(row.Action, s) ? Conflict : Other;
                }
            }
        ShowStatus();
    }

    string _status = "";

    void ShowStatus()
    {
        // Recorded even when there is no Status text, or EveryFrame would call this again each
        // frame.
        _statusFor = (_page, _row, _col);
        if (Status == null) return;
        string text;
        if (_capture != null)
            text = W(InputAction.IsPadSlot(_captureSlot) ? "deskPressPad" : "deskPressKey",
                InputAction.IsPadSlot(_captureSlot) ? "按下手柄上的新按键（Esc 取消）" : "按下新的按键（Esc 取消）");
        else if (_page == DisplayPage) text = W("deskFullscreenHint", "F11 或 Alt+Enter：窗口 / 全屏");
        else if (FocusedSlot() is var (action, slot) && action != null && Input.Actions.InConflict(action, slot))
        {
            var names = string.Join(", ", Input.Actions.Conflicts(action, action[slot]).Select(o => W(ActionWords.Word(o), ActionWords.Fallback(o))));
            // Replace, unlike string.Format, lets a translation with stray braces or no {0}
            // through without throwing.
            text = W("deskConflict", "也用于：{0}").Replace("{0}", names);
        }
        else text = W("deskKeysHint", "Enter 更改   Delete 清除");
        if (text == _status) return;
        _status = text;
        Status.Text = text;
    }

    static void Mark(UiButton[] buttons, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].GetComponent<UiImage>() is { } img) img.Color = i == chosen ? Chosen : Other;
    }

    static void SetCaption(UiButton b, string text)
    {
        // The caption is the child named "Text"; a button without one is passed over.
        var t = b.Transform.Find("Text")?.Object.GetComponent<UiText>();
        if (t != null && t.Text != text) t.Text = text;
    }
}
