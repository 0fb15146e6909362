namespace PedalPeak.Platform.Rendering;

/// <summary>What one graphics preset draws. Every figure here is paid per pixel or per triangle on a software renderer.</summary>
/// <param name="DrawDistance">Metres: ground and props beyond it are not drawn; the far plane and the fog end there.</param>
/// <param name="FogScale">Multiplies the weather's fog density, so a shorter view still fades out instead of ending at a wall.</param>
/// <param name="DetailDensity">Terrain detail objects (grass tufts, flowers, stones) drawn, 0 … 1 of those placed.</param>
/// <param name="DetailDistance">Metres from the camera within which detail objects are drawn.</param>
/// <param name="ShadowMapSize">Sun shadow map in texels a side; 0 for no shadows.</param>
/// <param name="ShadowSoft">Four filtered taps per shadow lookup instead of one.</param>
/// <param name="AntiAliasing">Smooth edges where the GPU can afford it; never on a software renderer.</param>
/// <param name="PropLevel">Renderers whose <see cref="MeshRenderer.MinQuality"/> is above this are skipped (thinner woods on low).</param>
/// <param name="GroundDetail">The ground and road sample their surface textures; off, they show vertex colours only.</param>
/// <param name="Trilinear">Surface textures blend between mipmap levels (twice the texel reads of plain bilinear).</param>
public sealed record QualitySettings(
    float DrawDistance, float FogScale, float DetailDensity, float DetailDistance,
    int ShadowMapSize, bool ShadowSoft, bool AntiAliasing, int PropLevel, bool GroundDetail, bool Trilinear = false);

/// <summary>
/// The graphics quality preset (0 low, 1 normal, 2 high). One per engine, so it stays as last set when scenes
/// change; the renderer reads it every frame, so a change shows at once.
/// </summary>
public sealed class GraphicsQuality
{
    public const int Low = 0, Normal = 1, High = 2;

    static readonly QualitySettings[] Presets =
    {
        new(DrawDistance: 420, FogScale: 1.6f, DetailDensity: 0.0f, DetailDistance: 0, ShadowMapSize: 0, ShadowSoft: false, AntiAliasing: false, PropLevel: 0, GroundDetail: false),
        new(DrawDistance: 450, FogScale: 1.15f, DetailDensity: 0.2f, DetailDistance: 18, ShadowMapSize: 1024, ShadowSoft: false, AntiAliasing: false, PropLevel: 1, GroundDetail: true),
        new(DrawDistance: 1100, FogScale: 1.0f, DetailDensity: 0.6f, DetailDistance: 60, ShadowMapSize: 2048, ShadowSoft: true, AntiAliasing: true, PropLevel: 2, GroundDetail: true, Trilinear: true),
    };

    public int Preset { get; private set; } = Normal;

    /// <summary>
    /// True for a run held on one preset from outside (a command-line option): selections are ignored until it is
    /// cleared (a player's own choice in the settings clears it), and the renderer takes detail density and wind from
    /// the preset, not from the saved setting that scene components apply.
    /// </summary>
    public bool Forced { get; set; }

    /// <summary>Holds the run on <paramref name="preset"/> whatever is selected later.</summary>
    public void Force(int preset)
    {
        if (preset is < Low or > High) return;
        SetPreset(preset);
        Forced = true;
    }

    /// <summary>The figures of the current preset.</summary>
    public QualitySettings Settings => Presets[Preset];

    public static QualitySettings Of(int preset) => Presets[Math.Clamp(preset, Low, High)];

    /// <summary>Raised after the preset changes, with the new preset.</summary>
    public event Action<int>? Changed;

    /// <summary>Selects a preset; values outside 0..2 are ignored.</summary>
    public void SetPreset(int preset)
    {
        if (Forced || preset is < Low or > High || preset == Preset) return;
        Preset = preset;
        Changed?.Invoke(preset);
    }
}
