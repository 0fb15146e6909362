using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// A flat text drawn in the 3D world, in its object's XY plane and read by a viewer looking along the object's
/// forward axis; lines run along +X and stack down −Y, centred on the object unless <see cref="Alignment"/> says
/// so. Shaped once each time the text changes (Arabic joined and right to left).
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

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float CharacterSize = 0.5f;
    public Rgba Color = Rgba.White;

    /// <summary>
    /// Widest a line may be, in metres (before the object's scale); a longer one is drawn smaller, as a whole, so a
    /// word in a long language still fits its sign. 0: no limit.
    /// </summary>
    public float MaxWidth;

    /// <summary>−1 left-aligned at the origin, 0 centred, 1 right-aligned.</summary>
    public float Alignment;

    internal int Version;
    internal object? Shaped;
}
