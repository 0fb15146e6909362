/*
 * Drives the shop's browse arrows and buy buttons through real taps in a small scene, then
 * compares prefs, paint, price texts and price tags. There are two parallel sides, colours
 * (PisikletSec) and riders (adamSec), and each has a pair of arrows that passes the shown item and
 * its price to an AdamAl buy button. Rig wires them together and starts the scene on a prepared
 * save, so a test only taps and reads. Browsing changes what is shown; only the buy button changes
 * the stored selection, the ownership and the money.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Shop;

namespace PedalPeak.Tests.Menu;

public class ShopTests
{
    /// <summary>
    /// Colours and Prices run in parallel by item index, and the riders use the same prices: item 1
    /// is green and costs 400, item 2 is blue and costs 900.
    /// </summary>
    static readonly Rgba[] Colours = { Rgba.Hex(0xFF0000), Rgba.Hex(0x00FF00), Rgba.Hex(0x0000FF) };
    static readonly int[] Prices = { 100, 400, 900 };

    sealed record Shop(Engine E, PisikletSec ColourNext, PisikletSec ColourPrevious, adamSec RiderNext, adamSec RiderPrevious,
        AdamAl BuyColour, AdamAl BuyRider, Material Paint, MeshRenderer RiderPart, TextMesh ColourPrice, TextMesh RiderPrice);

    /// <summary>
    /// The before callback runs after the money is stored and before the scene starts, which is the
    /// moment to add owned or selected items that the shop must see at its start.
    /// </summary>
    static Shop Rig(int money = 3000, Action<Engine>? before = null)
    {
        // The builder fills this in during activation with a null engine, and the real engine is
        // put into the copy that Rig returns.
        Shop shop = null!;
        var riders = Enumerable.Range(0, 3).Select(i => new Material(Colours[i])).ToArray();
        var scenes = new SceneList().Add(0, () => new TestEngine.LambdaScene("shop", s =>
        {
            // Both colour arrows paint this one material, so a test can read the result of either
            // from Paint.
            var paint = new Material(Rgba.White);
            var part = s.CreateObject("jersey").Add(new MeshRenderer());
            // Returns the text inside the tag object. Tests go up to its parent to see whether the
            // tag is showing.
            TextMesh Price(string name)
            {
                var tag = s.CreateObject(name);
                return s.CreateObject("text", tag.Transform).Add(new TextMesh());
            }
            var colourPrice = Price("colorPrice");
            var riderPrice = Price("riderPrice");
            // A button starts out with the price of item 0 (100); browsing then hands it the price
            // of the item shown, such as 400 for item 1.
            AdamAl Buy(string name, bool colour)
            {
                var o = s.CreateObject(name);
                var dollar = s.CreateObject("Dollar", o.Transform);
                return o.Add(new AdamAl { BisikletRengi = colour, Para = colour ? Prices[0] : Prices[0], Dollar = dollar.Transform });
            }
            var buyColour = Buy("buyColor", true);
            var buyRider = Buy("buyRider", false);
            PisikletSec Colour(string name, bool right) => s.CreateObject(name).Add(new PisikletSec
            {
                sag = right, col = Colours, mat = paint, text = colourPrice, Para = Prices, SatinAlButton = buyColour.Transform,
            });
            adamSec Rider(string name, bool right) => s.CreateObject(name).Add(new adamSec
            {
                sag = right, mat = riders, Adam = new[] { part.Transform }, ParaText = riderPrice, Para = Prices, SatinAlButton = buyRider.Transform,
            });
            // The two arrows of a pair refer to each other, so both must exist before they can be
            // linked. The link is what lets them share one position, which the browsing test
            // checks through deger.
            var cn = Colour("colorNext", true); var cp = Colour("colorPrev", false);
            cn.Diger = cp.Transform; cp.Diger = cn.Transform;
            var rn = Rider("riderNext", true); var rp = Rider("riderPrev", false);
            rn.diger = rp.Transform; rp.diger = rn.Transform;
            shop = new Shop(null!, cn, cp, rn, rp, buyColour, buyRider, paint, part, colourPrice, riderPrice);
        }));
        var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        e.Prefs.SetInt(PrefKeys.Money, money);
        before?.Invoke(e);
        e.ActivateNow(0);
        e.Step();
        return shop with { E = e };
    }

    /// <summary>
    /// Columns are the item count, the current index, whether the step goes right, and the index
    /// reached. With 3 items, right from 2 gives 0 and left from 0 gives 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 0, false, 2)]
    [InlineData(3, 1, false, 0)]
    [InlineData(8, 6, true, 7)]
    public void Carousel_steps_wrap_at_both_ends(int count, int from, bool right, int to) =>
        Assert.Equal(to, PisikletSec.CarouselStep(from, count, right));

    [Fact]
    public void Browsing_colours_repaints_the_bike_at_once_but_selects_nothing_and_start_shows_the_stored_colour()
    {
        var shop = Rig(before: e => e.Prefs.SetInt("secilenRenk", 2));
        Assert.Equal(Colours[2], shop.Paint.Color);            // the stored colour at start
        // Browsing counts from item 0 even though colour 2 is stored and painted. Counting from 2
        // would end these two taps at 0, not at 1.
        shop.E.Ui.RaiseTapped(shop.ColourPrevious.Object);      // 0 → 2
        shop.E.Ui.RaiseTapped(shop.ColourPrevious.Object);      // 2 → 1
        Assert.Equal(Colours[1], shop.Paint.Color);
        // Only the left arrow was tapped, yet both must stand at 1; otherwise a following tap on
        // the right arrow would step from an old position.
        Assert.Equal((1, 1), (shop.ColourNext.deger, shop.ColourPrevious.deger));
        Assert.Equal((1, 400, "400"), (shop.BuyColour.deger, shop.BuyColour.Para, shop.ColourPrice.Text));
        Assert.True(shop.ColourPrice.Transform.Parent!.Object.ActiveSelf);
        Assert.Equal(2, shop.E.Prefs.GetInt("secilenRenk"));
    }

    [Theory]
    [InlineData(true, 0, false)]     // a balance equal to the price buys nothing
    [InlineData(true, 1, true)]      // one coin more buys
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    public void Buying_needs_more_coins_than_the_price_and_then_owns_and_selects_the_item(bool colour, int extra, bool bought)
    {
        // The balance is given relative to the price of item 1: extra 0 means exactly 400, which
        // is not enough, and extra 1 means 401.
        var shop = Rig(money: 400 + extra);
        var next = colour ? (Component)shop.ColourNext : shop.RiderNext;
        shop.E.Ui.RaiseTapped(next.Object);                     // item 1, 400 coins
        var buy = colour ? shop.BuyColour : shop.BuyRider;
        shop.E.Ui.RaiseTapped(buy.Object);
        string owned = colour ? "bisikletRenk1" : "adam1", selected = colour ? "secilenRenk" : "acilanAdam";
        var p = shop.E.Prefs;
        // After a purchase 401 - 400 leaves 1, which is extra, and the Dollar object on the button
        // is hidden. After a refusal the balance is untouched, and the owned and selected keys
        // still read 0.
        Assert.Equal((bought ? 1 : 0, bought ? 1 : 0, bought ? extra : 400 + extra, !bought),
            (p.GetInt(owned), p.GetInt(selected), p.GetInt("money"), buy.Dollar!.Object.ActiveSelf));
        // Checks for the very same Material object, in the refused row as well: the rider is
        // dressed by browsing whether or not he is bought.
        if (!colour) Assert.Same(shop.RiderNext.mat[1], shop.RiderPart.Material);   // dressed on browsing

        // Coming back to a bought item: its price tag stays hidden.
        shop.E.Ui.RaiseTapped(next.Object);
        // The two taps go 1 → 2 → 1. Leaving the item and returning makes the arrows work out the
        // tag again from the stored ownership.
        shop.E.Ui.RaiseTapped((colour ? (Component)shop.ColourPrevious : shop.RiderPrevious).Object);
        var tag = (colour ? shop.ColourPrice : shop.RiderPrice).Transform.Parent!.Object;
        Assert.Equal(!bought, tag.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tapping_buy_on_an_owned_item_selects_it_and_costs_nothing(bool colour)
    {
        string owned = colour ? "bisikletRenk2" : "adam2", selected = colour ? "secilenRenk" : "acilanAdam";
        // 50 coins is below the lowest price and item 2 costs 900, so the selection can go through
        // only because the item is marked as owned. Unchanged money shows that nothing was
        // charged.
        var shop = Rig(money: 50, before: e => e.Prefs.SetInt(owned, 1));
        var previous = colour ? (Component)shop.ColourPrevious : shop.RiderPrevious;
        shop.E.Ui.RaiseTapped(previous.Object);                 // 0 → 2
        shop.E.Ui.RaiseTapped((colour ? shop.BuyColour : shop.BuyRider).Object);
        Assert.Equal((2, 50), (shop.E.Prefs.GetInt(selected), shop.E.Prefs.GetInt("money")));
    }
}
