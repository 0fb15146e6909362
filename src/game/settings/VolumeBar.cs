using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Settings;

/// <summary>
/// A volume on the settings board: ten blocks lit up to the stored percent. The "−" and "+" beside it
/// (<see cref="VolumeStep"/>) move it a block at a time; the on/off buttons of the same row keep their own work.
/// </summary>
public sealed class VolumeBar : Component
{
    public const int Blocks = 10;

    /// <summary><see cref="DesktopPrefs.MusicQuiet"/> or <see cref="DesktopPrefs.EffectsQuiet"/>.</summary>
    public string QuietKey = DesktopPrefs.EffectsQuiet;
    public MeshRenderer[] Segments = Array.Empty<MeshRenderer>();
    public Mesh? Lit, Dim;

    public int Percent => DesktopPrefs.Volume(Prefs, QuietKey);

    protected override void BeforeFirstFrame() => Show();

    /// <summary>Moves the volume by <paramref name="delta"/> percent, stores and applies it.</summary>
    public void Step(int delta)
    {
        DesktopPrefs.SetVolume(Engine, QuietKey, Percent + delta);
        Show();
    }

    public void Show()
    {
        int lit = (Percent * Blocks + 50) / 100;
        for (int i = 0; i < Segments.Length; i++) Segments[i].Mesh = i < lit ? Lit : Dim;
    }
}
