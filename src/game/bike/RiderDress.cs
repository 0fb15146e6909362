using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Bike;

/// <summary>Dresses the parts of a rider model in the shop's chosen rider material, before the first frame.</summary>
public abstract class RiderDress : Component
{
    /// <summary>One material per rider, by rider number (the shop's order).</summary>
    public Material[] mat = Array.Empty<Material>();

    /// <summary>The parts of the model that wear it.</summary>
    public Transform[] Adam = Array.Empty<Transform>();

    /// <summary>The rider to wear instead of the stored one (the other rider in a two-player race).</summary>
    public int? Chosen;

    protected override void BeforeFirstFrame()
    {
        int n = Chosen ?? Prefs.GetInt(PrefKeys.SelectedRider);
        // A stored number this list doesn't have (a save from a bigger shop) leaves the model as built.
        if (n < 0 || n >= mat.Length) return;
        foreach (var part in Adam)
        {
            var r = part?.Object.GetComponent<MeshRenderer>();
            if (r != null) r.Material = mat[n];
        }
    }
}
