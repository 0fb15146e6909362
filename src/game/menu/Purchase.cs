using PedalPeak.Platform.Saves;

namespace PedalPeak.Menu;

/// <summary>Writes a purchase as one step: the item owned (and selected) and the new balance, all or none.</summary>
public static class Purchase
{
    public static void Commit(PreferenceStore prefs, string ownedKey, int moneyAfter, string? selectKey = null, int selected = 0)
    {
        prefs.Batch(() =>
        {
            prefs.SetInt(ownedKey, 1);
            if (selectKey != null) prefs.SetInt(selectKey, selected);
            prefs.SetInt(Startup.PrefKeys.Money, moneyAfter);
        });
    }
}
