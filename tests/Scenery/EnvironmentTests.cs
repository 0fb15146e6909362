/*
 * Runs scenery components in small engines built by TestEngine, steps them by frames of known
 * length and compares the results with numbers worked out by hand. Water builds the scene for the
 * wave and water-mode tests, where ModeProbe catches what the water sends to its camera; LabelLog
 * takes the place of the screen when the frame-rate readout draws. Other tests cover rain that
 * follows a bike and graphics presets, which reach live terrain through the engine's Quality
 * object.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Services;
using PedalPeak.Saved;
using PedalPeak.Scenery;
using Xunit;

namespace PedalPeak.Tests.Scenery;

public class EnvironmentTests
{
    /// <summary>
    /// The three shaders differ in where WATERMODE sits: on the shader, on both the shader and its
    /// fallback, or only on the fallback. Tagged has to be declared first, because static fields
    /// initialise in text order and the other two take it as their fallback.
    /// </summary>
    static readonly SurfaceShader Tagged = new("test/water", SurfaceKind.Water, new Dictionary<string, string> { ["WATERMODE"] = "Refractive" });
    static readonly SurfaceShader OtherMode = new("test/water2", SurfaceKind.Water, new Dictionary<string, string> { ["WATERMODE"] = "Reflective" }, fallback: Tagged);
    static readonly SurfaceShader Untagged = new("test/plain", SurfaceKind.Water, fallback: Tagged);

    sealed class ModeProbe : Component, IExternalSetMode
    {
        public readonly List<string> Modes = new();
        public void ExternalSetMode(string mode) => Modes.Add(mode);
    }

    /// <summary>
    /// The scene callback must run before Start returns, because the renderer and probe it assigns
    /// are handed out right after. The shared material comes back too, so a test can tell it from
    /// the renderer's own.
    /// </summary>
    static (Engine Engine, MeshRenderer Renderer, Material Shared, ModeProbe Probe) Water(SurfaceShader shader)
    {
        MeshRenderer? renderer = null; ModeProbe? probe = null;
        var shared = new Material { Shader = shader };
        shared.SetVector(WaterWaveScroll.WaveSpeed, new Vector4(1, 2, 3, 4));
        shared.SetFloat(WaterWaveScroll.WaveScale, 0.5f);
        var engine = TestEngine.Start(s =>
        {
            var water = s.CreateObject("water");
            renderer = water.Add(new MeshRenderer { Material = shared });
            water.Add(new WaterWaveScroll());
            var cam = s.CreateObject("reflection", water.Transform);
            cam.Add(new Camera());
            probe = cam.Add(new ModeProbe());
        });
        return (engine, renderer!, shared, probe!);
    }

    [Fact]
    public void WaveMatricesAtEightySecondsOfGameTime()
    {
        var (engine, renderer, shared, _) = Water(Tagged);
        engine.Frames(1);
        // 320 frames of 0.25 s make the 80 s asserted next, so the single frame before them must
        // not add to the clock.
        engine.Frames(320, 0.25f);
        Assert.Equal(80f, engine.Clock.Time, 4);

        var own = renderer.Material;
        Assert.NotSame(shared, own); // the renderer's own instance, the shared one untouched
        Assert.False(shared.Matrices.ContainsKey(WaterWaveScroll.WaveMatrix));
        // Wave scale 0.5 gives the first matrix a scale of 1 / 0.5 = 2, and the second has 0.45 of
        // that, 0.9. At 80 s each offset is twice its speed component: from (1, 2, 3, 4), x and y
        // give 2 and 4 in the first matrix, z and w give 6 and 8 in the second.
        var a = own.GetMatrix("_WaveMatrix");
        var b = own.GetMatrix("_WaveMatrix2");
        AssertMatrix(a, scale: new Vector3(2, 2, 1), translation: new Vector3(2, 4, 0));
        AssertMatrix(b, scale: new Vector3(0.9f, 0.9f, 0.45f), translation: new Vector3(6, 8, 0));
        engine.Dispose();
    }

    /// <summary>
    /// Expects the column-vector layout, with the offset in M14, M24 and M34.
    /// Matrix4x4.CreateTranslation fills M41 to M43 instead, so its result would have to be
    /// transposed to pass.
    /// </summary>
    static void AssertMatrix(Matrix4x4 m, Vector3 scale, Vector3 translation)
    {
        Assert.Equal(scale.X, m.M11, 4); Assert.Equal(scale.Y, m.M22, 4); Assert.Equal(scale.Z, m.M33, 4); Assert.Equal(1, m.M44, 4);
        // Translation in the last column, nothing off the diagonal otherwise.
        Assert.Equal(translation.X, m.M14, 4); Assert.Equal(translation.Y, m.M24, 4); Assert.Equal(translation.Z, m.M34, 4);
        Assert.Equal(0, m.M12); Assert.Equal(0, m.M21); Assert.Equal(0, m.M41); Assert.Equal(0, m.M42); Assert.Equal(0, m.M43);
    }

    [Fact]
    public void WaterModeGoesToTheCamerasOnceAndAgainOnlyWhenItChanges()
    {
        var (engine, renderer, _, probe) = Water(Tagged);
        engine.Frames(5);
        Assert.Equal(new[] { "Refractive" }, probe.Modes);
        // OtherMode falls back to Tagged, so the second entry also shows that a shader's own tag
        // wins. Three frames bring one message, since oldWaterMode holds the last mode sent.
        renderer.Material.Shader = OtherMode;
        engine.Frames(3);
        Assert.Equal(new[] { "Refractive", "Reflective" }, probe.Modes);
        Assert.Equal("Reflective", renderer.Object.GetComponent<WaterWaveScroll>()!.oldWaterMode);
        engine.Dispose();
    }

    [Fact]
    public void AShaderWithoutTheTagSendsNoMessageEvenIfItsFallbackHasOne()
    {
        // Untagged has the tag only through its fallback, and the lookup must not follow it there.
        var (engine, _, _, probe) = Water(Untagged);
        engine.Frames(5);
        Assert.Empty(probe.Modes);
        engine.Dispose();
    }

    [Fact]
    public void RainStaysExactlyTenAboveTheBike()
    {
        Transform? bike = null, rain = null;
        var engine = TestEngine.Start(s =>
        {
            bike = s.CreateObject("bike").Transform;
            bike.Position = new Vector3(3, 1, -2);
            var r = s.CreateObject("rain");
            // A start far from the bike, so (3, 11, -2) can only come from the bike's (3, 1, -2)
            // plus 10 in y.
            r.Transform.Position = new Vector3(100, -50, 7);
            r.Add(new yagmurTakip { RigidBikes = bike });
            rain = r.Transform;
        });
        engine.Frames(1);
        Assert.Equal(new Vector3(3, 11, -2), rain!.Position);
        foreach (var p in new[] { new Vector3(-40.5f, 12.25f, 300), new Vector3(0, -3, 0) })
        {
            bike!.Position = p;
            rain.Position = new Vector3(9, 9, 9); // wherever it was, it goes back over the bike
            engine.Frames(1);
            Assert.Equal(p + new Vector3(0, 10, 0), rain.Position);
        }
        engine.Dispose();
    }

    /// <summary>
    /// The rows fit a font of height / 40 and an area of 2% of the height, cut to whole numbers:
    /// 1080 gives 27 and 21.6, kept as 21. At 99 the font would be 2, so that row pins the lower
    /// limit of 12.
    /// </summary>
    [Theory]
    [InlineData(99, 12, 1)]
    [InlineData(1080, 27, 21)]
    [InlineData(720, 18, 14)]
    public void FrameRateReadoutSizes(int height, int font, int area) => Assert.Equal((font, area), FPSDisplay.Sizes(height));

    [Theory]
    [InlineData(1f / 60, "16.7 ms (60 fps)")]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    public void FrameRateReadoutText(float deltaTime, string text) => Assert.Equal(text, FPSDisplay.Text(deltaTime));

    [Fact]
    public void FrameRateReadoutAveragesFromZeroAndF3TogglesIt()
    {
        FPSDisplay? fps = null;
        var engine = TestEngine.Start(s => fps = s.CreateObject("fps").Add(new FPSDisplay()));
        engine.Frames(1, 0.1f);
        // 0 + (0.1 - 0) × 0.1 = 0.01, then 0.01 + (0.1 - 0.01) × 0.1 = 0.019. The average moves
        // even while the readout is hidden.
        Assert.Equal(0.01f, fps!.deltaTime, 5); // closes a tenth of the gap from 0
        engine.Frames(1, 0.1f);
        Assert.Equal(0.019f, fps.deltaTime, 5);
        Assert.False(fps.Visible);
        engine.Dispose();
    }

    sealed class LabelLog : IGui
    {
        public readonly List<string> Labels = new();
        public Vector2 ScreenSize => new(1280, 720);
        public void Label(float x, float y, string text, float size, Rgba color) => Labels.Add(text);
        public void Rect(float x, float y, float w, float h, Rgba color) { }
    }

    [Fact]
    public void FrameRateReadoutHidesWhileAnAdvertCardCoversTheGame()
    {
        FPSDisplay? fps = null;
        using var engine = TestEngine.Start(s => fps = s.CreateObject("fps").Add(new FPSDisplay { Visible = true }));
        engine.Ads.Mode = AdService.AdMode.On;
        engine.Ads.Capped = false;
        engine.Frames(2);
        var gui = new LabelLog();
        engine.RunGui(gui);
        // One label with no advert up is the control: without it, the empty list at the end could
        // just mean that the readout never draws.
        Assert.Single(gui.Labels);

        Assert.True(engine.Ads.ShowInterstitial());
        engine.Frames(1);
        Assert.True(engine.Ads.InterstitialShowing);
        gui.Labels.Clear();
        engine.RunGui(gui);
        Assert.Empty(gui.Labels);
    }

    [Fact]
    public void PresetAppliesAtOnceAndStaysAcrossASceneLoad()
    {
        TerrainDetail? first = null, second = null;
        var engine = TestEngine.With(
            (0, s => first = s.CreateObject("Terrain").Add(new TerrainDetail())),
            (1, s => second = s.CreateObject("Terrain").Add(new TerrainDetail { Density = s.Engine.Quality.Settings.DetailDensity })));
        engine.ActivateNow(0);
        engine.Frames(1);
        Assert.Equal(GraphicsQuality.Normal, engine.Quality.Preset);
        Assert.Equal(0.2f, first!.Density);

        int changes = 0;
        // No frame runs between SetPreset and the density check, so listeners must be told inside
        // the call.
        engine.Quality.Changed += _ => changes++;
        engine.Quality.SetPreset(GraphicsQuality.High);
        Assert.Equal(1, changes);
        Assert.Equal(GraphicsQuality.Of(2), engine.Quality.Settings);
        Assert.Equal(0.6f, first.Density);
        engine.Quality.SetPreset(7); // not a preset: ignored
        Assert.Equal(GraphicsQuality.High, engine.Quality.Preset);

        engine.LoadScene(1);
        engine.Frames(2);
        Assert.Equal(GraphicsQuality.High, engine.Quality.Preset);
        Assert.Equal(0.6f, second!.Density);
        // Again without a frame: the terrain of the newly loaded scene must be following the
        // presets too.
        engine.Quality.SetPreset(GraphicsQuality.Low);
        Assert.Equal(0f, second.Density);
        engine.Dispose();
    }

    [Fact]
    public void PresetsCostLessGoingDown()
    {
        QualitySettings low = GraphicsQuality.Of(0), normal = GraphicsQuality.Of(1), high = GraphicsQuality.Of(2);
        Assert.Equal((0f, 0.2f, 0.6f), (low.DetailDensity, normal.DetailDensity, high.DetailDensity));
        Assert.True(low.DrawDistance < normal.DrawDistance && normal.DrawDistance < high.DrawDistance);
        Assert.Equal(0, low.ShadowMapSize);
        Assert.True(normal.ShadowMapSize > 0 && high.ShadowMapSize > normal.ShadowMapSize);
        Assert.False(low.AntiAliasing || normal.AntiAliasing);
    }

    [Fact]
    public void QualityOptionRunsOnAPresetWithoutStoringIt()
    {
        var engine = TestEngine.With((0, _ => { }));
        // The stored 2 differs from the option's 0, so the checks can tell which one is in force
        // and see that the stored one is left alone.
        engine.Prefs.SetInt(PrefKeys.Quality, 2);
        QualityStartup.Configure(engine, new Dictionary<string, string> { [QualityStartup.Option] = "0" });
        Assert.Equal(GraphicsQuality.Low, engine.Quality.Preset);
        Assert.True(engine.Quality.Forced);
        Assert.Equal(2, engine.Prefs.GetInt(PrefKeys.Quality));
        engine.Quality.SetPreset(GraphicsQuality.High); // what a stored-setting write would do: held off for this run
        Assert.Equal(GraphicsQuality.Low, engine.Quality.Preset);
        // Presets run from 0 to 2, so 3 is the first value past the end. A bad option throws,
        // where SetPreset ignores a bad number.
        Assert.Throws<ArgumentException>(() => QualityStartup.Configure(engine, new Dictionary<string, string> { [QualityStartup.Option] = "3" }));
        engine.Dispose();
    }
}
