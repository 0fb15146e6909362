using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// What the active and persistent scenes draw, by kind: walked again only when either hierarchy changed, which
/// happens often in a race, so one walk per scene gathers every kind at once.
/// </summary>
internal sealed class SceneLists
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<TextMesh> Texts = new();
    public readonly List<WindZone> Winds = new();
    public readonly List<SpotLight> Spots = new();
    public readonly List<TerrainDetail> Details = new();
    public readonly List<ShadowPlane> Planes = new();
    readonly List<SceneObject> _walked = new();
    int _seenA = -1, _seenB = -1;

    /// <summary>The active scene the lists were last gathered from.</summary>
    public Scene? Scene { get; private set; }

    public void Refresh(Engine engine)
    {
        var a = engine.ActiveScene; var b = engine.PersistentScene;
        if (a == Scene && a.HierarchyVersion == _seenA && b.HierarchyVersion == _seenB) return;
        Scene = a; _seenA = a.HierarchyVersion; _seenB = b.HierarchyVersion;
        Renderers.Clear(); Cameras.Clear(); Texts.Clear(); Winds.Clear(); Spots.Clear(); Details.Clear(); Planes.Clear();
        Collect(a); Collect(b);
    }

    void Collect(Scene scene)
    {
        _walked.Clear();
        scene.GetAllObjects(_walked);
        foreach (var o in _walked)
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.IsDestroyed) continue;
                if (c is MeshRenderer r) Renderers.Add(r);
                else if (c is Camera cam) Cameras.Add(cam);
                else if (c is TextMesh t) Texts.Add(t);
                else if (c is WindZone w) Winds.Add(w);
                else if (c is SpotLight l) Spots.Add(l);
                else if (c is TerrainDetail d) Details.Add(d);
                else if (c is ShadowPlane sp) Planes.Add(sp);
            }
        _walked.Clear();
    }

    /// <summary>The live camera of greatest depth, or none.</summary>
    public Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
            if (c.IsLive && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }
}
