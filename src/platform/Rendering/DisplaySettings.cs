namespace PedalPeak.Platform.Rendering;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode { Window = 0, Borderless = 1, Fullscreen = 2 }

/// <summary>A window's place on the desktop, in screen pixels.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    public bool IsSet => Width > 0 && Height > 0;
}

/// <summary>
/// What the window should be: its mode, its place, how finely the 3D view is drawn and how frames are paced.
/// The game sets it (from the save, the settings page, F11); the window applies each change once, between
/// frames, and reports back where the player has moved or resized it.
/// </summary>
public sealed class DisplaySettings
{
    public const float MinRenderScale = 0.25f;

    /// <summary>Frame pacing: <see cref="VSync"/> follows the monitor, <see cref="Unlimited"/> draws as fast as it can, any other value caps frames a second.</summary>
    public const int VSync = 0, Unlimited = -1;

    WindowMode _mode;
    float _renderScale = 1;
    int _framePacing = VSync;

    /// <summary>Bumped on every change the window has to apply.</summary>
    public int Version { get; private set; }

    public WindowMode Mode
    {
        get => _mode;
        set { if (value != _mode && Enum.IsDefined(value)) { _mode = value; Version++; } }
    }

    /// <summary>The 3D view is drawn at this share of the window's pixels a side, then scaled up (the interface stays sharp).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
            if (v != _renderScale) { _renderScale = v; Version++; }
        }
    }

    public int FramePacing
    {
        get => _framePacing;
        set { int v = value < Unlimited ? VSync : value; if (v != _framePacing) { _framePacing = v; Version++; } }
    }

    /// <summary>Where the window goes when it is (back) in <see cref="WindowMode.Window"/>; unset keeps the size it was opened at.</summary>
    public WindowBounds Placement { get; private set; }

    /// <summary>Asks for a place for the window (the saved one, at start).</summary>
    public void Place(WindowBounds b)
    {
        if (b == Placement || !b.IsSet) return;
        Placement = b;
        Version++;
    }

    /// <summary>The window was moved or resized by the player: remembered, without asking the window to move again.</summary>
    public void Moved(WindowBounds b)
    {
        if (b == Placement || !b.IsSet) return;
        Placement = b;
        PlacementChanged?.Invoke(b);
    }

    /// <summary>Raised when the player has moved or resized the window.</summary>
    public event Action<WindowBounds>? PlacementChanged;

    /// <summary>The window and its full-screen kind swap (F11, Alt+Enter): back to the window, or to <paramref name="full"/>.</summary>
    public void Toggle(WindowMode full) => Mode = Mode == WindowMode.Window ? (full == WindowMode.Window ? WindowMode.Borderless : full) : WindowMode.Window;
}
