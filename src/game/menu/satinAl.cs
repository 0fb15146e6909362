using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Saved;
using PedalPeak.Shop;

namespace PedalPeak.Menu;

/// <summary>The padlock of a locked level: a tap buys the level when the coins reach its price.</summary>
public sealed class satinAl : Component
{
    public Transform? sagsol;

    /// <summary>Level index offered, from 0.</summary>
    public int a;

    /// <summary>Its price in coins.</summary>
    public int money;

    /// <summary>Where the padlock's sound plays; by default its own source, which a purchase cuts off as it hides.</summary>
    public AudioSource? Sound;

    /// <summary>The price tag under the padlock: a bought course shows no price.</summary>
    public Transform? PriceTag;

    protected override void Tapped()
    {
        (Sound ?? GetComponent<AudioSource>())?.Play();
        int coins = Prefs.GetInt(PrefKeys.Money);
        if (coins < money) return;
        if (!Purchase.Commit(Prefs, PrefKeys.Level(a + 1), money, m => m >= money)) return;
        Object.SetActive(false);
        PriceTag?.Object.SetActive(false);
    }
}
