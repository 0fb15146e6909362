using PedalPeak.Platform.Input;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Keyboard, mouse and gamepad from the window, once a frame. Key presses come from the window's queue of
/// pressed keys and mouse buttons from its button events, so a press released within the same frame still
/// reaches the game as one press (see <see cref="InputState"/>); then the current states settle the rest.
/// </summary>
internal sealed class RaylibInput
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly bool[] KnownKeys = MakeKnownKeys();
    bool _mouseEventsTried;

    static bool[] MakeKnownKeys()
    {
        var known = new bool[512];
        foreach (var k in Enum.GetValues<Key>()) if (k != Key.None) known[(int)k] = true;
        return known;
    }

    static readonly Action<InputState, int, bool> MouseEvent = (input, button, down) =>
    {
        if (button <= (int)Input.MouseButton.Middle) input.SetMouseButton((Input.MouseButton)button, down);
    };

    /// <summary>Scripted runs ignore the real keyboard and mouse so they replay the same way every time.</summary>
    public bool Real { get; set; } = true;

    /// <param name="uiScale">Window pixels per logical pixel: the pointer is reported in logical pixels.</param>
    public void Poll(InputState input, float uiScale)
    {
        if (input.TakeRumble(out var strength, out var seconds) && Raylib.IsGamepadAvailable(0))
            Raylib.SetGamepadVibration(0, strength, strength, seconds);
        if (!_mouseEventsTried)
        {
            _mouseEventsTried = true;
            WindowMouseEvents.Install();
        }
        if (!Real)
        {
            // Scripted runs ignore the window: empty its queues so nothing piles up.
            while (Raylib.GetKeyPressed() != 0) { }
            WindowMouseEvents.Drain(input, static (_, _, _) => { });
            return;
        }
        // Only keys the game knows: the state pass below lets go of exactly those.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k < KnownKeys.Length && KnownKeys[k]) input.SetKey((Key)k, true);
        foreach (var k in AllKeys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        var m = Raylib.GetMousePosition();
        input.SetPointer(m / uiScale);
        WindowMouseEvents.Drain(input, MouseEvent);
        input.SetMouseButton(Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddWheel(Raylib.GetMouseWheelMove());
        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        if (pad)
        {
            input.SetPadButton(PadButton.South, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            input.SetPadButton(PadButton.East, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            input.SetPadButton(PadButton.West, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
            input.SetPadButton(PadButton.North, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            input.SetPadButton(PadButton.LeftBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
            input.SetPadButton(PadButton.RightBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
            input.SetPadButton(PadButton.Back, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
            input.SetPadButton(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            input.SetPadButton(PadButton.DpadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            input.SetPadButton(PadButton.DpadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
            input.SetPadButton(PadButton.DpadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            input.SetPadButton(PadButton.DpadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            input.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            input.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 on most pads; report 0..1.
            input.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) * 0.5f);
            input.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) * 0.5f);
        }
    }
}
