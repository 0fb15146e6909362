/*
 * Supplies preset 0 and the normal and high labels to QualityButton, which holds the rest of the
 * behaviour.
 */
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>Settings button: low graphics quality.</summary>
public sealed class loww : QualityButton
{
    public TextMesh? normal;
    public TextMesh? high;

    protected override int Preset => 0;
    protected override (TextMesh? First, TextMesh? Second) Others => (normal, high);
}
