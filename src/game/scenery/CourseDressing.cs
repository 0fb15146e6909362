using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Scenery;

/// <summary>
/// The weather and nature of a race scene, added after the course: the ground's detail objects, the wind
/// (object "windZone" whose child "wind" blows), rain or snow that follows the bike, the bike's lamp at night,
/// the lake's water.
/// </summary>
public static class CourseDressing
{
    public static readonly SurfaceShader WaterShader = new("Water/Waves", SurfaceKind.Water,
        new Dictionary<string, string> { [WaterWaveScroll.ModeTag] = "Simple" });

    public static void Add(Scene scene, CourseData data, Transform bike)
    {
        var terrain = scene.Find("Terrain");
        if (terrain != null && data.Details != null)
        {
            terrain.Add(new TerrainDetail { Shapes = data.Details.Shapes, Patches = data.Details.Patches, Density = scene.Engine.Quality.Settings.DetailDensity });
            terrain.Add(new terraindetail()); // the stored quality sets the density, as the settings board does
        }

        // The wind blows across the course's main direction; the parent is where a quality switch hangs.
        var windZone = scene.CreateObject("windZone");
        var wind = scene.CreateObject("wind", windZone.Transform);
        wind.Transform.LocalRotation = Rotations.FromEuler(0, data.Road.YawAt(0) + 70, 0);
        wind.Add(new WindZone { Strength = data.Level.Weather == Weather.Rain ? 0.5f : 0.3f });
        windZone.Add(new windzonee()); // no wind on low

        var weather = data.Level.Weather;
        if (weather is Weather.Rain or Weather.Snow)
        {
            var (mesh, material) = Precipitation.For(weather);
            var rain = scene.CreateObject(weather == Weather.Snow ? "snow" : "rain");
            rain.Transform.Position = bike.Position + Vector3.UnitY * yagmurTakip.Above;
            rain.Add(new MeshRenderer { Mesh = mesh, Material = material, CastShadow = false });
            rain.Add(new yagmurTakip { RigidBikes = bike });
        }

        if (data.Look.LampStrength > 0)
        {
            // On the handlebar, tipped down so the pool of light lies on the road ahead.
            var lamp = scene.CreateObject("bikeLamp", bike);
            lamp.Transform.LocalPosition = new Vector3(0, 1.05f, 0.6f);
            lamp.Transform.LocalRotation = Rotations.FromEuler(4, 0, 0);
            lamp.Add(new SpotLight());
        }

        if (data.Lake is Lake lake)
        {
            var water = scene.CreateObject("water");
            water.Transform.Position = new Vector3(lake.Centre.X, lake.Level, lake.Centre.Y);
            var material = new Material(Rgba.Hex(0x2E5A6B)) { Shader = WaterShader, Texture = SurfaceTextures.Waves };
            material.SetVector(WaterWaveScroll.WaveSpeed, new Vector4(1.6f, 0.9f, -1.1f, 1.4f));
            material.SetFloat(WaterWaveScroll.WaveScale, 0.6f);
            water.Add(new MeshRenderer { Mesh = Disc(lake.Radius + Lake.Bank * 0.3f), Material = material, CastShadow = false, Static = true });
            water.Add(new WaterWaveScroll());
        }

    }

    static Mesh Disc(float radius)
    {
        const int Sides = 40;
        var b = new MeshBuilder();
        int c = b.Vertex(Vector3.Zero, Vector3.UnitY, Rgba.White);
        for (int k = 0; k < Sides; k++)
        {
            float a = k * 2 * MathF.PI / Sides;
            b.Vertex(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), Vector3.UnitY, Rgba.White);
        }
        // Clockwise seen from above.
        for (int k = 0; k < Sides; k++) b.Triangle(c, 1 + k, 1 + (k + 1) % Sides);
        return b.Build("water");
    }
}
