using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>Vertex colours of one weather's course: ground, road and props.</summary>
public sealed record CoursePalette(
    Rgba Grass, Rgba DryGrass, Rgba Verge, Rgba Rock, Rgba Snow,
    Rgba Asphalt, Rgba EdgeLine, Rgba CentreLine,
    Rgba Trunk, Rgba Needles, Rgba Leaves, Rgba Stone, Rgba Wood, Rgba SignBoard, Rgba SignPost,
    bool SnowCover);

/// <summary>Sky, fog, sun and colours for each weather.</summary>
public static class WeatherStyle
{
    public static SceneLook Look(Weather weather) => weather switch
    {
        Weather.Cloudy => new SceneLook
        {
            SkyTop = Rgba.Hex(0x7F8FA3), SkyHorizon = Rgba.Hex(0xC9CFD6), FogColor = Rgba.Hex(0xC9CFD6), FogDensity = 0.0030f,
            SunDirection = Sun(-0.3f, -0.9f, 0.3f), SunColor = Rgba.Hex(0xB9BCC2), Ambient = Rgba.Hex(0x8C94A2),
            Sky = SkyKind.Overcast, SunDisc = Rgba.Clear,
        },
        // Grey, low and wet: no sun to cast shadows, a dark glossy road.
        Weather.Rain => new SceneLook
        {
            SkyTop = Rgba.Hex(0x3E464F), SkyHorizon = Rgba.Hex(0x7D858D), FogColor = Rgba.Hex(0x7A828A), FogDensity = 0.0055f,
            SunDirection = Sun(-0.2f, -0.95f, 0.25f), SunColor = Rgba.Hex(0x5E636B), Ambient = Rgba.Hex(0x8A929E),
            Sky = SkyKind.Overcast, SunDisc = Rgba.Clear, Wetness = 1f,
        },
        // Night: a moonlit dark-blue sky with stars; the bike's lamp and the lamp posts light the road.
        Weather.Dusk => new SceneLook
        {
            SkyTop = Rgba.Hex(0x03060F), SkyHorizon = Rgba.Hex(0x16203A), FogColor = Rgba.Hex(0x0F1628), FogDensity = 0.0050f,
            SunDirection = Sun(0.35f, -0.55f, 0.6f), SunColor = Rgba.Hex(0x46557A), Ambient = Rgba.Hex(0x252C42),
            Sky = SkyKind.Night, SunDisc = Rgba.Hex(0xE6EBF5), LampStrength = 1f,
        },
        // A low sun over snow, so every dip and ridge shows in light and blue shade.
        Weather.Snow => new SceneLook
        {
            SkyTop = Rgba.Hex(0x8FA4BC), SkyHorizon = Rgba.Hex(0xDCE3EA), FogColor = Rgba.Hex(0xD6DEE6), FogDensity = 0.0045f,
            SunDirection = Sun(-0.55f, -0.5f, 0.45f), SunColor = Rgba.Hex(0xC9C4BA), Ambient = Rgba.Hex(0x8A98B4),
            SunDisc = Rgba.Hex(0xFFF8EA),
        },
        _ => new SceneLook
        {
            SkyTop = Rgba.Hex(0x3F86D6), SkyHorizon = Rgba.Hex(0xBFD9F0), FogColor = Rgba.Hex(0xBFD9F0), FogDensity = 0.0020f,
            SunDirection = Sun(-0.4f, -0.8f, 0.35f), SunColor = Rgba.Hex(0xFFEDD2), Ambient = Rgba.Hex(0x6D7A92),
        },
    };

    public static CoursePalette Palette(Weather weather)
    {
        var summer = new CoursePalette(
            Grass: Rgba.Hex(0x5B8A38), DryGrass: Rgba.Hex(0x8E9A46), Verge: Rgba.Hex(0x8A7658), Rock: Rgba.Hex(0x7D7871), Snow: Rgba.Hex(0xF1F3F6),
            Asphalt: Rgba.Hex(0x45474B), EdgeLine: Rgba.Hex(0xE6E6DE), CentreLine: Rgba.Hex(0xE9CF62),
            Trunk: Rgba.Hex(0x6B4A30), Needles: Rgba.Hex(0x2F5A32), Leaves: Rgba.Hex(0x4F7F2E), Stone: Rgba.Hex(0x8A857D),
            Wood: Rgba.Hex(0x8B6A45), SignBoard: Rgba.Hex(0xF2F2EA), SignPost: Rgba.Hex(0x9A9EA3),
            SnowCover: false);
        return weather switch
        {
            Weather.Rain => summer with { Grass = Rgba.Hex(0x4A7A33), DryGrass = Rgba.Hex(0x66803C), Verge = Rgba.Hex(0x5E4F3C), Asphalt = Rgba.Hex(0x2C2E31) },
            Weather.Dusk => summer with { Grass = Rgba.Hex(0x557F3C), DryGrass = Rgba.Hex(0x7E8646) },
            Weather.Cloudy => summer with { Grass = Rgba.Hex(0x587F3E), DryGrass = Rgba.Hex(0x7D8A4A) },
            // Snow: a dark ploughed shoulder keeps the white edge lines apart from the white ground.
            Weather.Snow => summer with
            {
                Grass = Rgba.Hex(0xE9EDF2), DryGrass = Rgba.Hex(0xDCE3EC), Verge = Rgba.Hex(0x6E6660), Asphalt = Rgba.Hex(0x4A4C50),
                Rock = Rgba.Hex(0x6F6C69), Needles = Rgba.Hex(0x2E4E3A), Leaves = Rgba.Hex(0x5E6E52), SnowCover = true,
            },
            _ => summer,
        };
    }

    static Vector3 Sun(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z));
}
