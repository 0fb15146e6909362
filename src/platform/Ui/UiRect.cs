using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

/// <summary>A rectangle in screen space (logical pixels, origin top-left, y down).</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// Where a UI element sits inside its parent: anchors as fractions of the parent (0,0 top-left, 1,1
/// bottom-right), a pivot, an offset of the pivot from the anchors and a size added to the anchor span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 100);

    /// <summary>Screen rectangle computed by the last layout pass.</summary>
    public Rect Screen { get; internal set; }

    /// <summary>Clip rectangle in force for this element (scroll views clip their content).</summary>
    public Rect Clip { get; internal set; }

    /// <summary>
    /// Keeps this element and everything in it on the side it was placed, on a right-to-left canvas too: controls
    /// tied to a direction on screen (steering left and right) and drawings of the world (a map).
    /// </summary>
    public bool KeepDirection;

    /// <summary>Whether the last layout pass placed this element mirrored (a right-to-left canvas).</summary>
    public bool Mirrored { get; internal set; }

    /// <summary>The element's rectangle in its parent, mirrored left for right when <paramref name="mirror"/> is set.</summary>
    internal Rect Compute(Rect parent, bool mirror = false)
    {
        float minX = AnchorMin.X, maxX = AnchorMax.X, pivotX = Pivot.X, offsetX = Offset.X;
        if (mirror) { minX = 1 - AnchorMax.X; maxX = 1 - AnchorMin.X; pivotX = 1 - Pivot.X; offsetX = -Offset.X; }
        float ax0 = parent.X + minX * parent.W, ay0 = parent.Y + AnchorMin.Y * parent.H;
        float ax1 = parent.X + maxX * parent.W, ay1 = parent.Y + AnchorMax.Y * parent.H;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * pivotX + offsetX, py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y;
        return new Rect(px - w * pivotX, py - h * Pivot.Y, w, h);
    }

    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Offset = Vector2.Zero; Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public UiRect Place(Anchor anchor, Vector2 offset, Vector2 size)
    {
        var a = anchor.Point();
        AnchorMin = AnchorMax = Pivot = a;
        Offset = offset;
        Size = size;
        return this;
    }
}

/// <summary>Nine anchor points of a parent rectangle.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public static class AnchorPoints
{
    /// <summary>The anchor on the other side, for right-to-left layout (top stays top, left becomes right).</summary>
    public static Anchor Mirrored(this Anchor a) => a switch
    {
        Anchor.TopLeft => Anchor.TopRight, Anchor.TopRight => Anchor.TopLeft,
        Anchor.Left => Anchor.Right, Anchor.Right => Anchor.Left,
        Anchor.BottomLeft => Anchor.BottomRight, Anchor.BottomRight => Anchor.BottomLeft,
        _ => a,
    };

    public static Vector2 Point(this Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0), Anchor.Top => new(0.5f, 0), Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f), Anchor.Center => new(0.5f, 0.5f), Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1), Anchor.Bottom => new(0.5f, 1), _ => new(1, 1),
    };
}
