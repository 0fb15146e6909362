/*
 * Supplies preset 1 and the low and high labels to QualityButton, which holds the rest of the
 * behaviour.
 */
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>Settings button: normal graphics quality.</summary>
public sealed class golgeli : QualityButton
{
    public TextMesh? low;
    public TextMesh? high;

    protected override int Preset => 1;
    protected override (TextMesh? First, TextMesh? Second) Others => (high, low);
}
