/*
 * Steps through the riders on a tap: Step moves the index, has Dress put that material on the body
 * parts, copies the index to the opposite arrow, and updates the price tag and the AdamAl buy
 * button. Before the first frame, the stored rider's material is put on instead.
 */
using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Shop;

/// <summary>One arrow of the rider carousel: dresses the shop's rider as the rider on show and points the buy button at him.</summary>
public sealed class adamSec : Component
{
    public Material[] mat = Array.Empty<Material>();
    public bool sag = true;
    public int deger;
    public Transform[] Adam = Array.Empty<Transform>();
    public Transform? diger;
    public int[] Para = Array.Empty<int>();
    public TextMesh? ParaText;
    public Transform? SatinAlButton;

    protected override void BeforeFirstFrame()
    {
        int chosen = Prefs.GetInt(PrefKeys.SelectedRider);
        // A stored index outside mat is ignored, leaving the parts as they are.
        if (chosen >= 0 && chosen < mat.Length) Dress(chosen);
    }

    protected override void Tapped() => Step();

    public void Step()
    {
        if (mat.Length == 0) return;
        deger = PisikletSec.CarouselStep(deger, mat.Length, sag);
        Dress(deger);
        // Each arrow keeps its own deger, so this copy lets the next tap on either one continue
        // from this rider.
        var other = diger?.Object.GetComponent<adamSec>();
        if (other != null) other.deger = deger;
        ParaText?.Transform.Parent?.Object.SetActive(Prefs.GetInt(PrefKeys.Rider(deger)) != 1);
        int price = deger < Para.Length ? Para[deger] : 0;
        if (ParaText != null) ParaText.Text = price.ToString(CultureInfo.InvariantCulture);
        var buy = SatinAlButton?.Object.GetComponent<AdamAl>();
        if (buy != null) { buy.deger = deger; buy.Para = price; }
    }

    /// <summary>
    /// The index must lie within mat; null parts and those without a MeshRenderer are skipped.
    /// </summary>
    void Dress(int index)
    {
        foreach (var part in Adam)
        {
            var r = part?.Object.GetComponent<MeshRenderer>();
            if (r != null) r.Material = mat[index];
        }
    }
}
