using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Bike;

/// <summary>Dresses the race rider as the rider chosen in the shop.</summary>
public sealed class adamMat : Component
{
    /// <summary>One material per rider, in the shop's order.</summary>
    public Material[] mat = Array.Empty<Material>();

    /// <summary>The parts of the model that wear it.</summary>
    public Transform[] Adam = Array.Empty<Transform>();

    protected override void BeforeFirstFrame()
    {
        int n = Prefs.GetInt(PrefKeys.SelectedRider);
        if (n < 0 || n >= mat.Length) return;
        foreach (var part in Adam)
        {
            var r = part?.Object.GetComponent<MeshRenderer>();
            if (r != null) r.Material = mat[n];
        }
    }
}
