using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The window follows the engine's display settings: window, borderless full screen or full screen, its
/// remembered place, and frame pacing (vertical sync, a cap, or none). Changes are applied once, between frames;
/// where the player drags or resizes the window is handed back to the settings.
/// </summary>
public sealed partial class RaylibDisplay
{
    int _displayVersion = -1;
    WindowBounds _lastBounds;
    int? _fpsOption;

    void FollowDisplaySettings(DisplaySettings d)
    {
        if (d.Version != _displayVersion)
        {
            _displayVersion = d.Version;
            ApplyMode(d);
            ApplyPacing(d.FramePacing);
        }
        if (d.Mode != WindowMode.Window || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var p = Raylib.GetWindowPosition();
        var now = new WindowBounds((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now == _lastBounds) return;
        _lastBounds = now;
        d.Moved(now);
    }

    void ApplyMode(DisplaySettings d)
    {
        bool full = Raylib.IsWindowFullscreen(), borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        int monitor = Raylib.GetCurrentMonitor();
        switch (d.Mode)
        {
            case WindowMode.Window:
                if (full) Raylib.ToggleFullscreen();
                if (borderless) Raylib.ToggleBorderlessWindowed();
                var b = d.Placement;
                if (b.IsSet)
                {
                    int w = Math.Max(640, b.Width), h = Math.Max(360, b.Height);
                    if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
                    // A place off every monitor (one unplugged since) is not taken: the window stays where it is.
                    if (OnSomeMonitor(b.X, b.Y)) Raylib.SetWindowPosition(b.X, b.Y);
                }
                break;
            case WindowMode.Borderless:
                if (full) Raylib.ToggleFullscreen();
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                if (borderless) Raylib.ToggleBorderlessWindowed();
                if (!Raylib.IsWindowFullscreen())
                {
                    // Full screen at the monitor's own resolution, not the window's.
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                    Raylib.ToggleFullscreen();
                }
                break;
        }
        _lastBounds = default;
        Log.Info($"window: {d.Mode}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, 3D at {d.RenderScale:0.##} of it");
    }

    static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X - 64 && y >= at.Y - 64 && x < at.X + Raylib.GetMonitorWidth(m) - 64 && y < at.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    void ApplyPacing(int pacing)
    {
        // --fps on the command line holds for the run (benchmarks run uncapped).
        if (_fpsOption is int forced)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(forced);
            return;
        }
        if (pacing == DisplaySettings.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(pacing == DisplaySettings.Unlimited ? 0 : pacing);
        }
    }
}
