namespace PedalPeak.Platform.Rendering;

/// <summary>
/// What a display holds on the GPU for meshes, textures and ground detail, each with the way to let it go. A scene
/// switch releases all of it: the objects of the old scene are gone, and what the new one draws (shared meshes and
/// textures included) is uploaded again when first drawn.
/// </summary>
public sealed class GpuResources
{
    readonly List<Action> _held = new();

    /// <summary>Resources held now.</summary>
    public int Count => _held.Count;

    /// <summary>Resources let go since the start.</summary>
    public long Released { get; private set; }

    public void Hold(Action release) => _held.Add(release);

    /// <summary>Lets every held resource go; each release also clears its owner's handle, so it uploads anew.</summary>
    public void ReleaseAll()
    {
        // A release may not hold anything new, but take a copy all the same.
        var all = _held.ToArray();
        _held.Clear();
        foreach (var release in all) release();
        Released += all.Length;
    }

    /// <summary>Releases everything at each scene switch of <paramref name="engine"/>.</summary>
    public void FollowScenes(Core.Engine engine) => engine.SceneActivated += _ => ReleaseAll();
}
