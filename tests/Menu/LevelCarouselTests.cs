/*
 * Tests the menu's level picker: two arrows that move a shared index, the picture that starts a
 * level, and the padlock that sells it. Rig builds a small scene with the parts wired together and
 * returns them in a Picker. A test then taps or steps an arrow and reads the index, picture,
 * price, padlock and weather previews that follow from it. Which levels are open and how many
 * coins there are come from the engine's preferences, which a purchase changes.
 */
using PedalPeak.Menu;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Startup;

namespace PedalPeak.Tests.Menu;

public class LevelCarouselTests
{
    /// <summary>
    /// The parts a test needs to reach. E is null while the scene is being built, since the engine
    /// does not exist for the caller until Start returns; Rig fills it in at the end.
    /// </summary>
    sealed record Picker(Engine E, singleSagsol Next, singleSagsol Previous, satinAl Padlock, Basla Button, SceneObject Tag, SceneObject[] Weather);

    /// <summary>A carousel of <paramref name="count"/> levels priced 100 × index, shown at <paramref name="shown"/>.</summary>
    static Picker Rig(int count, int shown = 0, int money = 3000, params int[] open)
    {
        Picker p = null!;
        var e = TestEngine.Start(s =>
        {
            var pictures = Enumerable.Range(0, count).Select(_ => new Material()).ToArray();
            var prices = Enumerable.Range(0, count).Select(i => 100 * i).ToArray();
            var picture = s.CreateObject("Basla");
            picture.Add(new MeshRenderer { Material = pictures[0] });
            var padlock = s.CreateObject("Lock");
            padlock.Add(new AudioSource());
            var buy = padlock.Add(new satinAl { Sound = s.CreateObject("section").Add(new AudioSource()) });
            var button = picture.Add(new Basla { Level = 2, Lock = padlock });
            var tag = s.CreateObject("LevelPara");
            s.CreateObject("price", tag.Transform).Add(new TextMesh());
            var weather = new[] { "Gunesli", "Gace", "Yagmurlu", "Karli" }.Select(n => s.CreateObject(n)).ToArray();
            foreach (var w in weather[1..]) w.SetActive(false);   // the scene opens on a sunny level
            var position = s.CreateObject("position").Add(new TextMesh());
            singleSagsol Arrow(string name, bool right)
            {
                var o = s.CreateObject(name);
                o.Add(new AudioSource());
                return o.Add(new singleSagsol
                {
                    sag = right, sayi = shown, Sİngle = picture.Transform, leveller = pictures, paralar = prices, LevelPara = tag.Transform,
                    pro = position, Lock = padlock, Gunesli = weather[0], Gace = weather[1], Yagmurlu = weather[2], Karli = weather[3],
                });
            }
            var next = Arrow("levelNext", true);
            var previous = Arrow("levelPrev", false);
            // Each arrow holds its own copy of the index, so it needs the other one to pass a
            // change on. Without this link the two would drift apart after a tap.
            next.Diger = previous.Transform;
            previous.Diger = next.Transform;
            p = new Picker(null!, next, previous, buy, button, tag, weather);
        });
        // The save is filled after the scene is built and before the first step, so that step can
        // already show the right coins and locks.
        e.Prefs.SetInt(PrefKeys.Money, money);
        foreach (var n in open) e.Prefs.SetInt(PrefKeys.Level(n), 1);
        e.Step();
        return p with { E = e };
    }

    [Theory]
    [InlineData(21, 20, true, 2)]     // past the last lands on the third level
    [InlineData(21, 0, false, 20)]    // before the first is the last
    [InlineData(19, 18, true, 2)]
    [InlineData(19, 5, true, 6)]
    [InlineData(19, 5, false, 4)]
    public void Arrows_step_wrap_and_keep_each_other_in_step(int count, int from, bool next, int to)
    {
        var p = Rig(count, from);
        var arrow = next ? p.Next : p.Previous;
        p.E.Ui.RaiseTapped(arrow.Object);
        Assert.True(arrow.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal((to, to), (p.Next.sayi, p.Previous.sayi));
        // Three numberings meet here. Index 2 reads "3/21" in the counter and sets the button's
        // Level to 4, which is the index plus 2, as the rig's index 0 goes with Level 2.
        Assert.Equal(to + 2, p.Button.Level);
        Assert.Same(p.Next.leveller[to], p.Button.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal($"{to + 1}/{count}", p.Next.pro!.Text);
    }

    [Theory]
    // shown index after a next tap, levels open in the save → padlock and tag shown, weather (0 sun, 1 night, 2 rain, 3 snow)
    [InlineData(1, 0, new int[0], false, 0)]        // back to index 0: open even with no Level1 key
    [InlineData(0, 1, new int[0], true, 0)]
    [InlineData(1, 2, new[] { 3 }, false, 1)]       // bought before
    [InlineData(2, 3, new int[0], true, 2)]
    [InlineData(3, 4, new int[0], true, 3)]
    [InlineData(17, 18, new int[0], true, 3)]
    [InlineData(18, 19, new int[0], true, 0)]
    public void The_level_on_show_has_its_lock_price_and_weather(int from, int shown, int[] open, bool locked, int weather)
    {
        var p = Rig(21, from, 3000, open);
        (shown < from ? p.Previous : p.Next).Step();
        Assert.Equal(shown, p.Next.sayi);
        Assert.Equal((locked, locked), (p.Padlock.Object.ActiveSelf, p.Tag.ActiveSelf));
        // The price text is written for an open level too, although its tag is hidden.
        Assert.Equal((100 * shown).ToString(), p.Tag.Transform.GetChild(0).Object.GetComponent<TextMesh>()!.Text);
        // The padlock's own index and price are compared just for locked levels, where a tap on it
        // could buy.
        if (locked) Assert.Equal((shown, 100 * shown), (p.Padlock.a, p.Padlock.money));
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k == weather), p.Weather.Select(w => w.ActiveSelf));
    }

    [Fact]
    public void Levels_past_the_weather_table_leave_the_previews_as_they_were()
    {
        var p = Rig(23, 20);
        // With 23 levels the arrow goes from 20 to 21 instead of wrapping, and the sunny preview
        // set up by the rig has to stay.
        p.Next.Step();   // index 21: no entry
        Assert.Equal(new[] { true, false, false, false }, p.Weather.Select(w => w.ActiveSelf));
        Assert.Null(singleSagsol.Preview(21));
    }

    [Theory]
    [InlineData(300, true, 0)]      // exactly the price is enough
    [InlineData(299, false, 299)]
    public void The_padlock_buys_the_level_when_the_coins_reach_its_price(int money, bool bought, int moneyAfter)
    {
        var p = Rig(21, 2, money);
        p.Next.Step();                          // level 4, 300 coins
        // Index 3 costs 100 × 3 = 300 and is saved under "Level4". With 300 coins the key becomes
        // 1 and 0 coins are left; with 299 nothing is taken and the padlock stays.
        p.E.Ui.RaiseTapped(p.Padlock.Object);
        // The sound plays for a refused purchase as well as for a successful one.
        Assert.True(p.Padlock.Sound!.IsPlaying);
        Assert.Equal((bought ? 1 : 0, moneyAfter, !bought), (p.E.Prefs.GetInt("Level4"), p.E.Prefs.GetInt("money"), p.Padlock.Object.ActiveSelf));

        // Browsing away and back shows it as the save has it.
        p.Next.Step();
        p.Previous.Step();
        Assert.Equal(!bought, p.Padlock.Object.ActiveSelf);
    }
}
