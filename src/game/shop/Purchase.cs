using PedalPeak.Platform.Saves;
using PedalPeak.Saved;

namespace PedalPeak.Shop;

/// <summary>
/// Writes a purchase as one step: the price paid and the item owned (and selected), all or none. The balance
/// is checked again and the price taken off inside that step, against what is on disk: another game on the
/// same save may have spent or earned coins since this one last looked.
/// </summary>
public static class Purchase
{
    /// <summary>False (and nothing changed) when the balance on disk no longer passes <paramref name="affordable"/>.</summary>
    public static bool Commit(PreferenceStore prefs, string ownedKey, int price, Func<int, bool> affordable, string? selectKey = null, int selected = 0)
    {
        bool bought = false;
        prefs.Batch(() =>
        {
            if (!affordable(prefs.GetInt(PrefKeys.Money))) return;
            prefs.SetInt(ownedKey, 1);
            if (selectKey != null) prefs.SetInt(selectKey, selected);
            prefs.AddInt(PrefKeys.Money, -(long)price);
            bought = true;
        });
        return bought;
    }
}
