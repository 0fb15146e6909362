using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Bike;

/// <summary>Dresses a rider model (the ragdoll or the animated rider) in the chosen rider's jersey.</summary>
public sealed class adamRagdoll : Component
{
    /// <summary>One material per rider, by rider number.</summary>
    public Material[] mat = Array.Empty<Material>();

    /// <summary>The parts of the model that wear it.</summary>
    public Transform[] Adam = Array.Empty<Transform>();

    protected override void BeforeFirstFrame()
    {
        int n = Prefs.GetInt(PrefKeys.SelectedRider);
        // A stored number this list doesn't have (a save from a bigger shop) leaves the model as built.
        if (n < 0 || n >= mat.Length) return;
        foreach (var part in Adam)
        {
            var r = part?.Object.GetComponent<MeshRenderer>();
            if (r != null) r.Material = mat[n];
        }
    }
}
