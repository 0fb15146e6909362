using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Shop;

/// <summary>
/// One arrow of the bike colour carousel: repaints the bike with the colour on show at once, bought or not, and
/// points the buy button at it. At start the paint takes the stored colour (this is how race bikes get theirs too).
/// </summary>
public sealed class PisikletSec : Component
{
    public bool sag;
    public Rgba[] col = Array.Empty<Rgba>();
    public Material? mat;
    public int deger;
    public Transform? Diger;
    public TextMesh? text;
    public int[] Para = Array.Empty<int>();
    public Transform? SatinAlButton;

    /// <summary>The colour to take at start instead of the stored one (the other rider's bike in a two-player race).</summary>
    public int? Chosen;

    protected override void BeforeFirstFrame()
    {
        int chosen = Chosen ?? Prefs.GetInt(PrefKeys.SelectedColour);
        if (mat != null && chosen >= 0 && chosen < col.Length) mat.Color = col[chosen];
    }

    protected override void Tapped() => Step();

    public void Step()
    {
        if (col.Length == 0) return;
        deger = CarouselStep(deger, col.Length, sag);
        text?.Transform.Parent?.Object.SetActive(Prefs.GetInt(PrefKeys.Colour(deger)) != 1);
        if (mat != null) mat.Color = col[deger];
        var other = Diger?.Object.GetComponent<PisikletSec>();
        if (other != null) other.deger = deger;
        int price = deger < Para.Length ? Para[deger] : 0;
        if (text != null) text.Text = price.ToString(CultureInfo.InvariantCulture);
        var buy = SatinAlButton?.Object.GetComponent<AdamAl>();
        if (buy != null) { buy.deger = deger; buy.Para = price; }
    }

    /// <summary>Right: next, wrapping to 0 after the last. Left: previous, wrapping to the last from 0.</summary>
    public static int CarouselStep(int index, int count, bool right) =>
        right ? (index < count - 1 ? index + 1 : 0) : (index == 0 ? count - 1 : index - 1);
}
