/*
 * Turns a weather value into two independent sets of fixed values: a scene look (sky, fog, sun,
 * ambient light) and a palette of vertex colours. Both lookups are pure switches that share no
 * state and build their result from constants on each call. RoadMeshBuilder bakes palette colours
 * into the mesh it builds, so a different palette shows on the road only after a rebuild.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Content;

/// <summary>Vertex colours of one weather's course: ground, road and props.</summary>
public sealed record CoursePalette(
    Rgba Grass, Rgba DryGrass, Rgba Verge, Rgba Rock, Rgba Snow,
    Rgba Asphalt, Rgba EdgeLine, Rgba CentreLine,
    Rgba Trunk, Rgba Needles, Rgba Leaves, Rgba Stone, Rgba Wood, Rgba SignBoard, Rgba SignPost,
    bool SnowCover);

/// <summary>Sky, fog, sun and colours for each weather.</summary>
public static class WeatherStyle
{
    /// <summary>
    /// Weathers without an arm of their own get the last look, which has the thinnest fog (0.0022,
    /// against 0.0048 in rain). Fog colour equals the horizon colour except at dusk and in snow, so
    /// keep the two in step when editing the other looks.
    /// </summary>
    public static SceneLook Look(Weather weather) => weather switch
    {
        Weather.Cloudy => new SceneLook
        {
            SkyTop = Rgba.Hex(0x7F8FA3), SkyHorizon = Rgba.Hex(0xC9CFD6), FogColor = Rgba.Hex(0xC9CFD6), FogDensity = 0.0030f,
            SunDirection = Sun(-0.3f, -0.9f, 0.3f), SunColor = Rgba.Hex(0xB9BCC2), Ambient = Rgba.Hex(0x8C94A2),
        },
        Weather.Rain => new SceneLook
        {
            SkyTop = Rgba.Hex(0x4F5864), SkyHorizon = Rgba.Hex(0x8D959E), FogColor = Rgba.Hex(0x8D959E), FogDensity = 0.0048f,
            SunDirection = Sun(-0.2f, -0.95f, 0.25f), SunColor = Rgba.Hex(0x7E848E), Ambient = Rgba.Hex(0x7A8290),
        },
        Weather.Dusk => new SceneLook
        {
            SkyTop = Rgba.Hex(0x1E2A55), SkyHorizon = Rgba.Hex(0xD98A5C), FogColor = Rgba.Hex(0xA8735E), FogDensity = 0.0030f,
            SunDirection = Sun(-0.85f, -0.22f, 0.48f), SunColor = Rgba.Hex(0xF4A065), Ambient = Rgba.Hex(0x50506E),
        },
        Weather.Snow => new SceneLook
        {
            SkyTop = Rgba.Hex(0x9FB0C3), SkyHorizon = Rgba.Hex(0xE2E7EC), FogColor = Rgba.Hex(0xDDE3E9), FogDensity = 0.0042f,
            SunDirection = Sun(-0.35f, -0.75f, 0.4f), SunColor = Rgba.Hex(0xD7DEE8), Ambient = Rgba.Hex(0x8E98AA),
        },
        _ => new SceneLook
        {
            SkyTop = Rgba.Hex(0x4A8FD8), SkyHorizon = Rgba.Hex(0xBFD9F0), FogColor = Rgba.Hex(0xBFD9F0), FogDensity = 0.0022f,
            SunDirection = Sun(-0.4f, -0.8f, 0.35f), SunColor = Rgba.Hex(0xFFF1DA), Ambient = Rgba.Hex(0x6A7890),
        },
    };

    /// <summary>
    /// An unlisted weather gets the summer colours here, matching the fallback in Look, so a new
    /// weather needs an arm in both methods.
    /// </summary>
    public static CoursePalette Palette(Weather weather)
    {
        // Holds the full set of colours; whatever a weather does not override, such as the edge
        // and centre lines, comes from here and changes for all of them.
        var summer = new CoursePalette(
            Grass: Rgba.Hex(0x5B8A38), DryGrass: Rgba.Hex(0x8E9A46), Verge: Rgba.Hex(0x8A7658), Rock: Rgba.Hex(0x7D7871), Snow: Rgba.Hex(0xF1F3F6),
            Asphalt: Rgba.Hex(0x45474B), EdgeLine: Rgba.Hex(0xE6E6DE), CentreLine: Rgba.Hex(0xE9CF62),
            Trunk: Rgba.Hex(0x6B4A30), Needles: Rgba.Hex(0x2F5A32), Leaves: Rgba.Hex(0x4F7F2E), Stone: Rgba.Hex(0x8A857D),
            Wood: Rgba.Hex(0x8B6A45), SignBoard: Rgba.Hex(0xF2F2EA), SignPost: Rgba.Hex(0x9A9EA3),
            SnowCover: false);
        // Each "with" copies summer and replaces only the named colours: dusk changes just the two
        // grasses, while snow alone also sets SnowCover.
        return weather switch
        {
            Weather.Rain => summer with { Grass = Rgba.Hex(0x4A7A33), DryGrass = Rgba.Hex(0x66803C), Verge = Rgba.Hex(0x6A5A44), Asphalt = Rgba.Hex(0x34363A) },
            Weather.Dusk => summer with { Grass = Rgba.Hex(0x557F3C), DryGrass = Rgba.Hex(0x7E8646) },
            Weather.Cloudy => summer with { Grass = Rgba.Hex(0x587F3E), DryGrass = Rgba.Hex(0x7D8A4A) },
            Weather.Snow => summer with
            {
                Grass = Rgba.Hex(0xE9EDF2), DryGrass = Rgba.Hex(0xD9E0E8), Verge = Rgba.Hex(0xB3ADA4), Asphalt = Rgba.Hex(0x505256),
                Needles = Rgba.Hex(0x2E4E3A), Leaves = Rgba.Hex(0x5E6E52), SnowCover = true,
            },
            _ => summer,
        };
    }

    /// <summary>
    /// Scales to unit length so the looks can give rough directions: (-0.4, -0.8, 0.35) has length
    /// about 0.96 and its Y becomes about -0.83. An all-zero direction would give NaN.
    /// </summary>
    static Vector3 Sun(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z));
}
