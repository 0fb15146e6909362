using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Settings;

/// <summary>
/// The desktop's own stored settings, kept beside the game's keys: the window (mode, place), the render scale,
/// frame pacing and the two volumes. A key never written reads 0, so each is stored so that 0 means its default.
/// </summary>
public static class DesktopPrefs
{
    public const string WindowModeKey = "window-mode", FullModeKey = "window-full-mode";
    public const string WindowX = "window-x", WindowY = "window-y", WindowWidth = "window-width", WindowHeight = "window-height";
    /// <summary>Render scale in percent; 0 (never set) is 100.</summary>
    public const string RenderScaleKey = "render-scale";
    /// <summary>0 vertical sync, -1 unlimited, else frames a second.</summary>
    public const string FramePacingKey = "frame-pacing";
    /// <summary>Volumes stored as 100 minus the percent, so a fresh save plays at full volume.</summary>
    public const string MusicQuiet = "music-quiet", EffectsQuiet = "effects-quiet";

    public const string RenderScaleOption = "--render-scale";

    /// <summary>Render scales offered on the settings page, in percent.</summary>
    public static readonly int[] RenderScales = { 50, 60, 75, 85, 100 };

    /// <summary>Frame pacings offered: vertical sync, caps, unlimited.</summary>
    public static readonly int[] Pacings = { DisplaySettings.VSync, 30, 60, 120, 144, DisplaySettings.Unlimited };

    /// <summary>
    /// Puts the stored settings into the engine before the first frame. Command-line choices (--fullscreen,
    /// --size, --render-scale) hold for the run and leave the stored ones alone.
    /// </summary>
    public static void Apply(Engine engine, Options options)
    {
        var p = engine.Prefs;
        var d = engine.Display;
        if (options.Fullscreen) d.Mode = WindowMode.Fullscreen;
        else
        {
            d.Mode = StoredMode(p);
            if (!options.SizeGiven)
            {
                var b = new WindowBounds(p.GetInt(WindowX), p.GetInt(WindowY), p.GetInt(WindowWidth), p.GetInt(WindowHeight));
                if (b.IsSet) d.Place(b);
            }
        }
        if (options.Extra.TryGetValue(RenderScaleOption, out var forced))
        {
            if (!float.TryParse(forced, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) || f < DisplaySettings.MinRenderScale || f > 1)
                throw new ArgumentException($"{RenderScaleOption} wants a share of the window from {DisplaySettings.MinRenderScale} to 1, got '{forced}'");
            d.RenderScale = f;
        }
        else d.RenderScale = RenderScalePercent(p) / 100f;
        d.FramePacing = p.GetInt(FramePacingKey);
        engine.Audio.MusicVolume = Volume(p, MusicQuiet) / 100f;
        engine.Audio.EffectsVolume = Volume(p, EffectsQuiet) / 100f;
        // Erasing all data brings the sound and the picture back to their defaults at once (the window stays as it is).
        p.Erased += () =>
        {
            engine.Audio.MusicVolume = engine.Audio.EffectsVolume = 1;
            if (!options.Extra.ContainsKey(RenderScaleOption)) d.RenderScale = 1;
            d.FramePacing = DisplaySettings.VSync;
        };
    }

    public static WindowMode StoredMode(PreferenceStore p) => p.GetInt(WindowModeKey) switch { 1 => WindowMode.Borderless, 2 => WindowMode.Fullscreen, _ => WindowMode.Window };

    /// <summary>The full-screen kind F11 goes to: the last one chosen, borderless at first.</summary>
    public static WindowMode FullMode(PreferenceStore p) => p.GetInt(FullModeKey) == 2 ? WindowMode.Fullscreen : WindowMode.Borderless;

    public static void SetMode(Engine engine, WindowMode mode)
    {
        engine.Display.Mode = mode;
        engine.Prefs.SetInt(WindowModeKey, (int)mode);
        if (mode != WindowMode.Window) engine.Prefs.SetInt(FullModeKey, (int)mode);
    }

    public static int RenderScalePercent(PreferenceStore p)
    {
        int v = p.GetInt(RenderScaleKey);
        return v == 0 ? 100 : Math.Clamp(v, (int)(DisplaySettings.MinRenderScale * 100), 100);
    }

    public static void SetRenderScale(Engine engine, int percent)
    {
        percent = Math.Clamp(percent, (int)(DisplaySettings.MinRenderScale * 100), 100);
        engine.Display.RenderScale = percent / 100f;
        engine.Prefs.SetInt(RenderScaleKey, percent);
    }

    public static void SetPacing(Engine engine, int pacing)
    {
        engine.Display.FramePacing = pacing;
        engine.Prefs.SetInt(FramePacingKey, engine.Display.FramePacing);
    }

    /// <summary>A stored volume in percent, 0 to 100.</summary>
    public static int Volume(PreferenceStore p, string quietKey) => 100 - Math.Clamp(p.GetInt(quietKey), 0, 100);

    public static void SetVolume(Engine engine, string quietKey, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        engine.Prefs.SetInt(quietKey, 100 - percent);
        if (quietKey == MusicQuiet) engine.Audio.MusicVolume = percent / 100f;
        else engine.Audio.EffectsVolume = percent / 100f;
    }

    public static void SavePlacement(PreferenceStore p, WindowBounds b)
    {
        p.Batch(() =>
        {
            p.SetInt(WindowX, b.X); p.SetInt(WindowY, b.Y);
            p.SetInt(WindowWidth, b.Width); p.SetInt(WindowHeight, b.Height);
        });
    }
}
