using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Shop;

/// <summary>What the shop sells: bike paints and riders, each with a name and a price in coins.</summary>
public static class ShopCatalog
{
    public sealed record Paint(string Name, Rgba Colour, int Price);
    public sealed record Rider(string Name, int Price);

    public static readonly Paint[] Paints =
    {
        new("赛道红", BikeMeshes.FrameColor, 100),
        new("海洋蓝", Rgba.Hex(0x2F80ED), 400),
        new("森林绿", Rgba.Hex(0x27AE60), 600),
        new("阳光黄", Rgba.Hex(0xF2C94C), 800),
        new("午夜黑", Rgba.Hex(0x2A2D33), 1200),
        new("珍珠白", Rgba.Hex(0xEDEDE8), 1500),
        new("紫罗兰", Rgba.Hex(0x8E5BD9), 2000),
        new("日落橙", Rgba.Hex(0xF2884A), 2500),
    };

    /// <summary>One per jersey of <see cref="RiderSkins"/>, in its order.</summary>
    public static readonly Rider[] Riders =
    {
        new("蓝衫车手", 200),
        new("红衣冲刺手", 500),
        new("绿色登山王", 800),
        new("黄衫领骑", 1200),
        new("紫色旋风", 1600),
        new("橙色火焰", 2000),
        new("深夜骑士", 2600),
        new("雪山白影", 3200),
    };

    public static Rgba[] PaintColours() => Paints.Select(p => p.Colour).ToArray();
    public static int[] PaintPrices() => Paints.Select(p => p.Price).ToArray();
    public static int[] RiderPrices() => Riders.Select(r => r.Price).ToArray();

    /// <summary>One material per rider, made fresh for each scene.</summary>
    public static Material[] RiderMaterials() => RiderSkins.Materials()[..Riders.Length];
}
