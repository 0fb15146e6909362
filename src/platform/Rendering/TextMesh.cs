using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

public enum TextMeshAnchor { Left, Center, Right }

/// <summary>
/// A flat text drawn in the 3D world on the object's XY plane, read from the side its forward axis points away
/// from (a sign facing a camera that looks along +Z). Shaped once each time the text changes.
/// </summary>
public sealed class TextMesh : Component
{
    string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Height of one line of text in world units (before the object's scale).</summary>
    public float CharacterSize = 0.5f;
    public Rgba Color = Rgba.White;

    /// <summary>Where the object's origin sits on the line: its left end, middle or right end (vertically centred).</summary>
    public TextMeshAnchor Anchor = TextMeshAnchor.Center;

    internal int Version;
    internal object? Shaped;
}
