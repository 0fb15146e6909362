/*
 * Supplies preset 2 and the normal and low labels to QualityButton, which holds the rest of the
 * behaviour.
 */
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>Settings button: high graphics quality.</summary>
public sealed class highh : QualityButton
{
    public TextMesh? normal;
    public TextMesh? low;

    protected override int Preset => 2;
    protected override (TextMesh? First, TextMesh? Second) Others => (normal, low);
}
