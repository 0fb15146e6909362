/*
 * Grows a UI tree from code: a builder creates an object, gives it a UiRect for its place, then
 * adds what it draws or how it reacts to the pointer. Group and Fill make bare rectangles; Panel,
 * Label and ScrollText start from Group, Backdrop from Fill and Button from Panel. The returned
 * object can be the parent for the next call. The rects hold only anchors and sizes until
 * UiSystem.Layout turns them into screen rectangles.
 */
using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

/// <summary>Short builders that keep scene descriptions readable: each makes one UI object and returns it.</summary>
public static class UiBuild
{
    public static SceneObject Canvas(this Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.Add(new Canvas { SortOrder = sortOrder });
        o.Add(new UiRect().Stretch());
        return o;
    }

    /// <summary>An empty UI container.</summary>
    public static SceneObject Group(this SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent.Transform);
        o.Add(new UiRect().Place(anchor, offset, size));
        return o;
    }

    /// <summary>An empty container filling its parent.</summary>
    public static SceneObject Fill(this SceneObject parent, string name, float inset = 0)
    {
        var o = parent.Scene.CreateObject(name, parent.Transform);
        o.Add(new UiRect().Stretch(inset));
        return o;
    }

    public static SceneObject Panel(this SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Rgba color, float corner = 0)
    {
        var o = parent.Group(name, anchor, offset, size);
        o.Add(new UiImage { Color = color, CornerRadius = corner });
        return o;
    }

    /// <summary>A full-size backdrop that also swallows pointer presses meant for what lies beneath.</summary>
    public static SceneObject Backdrop(this SceneObject parent, string name, Rgba color)
    {
        var o = parent.Fill(name);
        // The image is what stops the press: HitTest passes over elements without a graphic, and
        // an image takes hits by default.
        o.Add(new UiImage { Color = color });
        return o;
    }

    public static SceneObject Label(this SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, float fontSize = 28, Rgba? color = null, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var o = parent.Group(name, anchor, offset, size);
        // UiText switches RaycastTarget off, so a label lets the pointer through to what is behind
        // it.
        o.Add(new UiText { Text = text, FontSize = fontSize, Color = color ?? Rgba.White, Align = align, Wrap = wrap });
        return o;
    }

    /// <summary>A rounded button with a centred caption as its first child.</summary>
    public static SceneObject Button(this SceneObject parent, string name, string caption, Anchor anchor, Vector2 offset, Vector2 size, Rgba color, Action? onClick = null, float fontSize = 28, Rgba? textColor = null)
    {
        // The corner follows the height up to a limit: 40 high gives 12, and from 60 up it stays
        // 18.
        var o = parent.Panel(name, anchor, offset, size, color, corner: MathF.Min(size.Y * 0.3f, 18));
        var b = o.Add(new UiButton());
        if (onClick != null) b.Clicked += onClick;
        var t = o.Scene.CreateObject("Text", o.Transform);
        // An inset of 6 leaves a button 200 wide 188 for its caption, and FitWidth shrinks longer
        // captions to that.
        t.Add(new UiRect().Stretch(6));
        t.Add(new UiText { Text = caption, FontSize = fontSize, Color = textColor ?? Rgba.White, FitWidth = true });
        return o;
    }

    /// <summary>A clipped, scrollable area; returns the content object (its first child), whose height follows its text.</summary>
    public static SceneObject ScrollText(this SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, float fontSize = 22, Rgba? color = null)
    {
        var view = parent.Group(name, anchor, offset, size);
        // The clear image is there to be hit; without it the wheel and drags would find no element
        // here, as the text itself takes no hits.
        view.Add(new UiImage { Color = Rgba.Clear });
        view.Add(new ScrollView());
        var content = view.Scene.CreateObject("Content", view.Transform);
        // Anchored along the top edge with a top pivot, so the content grows downwards as
        // FitHeight replaces the starting height of 10. The -16 leaves 8 free on each side.
        var r = content.Add(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Offset = Vector2.Zero, Size = new(-16, 10) });
        content.Add(new UiText { Text = text, FontSize = fontSize, Color = color ?? Rgba.White, Align = TextAlign.TopLeft, Wrap = true, FitHeight = true, LineSpacing = 1.45f });
        _ = r;
        return content;
    }

    /// <summary>
    /// Hands back the component, not the object, so it ends a chain of object builders.
    /// </summary>
    public static T With<T>(this SceneObject o, T component) where T : Component => o.Add(component);

    public static SceneObject Inactive(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}

public static class SceneObjectExtensions
{
    /// <summary>The component of type T on this object; throws when absent (scene descriptions only).</summary>
    public static T Get<T>(this SceneObject o) where T : class =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"'{o.Name}' has no {typeof(T).Name}");
}
