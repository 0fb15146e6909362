using PedalPeak.Bike;
using PedalPeak.Platform.Saves;
using PedalPeak.Saved;
using PedalPeak.Shop;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The shop's choices a game tells the other in a room, so each draws the other's bike and rider as they were
/// bought: the paint and the rider, by number in the shop's order, one byte each. Whatever a peer sends is
/// checked: a number the shop doesn't have, or nothing at all (an older game), is the first of each.
/// </summary>
public readonly record struct RiderLooks(int Paint, int Rider)
{
    public static readonly RiderLooks Default = new(0, 0);

    public static int PaintCount => ShopCatalog.Paints.Length;
    public static int RiderCount => Math.Min(ShopCatalog.Riders.Length, RiderSkins.Jerseys.Length);

    /// <summary>This player's stored choices, as their own race dresses them.</summary>
    public static RiderLooks Own(PreferenceStore prefs) =>
        Checked(prefs.GetInt(PrefKeys.SelectedColour), prefs.GetInt(PrefKeys.SelectedRider));

    public byte[] ToBytes() => [(byte)Paint, (byte)Rider];

    /// <summary>The other game's bytes as this game can draw them.</summary>
    public static RiderLooks Read(ReadOnlySpan<byte> data) =>
        data.Length < 2 ? Default : Checked(data[0], data[1]);

    static RiderLooks Checked(int paint, int rider) => new(
        paint >= 0 && paint < PaintCount ? paint : Default.Paint,
        rider >= 0 && rider < RiderCount ? rider : Default.Rider);
}
