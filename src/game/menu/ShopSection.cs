/*
 * Builds the shop stall with its two displays, a bike and a rider, and connects the controls that
 * browse and buy. Each display has a pair of arrows, a price tag, a name and a buy button, all
 * starting from the first catalogue entry. The arrows of a pair share the same targets, so the
 * objects shown, the price text and the buy button must exist before the arrows are wired.
 * PriceTag and BuyButton make the repeated pieces, and ShowBike draws a standing bike that the
 * two-player section uses as well.
 */
using PedalPeak.Shop;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// The shop: a stall with the race bike on a turntable and a rider standing beside it, each with its two arrows,
/// its name, its price tag and its buy button.
/// </summary>
public static class ShopSection
{
    /// <summary>
    /// Paint and RiderParts are the very objects the arrows were given, so the caller can reach
    /// what is on display without searching the scene.
    /// </summary>
    public sealed record Parts(PisikletSec ColourNext, PisikletSec ColourPrevious, adamSec RiderNext, adamSec RiderPrevious,
        AdamAl BuyColour, AdamAl BuyRider, Material Paint, Transform[] RiderParts);

    const float Width = 7f, Depth = 2.6f, Deck = 0.21f;
    /// <summary>
    /// The middle of each display. Its arrows, tag, button and name are placed as offsets from
    /// here, so changing one value moves a whole display: the bike's arrows stand at -1.7 ± 1.3,
    /// which is -0.4 and -3.0.
    /// </summary>
    const float BikeX = -1.7f, RiderX = 1.9f;

    public static Parts Build(SceneObject section, MenuLabels labels)
    {
        section.Drawn("stall", Vector3.Zero, MenuProps.Stall(Width, Depth));
        section.Drawn("shopSign", new Vector3(0, 2.72f, Depth - 0.12f), MenuProps.Plate(new Vector2(1.8f, 0.6f), Palette.Accent, MenuProps.DarkWood));
        labels.shop2 = section.Text("label_shop", new Vector3(0, 2.72f, Depth - 0.2f), "商店", 0.38f);

        // The bike on its turntable, painted with the material the colour arrows set.
        var table = section.Drawn("turntable", new Vector3(BikeX, Deck, 1.1f), MenuProps.Turntable(1.0f));
        table.Add(new Turntable());
        // This one material goes to the bike's frame, to both colour arrows and into Parts. Giving
        // any of them a material of its own would cut the arrows off from the bike on show.
        var paint = new Material(ShopCatalog.Paints[0].Colour);
        var bike = table.Child("shopBike", new Vector3(0, 0.1f, 0));
        // The bike is modelled along z, so a quarter turn shows it from the side. It hangs under
        // the turntable and is carried along when the table turns.
        bike.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
        bike.Transform.LocalScale = new Vector3(1.25f);
        ShowBike(bike, paint);
        bike.Add(new ShadowPlane());

        // The rider stands facing the camera, arms at his sides.
        var riders = ShopCatalog.RiderMaterials();
        var carrier = section.Child("shopRider", new Vector3(RiderX, Deck + 0.97f, 1.1f));
        carrier.Transform.LocalRotation = Rotations.FromEuler(0, 180, 0);
        var rig = RiderBuilder.Build(section.Scene, carrier.Transform, riders[0]);

        // Tags and buy buttons are filled from entry 0, the same entry the paint and the rider
        // start with, so price and goods agree before an arrow is used.
        var colourPrice = PriceTag(section, "colorPrice", new Vector3(BikeX - 0.75f, 0.45f, -0.3f), ShopCatalog.Paints[0].Price);
        var riderPrice = PriceTag(section, "riderPrice", new Vector3(RiderX - 0.75f, 0.45f, -0.3f), ShopCatalog.Riders[0].Price);
        var buyColour = BuyButton(section, "buyColor", new Vector3(BikeX + 0.65f, 0.45f, -0.3f), true, ShopCatalog.Paints[0].Price);
        var buyRider = BuyButton(section, "buyRider", new Vector3(RiderX + 0.65f, 0.45f, -0.3f), false, ShopCatalog.Riders[0].Price);
        // Relies on Plate naming its caption child "text", as BuyButton does too; under another
        // name Find would give null and building the menu would throw.
        labels.buy = buyColour.Transform.Find("text")!.Object.GetComponent<TextMesh>();
        labels.buy2 = buyRider.Transform.Find("text")!.Object.GetComponent<TextMesh>();

        var colourNext = section.Arrow("colorNext", new Vector3(BikeX + 1.3f, 0.95f, 0.2f), 0.6f, MenuBuild.Light, true, click: false).Add(new PisikletSec { sag = true });
        var colourPrevious = section.Arrow("colorPrev", new Vector3(BikeX - 1.3f, 0.95f, 0.2f), 0.6f, MenuBuild.Light, false, click: false).Add(new PisikletSec { sag = false });
        // Both directions get identical data and targets and differ only in sag, set when they
        // were made. A value given to one arrow alone would make the result depend on which way
        // the player browses.
        foreach (var arrow in new[] { colourNext, colourPrevious })
        {
            arrow.col = ShopCatalog.PaintColours();
            arrow.Para = ShopCatalog.PaintPrices();
            arrow.mat = paint;
            arrow.text = colourPrice;
            arrow.SatinAlButton = buyColour.Transform;
        }
        // The partners can be linked only once both arrows exist, which is why this is not part of
        // their creation.
        colourNext.Diger = colourPrevious.Transform;
        colourPrevious.Diger = colourNext.Transform;

        var riderNext = section.Arrow("riderNext", new Vector3(RiderX + 1.15f, 1.15f, 0.2f), 0.6f, MenuBuild.Light, true, click: false).Add(new adamSec { sag = true });
        var riderPrevious = section.Arrow("riderPrev", new Vector3(RiderX - 1.15f, 1.15f, 0.2f), 0.6f, MenuBuild.Light, false, click: false).Add(new adamSec { sag = false });
        foreach (var arrow in new[] { riderNext, riderPrevious })
        {
            // Unlike the bike, which keeps one material that changes, the rider has a ready
            // material per catalogue entry, and Adam names the parts that wear it.
            arrow.mat = riders;
            arrow.Para = ShopCatalog.RiderPrices();
            arrow.Adam = rig.Jersey;
            arrow.ParaText = riderPrice;
            arrow.SatinAlButton = buyRider.Transform;
        }
        riderNext.diger = riderPrevious.Transform;
        riderPrevious.diger = riderNext.Transform;

        var colourName = section.Text("colorName", new Vector3(BikeX, 1.8f, 0.3f), "", 0.2f, Palette.Ink);
        // The name starts empty and is left to CarouselCaption, which is handed just the "next"
        // arrow of the pair. Names keeps the catalogue's order, so an index into it means the same
        // entry as in the catalogue.
        section.Add(new CarouselCaption { Colours = colourNext, Names = ShopCatalog.Paints.Select(p => p.Name).ToArray(), Text = colourName });
        var riderName = section.Text("riderName", new Vector3(RiderX - 0.3f, 2.25f, 0.3f), "", 0.2f, Palette.Ink);
        section.Add(new CarouselCaption { Riders = riderNext, Names = ShopCatalog.Riders.Select(r => r.Name).ToArray(), Text = riderName });

        section.BackPlate(new Vector3(-2.55f, 2.3f, Depth - 0.2f));
        return new Parts(colourNext, colourPrevious, riderNext, riderPrevious, buyColour, buyRider, paint, rig.Jersey);
    }

    /// <summary>A price tag: a coin and, as its child, the price text (the arrows hide the tag of an owned item).</summary>
    static TextMesh PriceTag(SceneObject section, string name, Vector3 at, int price)
    {
        var tag = section.Child(name, at);
        tag.Drawn("coin", new Vector3(-0.3f, 0, 0), MenuProps.Coin(0.14f));
        // The invariant culture keeps the price's characters the same whatever the system's
        // regional settings. Left alignment lets a longer price grow away from the coin.
        return tag.Text("text", new Vector3(-0.1f, 0, 0), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.28f, Palette.Gold, align: -1);
    }

    static AdamAl BuyButton(SceneObject section, string name, Vector3 at, bool colour, int price)
    {
        var plate = section.Plate(name, at, new Vector2(1.2f, 0.44f), Palette.Go, "购买", 0.24f, click: false);
        var caption = plate.Transform.Find("text")!;
        // Moved right of the middle to make room for the coin at -0.38. With a width limit of 0.8
        // the caption stays between -0.25 and 0.55, inside the plate's half width of 0.6.
        caption.LocalPosition = new Vector3(0.15f, 0, -0.07f);
        caption.Object.GetComponent<TextMesh>()!.MaxWidth = 0.8f; // beside the coin
        var dollar = plate.Drawn("Dollar", new Vector3(-0.38f, 0, -0.07f), MenuProps.Coin(0.12f));
        // BisikletRengi tells the two uses apart: true for the bike's paint, false for the rider.
        // Para is only the starting price, that of the first entry.
        return plate.Add(new AdamAl { BisikletRengi = colour, Para = price, Dollar = dollar.Transform });
    }

    /// <summary>The race bike's parts, standing still: painted frame, fittings, wheels, fork and handlebar.</summary>
    public static void ShowBike(SceneObject bike, Material paint)
    {
        // The measurements come from BikeFactory, so a change to the bike's geometry there shows
        // here too. Only the frame tubes take the paint passed in; the other parts are drawn
        // without it.
        var g = BikeFactory.Geometry;
        bike.Drawn("frame", Vector3.Zero, BikeMeshes.PaintedTubes(g), paint);
        bike.Drawn("frameFittings", Vector3.Zero, BikeMeshes.FrameFittings(g));
        var wheel = BikeMeshes.Wheel(BikeFactory.WheelRadius);
        bike.Drawn("wheel_front", g.FrontAxle, wheel);
        bike.Drawn("wheel_rear", g.RearAxle, wheel);
        // The handlebar is placed at the steering pivot, so its end points are given relative to
        // it by subtracting pivot. The frame and fork sit at the bike's origin and take their
        // points as they are; mixing the two would shift a part by the pivot's offset.
        var pivot = new Vector3(0, BikeFactory.SteeringPivotHeight, BikeFactory.FrontAxleZ);
        bike.Drawn("handlebar", pivot, BikeMeshes.Handlebar(g.HeadTop - pivot, BikeFactory.BarPosition - pivot, 0.32f));
        bike.Drawn("fork", Vector3.Zero, BikeMeshes.Fork(g.FrontAxle, g.HeadBottom));
    }
}
