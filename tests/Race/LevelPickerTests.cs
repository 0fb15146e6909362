/*
 * Tests the level picker: browsing, unlocking with coins, and loading the chosen level. Picker
 * builds the picker's scene at index 3 with empty scenes 4 to 7 as load targets, and returns the
 * widgets the checks read. Tests call Sag, Sol, KilitAc and Yukle as the buttons would; a load
 * shows only after the next engine step. Levels are numbered from 1 in the save keys but from 0 in
 * deger, which also indexes the prices.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;

namespace PedalPeak.Tests.Race;

public class LevelPickerTests
{
    const int Levels = 5;
    static readonly int[] Prices = { 0, 400, 600, 800, 1000 };

    static (Engine E, levelSon Picker, UiImage Picture, UiText Position, UiText Price) Picker(int shown, int money, params int[] open) =>
        Picker(null, shown, money, open);

    /// <summary>
    /// Takes the save to run on, the index shown first, the coins, and the one-based numbers of
    /// levels already open. Coins and open levels are written before the scene is activated, so the
    /// picker finds them when it starts.
    /// </summary>
    static (Engine E, levelSon Picker, UiImage Picture, UiText Position, UiText Price) Picker(PreferenceStore? save, int shown, int money, params int[] open)
    {
        levelSon p = null!; UiImage pic = null!; UiText pos = null!, price = null!;
        var scenes = new SceneList();
        scenes.Add(3, () => new TestEngine.LambdaScene("s3", s =>
        {
            var canvas = s.Canvas("canvas");
            pic = canvas.Panel("Tiklanacak", Anchor.Center, default, new(192, 108), Rgba.White).Get<UiImage>();
            pos = canvas.Label("text", "", Anchor.Top, default, new(100, 40)).Get<UiText>();
            price = canvas.Label("dollar", "", Anchor.Bottom, default, new(100, 40)).Get<UiText>();
            var pictures = Enumerable.Range(0, Levels).Select(_ => new Texture(1, 1, new[] { Rgba.White })).ToArray();
            p = canvas.Panel("lock", Anchor.Center, default, new(192, 108), Rgba.Black).Add(new levelSon
            {
                deger = shown, image = pictures, Tiklanacak = pic, text = pos, dollar = price, leveldeger = Prices,
            });
        }));
        // The copy k is needed because the lambdas run later: they would share the loop variable
        // and name each scene after its final value, 8.
        for (int i = 4; i <= 7; i++) { int k = i; scenes.Add(k, () => new TestEngine.LambdaScene("s" + k, _ => { })); }
        var e = TestEngine.For(scenes, save, ads: AdService.AdMode.On);
        e.Prefs.SetInt("money", money);
        foreach (var n in open) e.Prefs.SetInt("Level" + n, 1);
        e.ActivateNow(3);
        e.Step();
        return (e, p, pic, pos, price);
    }

    /// <summary>
    /// With five levels, 4 + 1 wraps to 0 and 0 - 1 wraps to 4. The lock is the picker's own
    /// object, so it being active means the level is locked.
    /// </summary>
    [Theory]
    [InlineData(4, true, 0, "1/5", "  0", false)]     // next from the last wraps to the first, shown open
    [InlineData(0, false, 4, "5/5", "1000", true)]    // previous from the first wraps to the last
    [InlineData(1, true, 2, "3/5", "  600", false)]   // level 3 is open in this save
    public void Browsing_wraps_around_and_shows_picture_position_price_and_lock(int from, bool next, int to, string position, string price, bool locked)
    {
        var (e, picker, picture, pos, dollar) = Picker(from, 3000, 3);
        if (next) picker.Sag(); else picker.Sol();
        Assert.Equal(to, picker.deger);
        Assert.Same(picker.image[to], picture.Texture);
        Assert.Equal((position, price, locked), (pos.Text, dollar.Text, picker.Object.ActiveSelf));
    }

    /// <summary>
    /// 800 coins do not buy a level priced at 800; 801 do, and leave 1.
    /// </summary>
    [Theory]
    [InlineData(800, false, 800)]   // the balance must be above the price
    [InlineData(801, true, 1)]
    public void Unlocking_needs_more_coins_than_the_price_and_then_the_level_loads(int money, bool unlocked, int moneyAfter)
    {
        var (e, picker, _, _, _) = Picker(2, money);
        picker.Sag();                               // level 4, 800 coins
        picker.Yukle();
        // The step gives a load the chance to happen, so staying in scene 3 shows that it was
        // refused.
        e.Step();
        Assert.Equal(3, e.ActiveScene.BuildIndex);  // locked: no load

        picker.KilitAc();
        Assert.Equal((unlocked ? 1 : 0, moneyAfter, !unlocked), (e.Prefs.GetInt("Level4"), e.Prefs.GetInt("money"), picker.Object.ActiveSelf));

        e.Clock.Scale = 0.4f;                       // slow motion still running at the finish
        // Called twice to show that a second tap before the load does no harm: level 4 still ends
        // in scene 6. A load also sets the clock back to normal speed, while a refused one leaves
        // the 0.4 alone.
        picker.Yukle();
        picker.Yukle();
        e.Step();
        Assert.Equal((unlocked ? 6 : 3, unlocked ? 1f : 0.4f), (e.ActiveScene.BuildIndex, e.Clock.Scale));
    }

    [Fact]
    public void A_level_the_other_game_on_the_save_left_too_few_coins_for_stays_locked_and_does_not_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedal-peak-unlock-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var save = PreferenceStore.Open(dir, _ => { });
            var (e, picker, _, _, _) = Picker(save, 2, 1000);
            picker.Sag();                                   // level 4, 800 coins: this game still shows 1000
            // A second store on the same folder spends 900 coins and is closed before the unlock.
            // The picker's 1000 would cover the price, but only 100 are left on disk.
            using (var other = PreferenceStore.Open(dir, _ => { })) other.AddInt("money", -900);

            picker.KilitAc();
            picker.Yukle();
            e.Step();
            // The unlock must go by the shared balance: no level, no coins taken from the
            // remaining 100, lock still shown, and no scene change.
            Assert.Equal((0, 100, true, 3), (save.GetInt("Level4"), save.GetInt("money"), picker.Object.ActiveSelf, e.ActiveScene.BuildIndex));
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }
}
