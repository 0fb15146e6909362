using PedalPeak.Platform.Saves;

namespace PedalPeak.Menu;

/// <summary>
/// Writes a purchase: the item owned (and selected), then the new balance. The item goes first so that a crash
/// between the writes can cost the player nothing.
/// </summary>
public static class Purchase
{
    public static void Commit(PreferenceStore prefs, string ownedKey, int moneyAfter, string? selectKey = null, int selected = 0)
    {
        prefs.SetInt(ownedKey, 1);
        if (selectKey != null) prefs.SetInt(selectKey, selected);
        prefs.SetInt(Startup.PrefKeys.Money, moneyAfter);
    }
}
