using System.Numerics;

namespace PedalPeak.Platform.Input;

/// <summary>
/// Input of the current frame: keys, mouse, gamepad, named virtual axes and buttons. The window backend
/// and the scripted-input player both write into it at the start of a frame; components read it.
/// </summary>
/// <remarks>
/// The writers hand over events in the order they happened. A key or mouse button that goes down and up
/// again within one frame's polling (a quick tap, a touchpad click) still counts as one press: it is down for
/// this frame and comes up at the start of the next, so every reader sees the press and then the release.
/// </remarks>
public sealed class InputState
{
    const int KeyCount = 400;
    readonly bool[] _down = new bool[KeyCount], _wasDown = new bool[KeyCount];
    readonly bool[] _releaseKeyNext = new bool[KeyCount];
    readonly bool[] _mouse = new bool[3], _wasMouse = new bool[3], _releaseMouseNext = new bool[3];
    bool _polling;
    readonly bool[] _pad = new bool[(int)PadButton.Count], _wasPad = new bool[(int)PadButton.Count];
    readonly float[] _padAxes = new float[(int)PadAxis.Count], _wasPadAxes = new float[(int)PadAxis.Count];
    readonly Dictionary<string, VirtualAxis> _axes = new();
    readonly Dictionary<string, VirtualButton> _buttons = new();

    /// <summary>Pointer in logical UI pixels (at least 1280 × 720, see <see cref="Ui.UiSystem.ScreenSize"/>).</summary>
    public Vector2 Pointer { get; internal set; }

    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; internal set; }
    public bool GamepadConnected { get; internal set; }

    /// <summary>Logical size of the screen the pointer lives in.</summary>
    public Vector2 ScreenSize { get; internal set; } = new(1280, 720);

    Vector2 _lastPointer;

    public InputState() => Actions = new ActionTable(this);

    /// <summary>The named actions (navigation, and what the game adds) with their bindings.</summary>
    public ActionTable Actions { get; }

    // ---- frame boundaries (called by the engine) ----

    internal void BeginFrame()
    {
        Array.Copy(_down, _wasDown, KeyCount);
        Array.Copy(_mouse, _wasMouse, 3);
        Array.Copy(_pad, _wasPad, _pad.Length);
        Array.Copy(_padAxes, _wasPadAxes, _padAxes.Length);
        // Taps of the last frame come up now, after every reader has seen them down.
        for (int k = 0; k < KeyCount; k++)
            if (_releaseKeyNext[k]) { _releaseKeyNext[k] = false; _down[k] = false; }
        for (int b = 0; b < 3; b++)
            if (_releaseMouseNext[b]) { _releaseMouseNext[b] = false; _mouse[b] = false; }
        Wheel = 0;
        _lastPointer = Pointer;
        _polling = true;
    }

    internal void EndOfPolling()
    {
        _polling = false;
        PointerDelta = Pointer - _lastPointer;
    }

    // ---- writers (backend, script) ----

    /// <summary>A key went down or up (while polling: in the order it happened).</summary>
    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        Set(_down, _wasDown, _releaseKeyNext, k, down);
    }

    /// <summary>A mouse button went down or up (while polling: in the order it happened).</summary>
    public void SetMouseButton(MouseButton b, bool down) => Set(_mouse, _wasMouse, _releaseMouseNext, (int)b, down);

    void Set(bool[] state, bool[] was, bool[] releaseNext, int i, bool down)
    {
        if (down) { state[i] = true; releaseNext[i] = false; return; }
        // Up again in the polling that brought it down: keep the press for this frame.
        if (_polling && state[i] && !was[i]) { releaseNext[i] = true; return; }
        state[i] = false;
    }

    public void SetPointer(Vector2 p) => Pointer = p;

    public void AddWheel(float w) => Wheel += w;

    public void SetPadButton(PadButton b, bool down) => _pad[(int)b] = down;

    public void SetPadAxis(PadAxis a, float v) => _padAxes[(int)a] = v;

    public void SetGamepadConnected(bool c) => GamepadConnected = c;

    /// <summary>Asks the connected gamepad to rumble at a strength (0 to 1) for a few seconds; the latest ask wins.</summary>
    public void Rumble(float strength, float seconds)
    {
        RumbleStrength = Math.Clamp(strength, 0, 1);
        RumbleSeconds = MathF.Max(0, seconds);
        RumbleAsks++;
        _rumblePending = true;
    }

    /// <summary>The last rumble asked for, and how many asks there were (tests and the report read these).</summary>
    public float RumbleStrength { get; private set; }
    public float RumbleSeconds { get; private set; }
    public int RumbleAsks { get; private set; }
    bool _rumblePending;

    /// <summary>The backend takes a pending rumble once, to hand it to the gamepad.</summary>
    internal bool TakeRumble(out float strength, out float seconds)
    {
        strength = RumbleStrength; seconds = RumbleSeconds;
        if (!_rumblePending) return false;
        _rumblePending = false;
        return true;
    }

    /// <summary>Forces a virtual axis to a value (scripted input, on-screen joystick); NaN hands it back to its bindings.</summary>
    public void SetAxisOverride(string name, float value) => Axis(name).Override = value;

    /// <summary>
    /// While set (an advert on screen), keys, gamepad and virtual axes read as released: the game below sees
    /// nothing. A key held on through it reads as held again afterwards, without a new press.
    /// </summary>
    public bool Masked { get; internal set; }

    // ---- readers ----

    public bool IsDown(Key key) => !Masked && (int)key is > 0 and < KeyCount && _down[(int)key];
    public bool WentDown(Key key) => !Masked && (int)key is > 0 and < KeyCount && _down[(int)key] && !_wasDown[(int)key];
    public bool WentUp(Key key) => !Masked && (int)key is > 0 and < KeyCount && !_down[(int)key] && _wasDown[(int)key];

    public bool IsDown(MouseButton b) => _mouse[(int)b];
    public bool WentDown(MouseButton b) => _mouse[(int)b] && !_wasMouse[(int)b];
    public bool WentUp(MouseButton b) => !_mouse[(int)b] && _wasMouse[(int)b];

    public bool IsDown(PadButton b) => !Masked && _pad[(int)b];
    public bool WentDown(PadButton b) => !Masked && _pad[(int)b] && !_wasPad[(int)b];
    public bool WentUp(PadButton b) => !Masked && !_pad[(int)b] && _wasPad[(int)b];
    public float PadAxisValue(PadAxis a) => Masked ? 0 : _padAxes[(int)a];

    // Last frame's state, for actions that went down or up.
    internal bool WasDown(Key key) => !Masked && (int)key is > 0 and < KeyCount && _wasDown[(int)key];
    internal bool WasDown(PadButton b) => !Masked && _wasPad[(int)b];
    internal float WasPadAxisValue(PadAxis a) => Masked ? 0 : _wasPadAxes[(int)a];

    // ---- named actions ----

    public bool IsDown(InputAction a) => Actions.IsDown(a);
    public bool WentDown(InputAction a) => Actions.WentDown(a);
    public bool WentUp(InputAction a) => Actions.WentUp(a);
    /// <summary>Went down, or repeats while held (navigation).</summary>
    public bool Pressed(InputAction a) => Actions.Pressed(a);

    /// <summary>Any key, mouse button or gamepad button went down this frame (masking aside).</summary>
    internal bool AnyWentDown()
    {
        for (int k = 1; k < KeyCount; k++) if (_down[k] && !_wasDown[k]) return true;
        for (int b = 0; b < 3; b++) if (_mouse[b] && !_wasMouse[b]) return true;
        for (int b = 0; b < _pad.Length; b++) if (_pad[b] && !_wasPad[b]) return true;
        return false;
    }

    /// <summary>Any key, mouse button or gamepad button is held (masking aside).</summary>
    internal bool AnyHeld() => Array.IndexOf(_down, true) >= 0 || Array.IndexOf(_mouse, true) >= 0 || Array.IndexOf(_pad, true) >= 0;

    // ---- virtual axes and buttons ----

    /// <summary>Declares a named axis fed by a negative and positive key pair and optionally a gamepad axis.</summary>
    public void BindAxis(string name, Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None, PadAxis? pad = null, bool invertPad = false)
    {
        var a = Axis(name);
        a.Negative = negative; a.Positive = positive; a.AltNegative = altNegative; a.AltPositive = altPositive;
        a.Pad = pad; a.InvertPad = invertPad;
        a.NegativeAction = a.PositiveAction = null;
    }

    /// <summary>Declares a named axis read from two actions: the positive one's travel minus the negative one's.</summary>
    public void BindAxis(string name, InputAction negative, InputAction positive)
    {
        var a = Axis(name);
        a.NegativeAction = negative; a.PositiveAction = positive;
    }

    public void BindButton(string name, Key key, PadButton? pad = null)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new VirtualButton();
        b.Key = key; b.Pad = pad;
    }

    /// <summary>Value of a named axis in [-1, 1]: the override if set, else keys (snapping) or the gamepad axis.</summary>
    public float GetAxis(string name)
    {
        if (Masked || !_axes.TryGetValue(name, out var a)) return 0;
        if (!float.IsNaN(a.Override)) return Math.Clamp(a.Override, -1, 1);
        if (a.PositiveAction != null && a.NegativeAction != null)
            return Math.Clamp(Actions.Value(a.PositiveAction) - Actions.Value(a.NegativeAction), -1, 1);
        float v = 0;
        if (IsDown(a.Positive) || IsDown(a.AltPositive)) v += 1;
        if (IsDown(a.Negative) || IsDown(a.AltNegative)) v -= 1;
        if (v == 0 && a.Pad is PadAxis p && GamepadConnected)
        {
            float g = _padAxes[(int)p];
            if (MathF.Abs(g) > 0.15f) v = a.InvertPad ? -g : g;
        }
        return Math.Clamp(v, -1, 1);
    }

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && (IsDown(b.Key) || (b.Pad is PadButton p && IsDown(p)));
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && (WentDown(b.Key) || (b.Pad is PadButton p && WentDown(p)));

    VirtualAxis Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) _axes[name] = a = new VirtualAxis();
        return a;
    }

    sealed class VirtualAxis
    {
        public Key Negative, Positive, AltNegative, AltPositive;
        public PadAxis? Pad;
        public bool InvertPad;
        public InputAction? NegativeAction, PositiveAction;
        public float Override = float.NaN;
    }

    sealed class VirtualButton
    {
        public Key Key;
        public PadButton? Pad;
    }
}
