using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

/// <summary>Root of a tree of UI elements drawn over the 3D view; higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>
    /// Lays the canvas out mirrored for a right-to-left language: left and right anchors, pivots, offsets, text
    /// alignment and bar fills swap sides, so rows read from the right. Elements marked
    /// <see cref="UiRect.KeepDirection"/> keep their side.
    /// </summary>
    public bool RightToLeft;
}

/// <summary>Something a UI element draws. Images and texts derive from it.</summary>
public abstract class UiGraphic : Component
{
    public Rgba Color = Rgba.White;

    /// <summary>Whether the pointer hits this element (and so counts as over the UI).</summary>
    public bool RaycastTarget = true;

    /// <summary>Colour multiplier a button on the same object sets while hovered or pressed.</summary>
    internal float Tint = 1f;

    public UiRect? Rect => Object.GetComponent<UiRect>();
}

/// <summary>A filled, optionally rounded or textured rectangle.</summary>
public sealed class UiImage : UiGraphic
{
    public float CornerRadius;
    public Rendering.Texture? Texture;

    /// <summary>Fraction of the width drawn, for bars (1 = full).</summary>
    public float Fill = 1f;
    public Rgba Outline = Rgba.Clear;

    /// <summary>Thickness of the outline in logical pixels.</summary>
    public float OutlineWidth = 2;
}
