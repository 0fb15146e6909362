using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>The riders on offer: each is a jersey colour, a material shared by the animated rider and the ragdoll.</summary>
public static class RiderSkins
{
    public static readonly Rgba[] Jerseys =
    {
        Rgba.Hex(0x2F80ED), Rgba.Hex(0xE0453A), Rgba.Hex(0x27AE60), Rgba.Hex(0xF2C94C),
        Rgba.Hex(0x8E5BD9), Rgba.Hex(0xF2884A), Rgba.Hex(0x1E2A38), Rgba.Hex(0xEDEDED),
    };

    /// <summary>One material per rider, indexed by the rider number; made fresh for each scene.</summary>
    public static Material[] Materials()
    {
        var m = new Material[Jerseys.Length];
        for (int i = 0; i < m.Length; i++) m[i] = new Material(Jerseys[i]);
        return m;
    }
}
