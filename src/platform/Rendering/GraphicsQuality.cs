namespace PedalPeak.Platform.Rendering;

/// <summary>
/// The graphics quality preset (0 low, 1 normal, 2 high). One per engine, so it stays as last set when scenes
/// change; the renderer reads it every frame, so a change shows at once.
/// </summary>
public sealed class GraphicsQuality
{
    public const int Low = 0, Normal = 1, High = 2;

    public int Preset { get; private set; } = Normal;

    /// <summary>Raised after the preset changes, with the new preset.</summary>
    public event Action<int>? Changed;

    /// <summary>Selects a preset; values outside 0..2 are ignored.</summary>
    public void SetPreset(int preset)
    {
        if (preset is < Low or > High || preset == Preset) return;
        Preset = preset;
        Changed?.Invoke(preset);
    }
}
