using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>
/// Shows a darkened copy of another renderer's picture: the padlock's veil over a locked course, opaque so that the
/// texts in front of it keep their colours. Each picture is darkened once, when first shown.
/// </summary>
public sealed class DimmedPicture : Component
{
    public MeshRenderer? Source;
    public float Shade = 0.35f;

    readonly Dictionary<Material, Material> _dimmed = new();
    MeshRenderer? _own;
    Material? _seen;

    protected override void BeforeFirstFrame() => _own = GetComponent<MeshRenderer>();

    protected override void EveryFrame()
    {
        if (_own == null || Source == null || Source.Material == _seen) return;
        _seen = Source.Material;
        if (!_dimmed.TryGetValue(_seen, out var dim)) _dimmed[_seen] = dim = Dim(_seen);
        _own.Material = dim;
    }

    Material Dim(Material m)
    {
        if (m.Texture == null) return new Material(m.Color.Scale(Shade)) { Unlit = true };
        var src = m.Texture.Pixels;
        var px = new Rgba[src.Length];
        for (int i = 0; i < px.Length; i++) px[i] = src[i].Scale(Shade);
        return new Material { Texture = new Texture(m.Texture.Width, m.Texture.Height, px), Unlit = true };
    }
}
