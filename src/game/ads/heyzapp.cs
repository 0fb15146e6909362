using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Saved;
using PedalPeak.Ui;

namespace PedalPeak.Ads;

/// <summary>
/// Coins, drinks and slow-motion offers, their purchase buttons and the continue panel's two choices.
/// The object created first handles every reward event; the others' registrations are refused.
/// </summary>
public sealed class heyzapp : Component
{
    public const string CoinsVideo = "1011", DrinksVideo = "1012", SlowVideo = "1013", ContinueVideo = "1014";
    public const int CoinsReward = 450, DrinksReward = 3, SlowReward = 3;
    public const int DrinkPrice = 100, SlowPrice = 50;
    public const string GotDrinksTip = "获得3瓶饮料", NotEnoughCoinsTip = "金币不足";

    /// <summary>0 coins, 1 drinks, 2 slow-motion charges.</summary>
    public int degerr;
    public bool isCan;
    public Transform? Zerbiktest;
    public Transform? ReklamPan;

    // The numbers whose registration this object won; only these are its to unregister.
    readonly List<string> _registered = new(4);

    protected override void Created()
    {
        Register(CoinsVideo, n => { if (n == CoinsVideo) ReWardComPlete1(); });
        Register(DrinksVideo, n => { if (n == DrinksVideo) ReWardComPlete2(); });
        Register(SlowVideo, n => { if (n == SlowVideo) ReWardComPlete3(); });
        Register(ContinueVideo, n => { if (n == ContinueVideo) complete(); });
    }

    void Register(string number, Action<string> handler)
    {
        if (Engine.Ads.RegisterReward(number, handler)) _registered.Add(number);
    }

    // A second offer in the scene was refused its numbers: going away must not take the first one's with it.
    protected override void Destroyed()
    {
        foreach (var number in _registered) Engine.Ads.UnregisterReward(number);
        _registered.Clear();
    }

    protected override void Tapped()
    {
        if (!isCan)
        {
            switch (degerr)
            {
                case 0: Engine.Ads.ShowRewardedVideo(CoinsVideo); break;
                case 1: Engine.Ads.ShowRewardedVideo(DrinksVideo); break;
                case 2: Engine.Ads.ShowRewardedVideo(SlowVideo); break;
            }
            return;
        }
        if (degerr == 1)
        {
            Add(PrefKeys.Drinks, DrinksReward);
            TipText.Instance?.ShowTip(GotDrinksTip, 2f);
            Object.SetActive(false);
        }
    }

    public void ReWardComPlete1() => Add(PrefKeys.Money, CoinsReward);
    public void ReWardComPlete2() => Add(PrefKeys.Drinks, DrinksReward);
    public void ReWardComPlete3() => Add(PrefKeys.Slow, SlowReward);

    public void BuyItem()
    {
        var (price, key) = degerr switch
        {
            1 => (DrinkPrice, PrefKeys.Drinks),
            2 => (SlowPrice, PrefKeys.Slow),
            _ => (0, ""),
        };
        if (price == 0) return;
        if (Prefs.GetInt(PrefKeys.Money) < price)
        {
            TipText.Instance?.ShowTip(NotEnoughCoinsTip, 2f);
            return;
        }
        // Price paid and item owned in one commit.
        Prefs.Batch(() =>
        {
            // Checked again against the disk: another game on the same save may have spent the coins.
            if (Prefs.GetInt(PrefKeys.Money) < price) return;
            Add(PrefKeys.Money, -price);
            Add(key, 1);
        });
    }

    public void ChecktenBasla()
    {
        Engine.Ads.ShowRewardedVideo(ContinueVideo);
        ReklamPan?.Object.SetActive(false);
    }

    public void complete()
    {
        Zerbiktest?.Object.GetComponent<ICheckpointRestart>()?.Restart();
        ReklamPan?.Object.SetActive(false);
    }

    public void Back()
    {
        Prefs.SetInt(PrefKeys.Check, 0);
        ReklamPan?.Object.SetActive(false);
        Zerbiktest?.Object.GetComponent<ICheckpointRestart>()?.Restart();
    }

    void Add(string key, int amount) => Prefs.AddInt(key, amount);
}
