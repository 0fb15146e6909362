using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>
/// The result screen's level picker, on the lock overlay of the picture: browse the levels with their pictures
/// and prices, unlock a locked one with coins, load an open one. The overlay is shown while the level is locked.
/// </summary>
public sealed class levelSon : Component
{
    /// <summary>Index of the level shown, from 0.</summary>
    public int deger;

    /// <summary>One picture per level offered.</summary>
    public Texture[] image = Array.Empty<Texture>();

    /// <summary>Shows the picture of the level shown.</summary>
    public UiImage? Tiklanacak;

    /// <summary>Position label, "3/19".</summary>
    public UiText? text;

    /// <summary>Price label.</summary>
    public UiText? dollar;

    /// <summary>Price in coins per level, same order as <see cref="image"/>.</summary>
    public int[] leveldeger = Array.Empty<int>();

    /// <summary>Loading still allowed.</summary>
    public bool once = true;

    /// <summary>Next level, wrapping from the last to the first.</summary>
    public void Sag()
    {
        if (image.Length == 0) return;
        deger = deger >= image.Length - 1 ? 0 : deger + 1;
        Refresh("  ");
    }

    /// <summary>Previous level, wrapping from the first to the last.</summary>
    public void Sol()
    {
        if (image.Length == 0) return;
        deger = deger <= 0 ? image.Length - 1 : deger - 1;
        Refresh("");
    }

    /// <summary>Opens the level shown when the balance is above its price.</summary>
    public void KilitAc()
    {
        int price = Price(deger);
        int money = Prefs.GetInt(PrefKeys.Money);
        if (!(price < money)) return;
        bool bought = false;
        Prefs.Batch(() =>
        {
            // Checked again against the disk: another game on the same save may have spent the coins.
            if (!(price < Prefs.GetInt(PrefKeys.Money))) return;
            Prefs.AddInt(PrefKeys.Money, -(long)price);
            Prefs.SetInt(PrefKeys.Level(deger + 1), 1);
            bought = true;
        });
        // The padlock goes only with the coins: a lock taken off unpaid would let the start button load the level.
        if (bought) Object.SetActive(false);
    }

    /// <summary>Starts the level shown when it is open, at normal speed; loads at most one scene.</summary>
    public void Yukle()
    {
        if (!once || Object.ActiveSelf) return;
        // Slow motion may still run when the result shows; the next race must not start slowed.
        Clock.Scale = 1;
        Engine.LoadScene(Scenes.SceneCatalog.SceneOfLevel(deger + 1));
        once = false;
    }

    /// <summary>Whether a level index is open. The first level always is, even in a save that lost its key.</summary>
    public static bool IsOpen(Platform.Saves.PreferenceStore prefs, int index) =>
        index == 0 || prefs.GetInt(PrefKeys.Level(index + 1)) == 1;

    int Price(int index) => index >= 0 && index < leveldeger.Length ? leveldeger[index] : 0;

    void Refresh(string pricePrefix)
    {
        if (Tiklanacak != null && deger < image.Length) Tiklanacak.Texture = image[deger];
        if (text != null) text.Text = PositionText(deger, image.Length);
        if (dollar != null) dollar.Text = pricePrefix + Price(deger).ToString(CultureInfo.InvariantCulture);
        Object.SetActive(!IsOpen(Prefs, deger));
    }

    public static string PositionText(int index, int count) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
}
