using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Settings;

/// <summary>
/// On every screen: F11 (the full-screen action) and Alt+Enter swap the window and full screen, and where the
/// player has moved or resized the window is written to the save once it has stayed put for a moment.
/// </summary>
public sealed class WindowKeys : Component
{
    const float SettleSeconds = 0.5f;

    /// <summary>False for a run whose window size came from the command line: that size is not the player's to keep.</summary>
    public bool RememberPlace = true;

    WindowBounds _pending;
    float _settle = -1;

    protected override void BeforeFirstFrame() => Engine.Display.PlacementChanged += Moved;

    protected override void Destroyed() => Engine.Display.PlacementChanged -= Moved;

    void Moved(WindowBounds b)
    {
        if (!RememberPlace) return;
        _pending = b;
        _settle = SettleSeconds;
    }

    protected override void EveryFrame()
    {
        bool alt = Input.IsDown(Key.LeftAlt) || Input.IsDown(Key.RightAlt);
        if (Input.WentDown(Input.Actions.Fullscreen) || (alt && Input.WentDown(Key.Enter)))
        {
            var d = Engine.Display;
            d.Toggle(DesktopPrefs.FullMode(Prefs));
            DesktopPrefs.SetMode(Engine, d.Mode);
        }
        if (_settle < 0) return;
        _settle -= Clock.RealDelta;
        if (_settle > 0) return;
        _settle = -1;
        DesktopPrefs.SavePlacement(Prefs, _pending);
    }
}
