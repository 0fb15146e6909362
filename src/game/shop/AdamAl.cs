using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Shop;

/// <summary>
/// Buy button of a shop carousel: selects the item on show when it is owned, else buys it when the coins are
/// more than its price (an equal balance is not enough) and selects it.
/// </summary>
public sealed class AdamAl : Component
{
    public int deger;
    public int Para;
    public bool BisikletRengi;
    public Transform? Dollar;

    string OwnedKey => BisikletRengi ? PrefKeys.Colour(deger) : PrefKeys.Rider(deger);
    string SelectKey => BisikletRengi ? PrefKeys.SelectedColour : PrefKeys.SelectedRider;

    protected override void Tapped() => BuyOrSelect();

    public void BuyOrSelect()
    {
        bool owned = Prefs.GetInt(OwnedKey) == 1;
        if (owned) Prefs.SetInt(SelectKey, deger);
        int coins = Prefs.GetInt(PrefKeys.Money);
        if (coins <= Para) return;
        if (owned) return;
        if (!Purchase.Commit(Prefs, OwnedKey, Para, m => m > Para, SelectKey, deger)) return;
        Dollar?.Object.SetActive(false);
    }
}
