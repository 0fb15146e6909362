/*
 * Turns the trees under the canvases into screen rectangles and a back-to-front list, and feeds
 * pointer input through that list. Layout first rebuilds the list if the scenes changed, then
 * walks each live canvas, wrapping texts and clipping scroll views on the way. HitTest searches
 * the list from the front using the Screen and Clip that Layout left, so input matches what the
 * last layout placed. ProcessPointer keeps the held button and the dragged scroll view between
 * calls, from press to release.
 */
using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

/// <summary>
/// Lays out every canvas of the loaded scenes, keeps the draw order, answers whether the pointer is over the
/// UI and turns pointer presses into button presses, releases, clicks, taps and scrolling.
/// </summary>
public sealed class UiSystem : IUserInterface
{
    /// <summary>The screen UI sizes are authored for; it always fits, and other aspects add room at the sides or top and bottom.</summary>
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    readonly Engine _engine;
    readonly List<UiRect> _order = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Component> _tapTargets = new();
    int _seenVersionA = -1, _seenVersionB = -1;
    Scene? _seenScene;

    UiButton? _held;
    ScrollView? _dragging;
    Vector2 _pressAt;
    float _scrollAtPress;
    bool _dragStarted;

    public UiSystem(Engine engine) => _engine = engine;

    public ITextMeasure Measure { get; set; } = new EstimatedTextMeasure();

    /// <summary>Logical screen size: at least 1280 × 720, the longer side following the window's aspect.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>Elements in draw order (back to front), valid after <see cref="Layout"/>.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _order;

    public void SetWindowSize(int width, int height)
    {
        // The smaller ratio makes the reference screen fit: a 1920 × 1200 window gives min(1.5,
        // 1.67) = 1.5 and a logical screen of 1280 × 800. The floor keeps the next line from
        // dividing by zero when the window has no size.
        Scale = MathF.Max(1e-3f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));
        ScreenSize = new Vector2(width / Scale, height / Scale);
    }

    public bool PointerOverUi => HitTest(_engine.Input.Pointer) != null;

    public void Layout()
    {
        RebuildOrderIfChanged();
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        foreach (var c in _canvases)
        {
            if (!c.IsLive) continue;
            LayoutTree(c.Transform, screen, screen, c.RightToLeft);
        }
    }

    void LayoutTree(Transform t, Rect parent, Rect clip, bool mirror)
    {
        var r = t.Object.GetComponent<UiRect>();
        Rect mine = parent;
        if (r != null)
        {
            // Changing the parameter carries the choice down to all descendants, while siblings
            // keep the caller's value.
            if (r.KeepDirection) mirror = false;
            r.Mirrored = mirror;
            mine = r.Compute(parent, mirror);
            var text = t.Object.GetComponent<UiText>();
            // ArrowsTurned remembers the present direction, so the swap runs only when mirroring
            // changes; swapping on each pass would flip the arrows back and forth.
            if (text != null && text.Directional && text.ArrowsTurned != mirror)
            {
                text.Text = UiText.TurnArrows(text.Text);
                text.ArrowsTurned = mirror;
            }
            if (text != null)
            {
                // Fit goes first because it may change the FontSize that the wrapping depends on.
                if (text.FitWidth) Fit(text, mine.W);
                var layout = LayoutText(text, mine.W);
                if (text.FitHeight && MathF.Abs(layout.Height - mine.H) > 0.5f)
                {
                    // Size is added to the anchor span, so the difference is applied instead of
                    // the height: with a span of 100, Size.Y 0 and a text 130 high, Size.Y becomes
                    // 30. The rect is then computed again because its pivot may shift the top.
                    r.Size = new Vector2(r.Size.X, r.Size.Y + layout.Height - mine.H);
                    mine = r.Compute(parent, mirror);
                }
            }
            var sv = t.Object.GetComponent<ScrollView>();
            if (sv != null)
            {
                r.Screen = mine;
                r.Clip = clip;
                var inner = clip.Intersect(mine);
                for (int i = 0; i < t.ChildCount; i++)
                {
                    var child = t.GetChild(i);
                    if (!child.Object.ActiveInHierarchy) continue;
                    // The content scrolls: shift its parent rect up by the scroll amount.
                    var shifted = i == 0 ? new Rect(mine.X, mine.Y - sv.Scroll, mine.W, mine.H) : mine;
                    LayoutTree(child, shifted, inner, mirror);
                }
                var content = sv.Content;
                // The content's height is known only after its layout: 500 in a viewport of 300
                // can scroll 200. Clamping again pulls Scroll back when the text gets shorter.
                sv.MaxScroll = content == null ? 0 : MathF.Max(0, content.Screen.H - mine.H);
                sv.Scroll = Math.Clamp(sv.Scroll, 0, sv.MaxScroll);
                return;
            }
            r.Screen = mine;
            r.Clip = clip;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Object.ActiveInHierarchy) LayoutTree(child, mine, clip, mirror);
        }
    }

    /// <summary>Wraps a text to a width, reusing the previous layout when nothing changed.</summary>
    public TextLayout LayoutText(UiText text, float width)
    {
        var l = text.Layout ??= new TextLayout();
        if (l.Version == text.LayoutVersion && MathF.Abs(l.ForWidth - width) < 0.5f && l.ForSize == text.FontSize) return l;
        l.Version = text.LayoutVersion; l.ForWidth = width; l.ForSize = text.FontSize;
        l.Revision++;
        l.Lines.Clear();
        var s = text.Chars;
        float size = text.FontSize;
        int lineStart = 0, lastBreak = -1;
        float w = 0, wAtBreak = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                l.Lines.Add((lineStart, TrimEnd(s, lineStart, i), w));
                lineStart = i + 1; w = 0; lastBreak = -1;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length) cp = char.ConvertToUtf32(ch, s[i + 1]);
            float adv = Measure.Advance(cp, size);
            // The test i > lineStart puts at least one character on a line, so a width smaller
            // than a glyph still moves on.
            if (text.Wrap && w + adv > width && i > lineStart)
            {
                // Break at the last space if there was one on this line; CJK text breaks anywhere.
                if (lastBreak > lineStart && cp < 0x2E80)
                {
                    // Drops the space and measures again from the character after it. With size
                    // 10, width 20 and the estimated measure, "ab cd" reaches 25 at the d, so "ab"
                    // is stored with width 11 and the next line starts at c. A space at the line
                    // start is not used, as it would give an empty line.
                    l.Lines.Add((lineStart, lastBreak - lineStart, wAtBreak));
                    i = lastBreak; lineStart = lastBreak + 1; w = 0; lastBreak = -1;
                    continue;
                }
                l.Lines.Add((lineStart, i - lineStart, w));
                lineStart = i; w = 0; lastBreak = -1;
            }
            if (ch == ' ' || cp >= 0x2E80) { lastBreak = ch == ' ' ? i : -1; wAtBreak = w; }
            w += adv;
            if (cp > 0xFFFF) i++;
        }
        // The rest is added even when empty, so an empty text is one line high and a text ending
        // in a newline gets a blank last line.
        if (lineStart <= s.Length) l.Lines.Add((lineStart, s.Length - lineStart, w));
        l.Height = l.Lines.Count * size * text.LineSpacing;
        return l;
    }

    /// <summary>Shrinks a <see cref="UiText.FitWidth"/> text until its longest line fits; once per change of text, width or wanted size.</summary>
    void Fit(UiText text, float width)
    {
        if (text.FittedFor == text.LayoutVersion && MathF.Abs(text.FittedWidth - width) < 0.5f && text.FontSize == text.FittedSize) return;
        if (text.FontSize != text.FittedSize) text.FitFrom = text.FontSize;   // set from outside: the size wanted
        // Starting from the wanted size lets a caption grow back when its text gets shorter or its
        // element wider.
        text.FontSize = text.FitFrom;
        for (int tries = 0; tries < 3; tries++)
        {
            float widest = 0;
            foreach (var line in LayoutText(text, width).Lines) widest = MathF.Max(widest, line.Width);
            if (widest <= width || widest <= 0) break;
            // A caption 400 wide at size 28 in a width of 188 goes to floor(13.16) = 13, and the
            // next try measures it again. Shrinking stops at 6, so a very long text can still
            // stick out.
            text.FontSize = MathF.Max(6, MathF.Floor(text.FontSize * width / widest));
        }
        text.FittedFor = text.LayoutVersion;
        text.FittedWidth = width;
        text.FittedSize = text.FontSize;
    }

    static int TrimEnd(ReadOnlySpan<char> s, int start, int end)
    {
        while (end > start && s[end - 1] == '\r') end--;
        return end - start;
    }

    void RebuildOrderIfChanged()
    {
        var a = _engine.ActiveScene; var b = _engine.PersistentScene;
        if (a == _seenScene && a.HierarchyVersion == _seenVersionA && b.HierarchyVersion == _seenVersionB) return;
        _seenScene = a; _seenVersionA = a.HierarchyVersion; _seenVersionB = b.HierarchyVersion;
        _canvases.Clear();
        a.Collect(_canvases);
        b.Collect(_canvases);
        // Sort is not stable, so canvases that overlap need different sort orders for a dependable
        // result.
        _canvases.Sort((x, y) => x.SortOrder.CompareTo(y.SortOrder));
        _order.Clear();
        foreach (var c in _canvases) Gather(c.Transform);
    }

    void Gather(Transform t)
    {
        if (!t.Object.ActiveInHierarchy) return;
        var r = t.Object.GetComponent<UiRect>();
        if (r != null) _order.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i));
    }

    /// <summary>The front-most element under a point that takes pointer hits, or null.</summary>
    public UiRect? HitTest(Vector2 p)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var r = _order[i];
            if (!r.IsLive) continue;
            var g = r.Object.GetComponent<UiGraphic>();
            if (g == null || !g.RaycastTarget || !g.IsLive) continue;
            // Clip matters for scrolled content: a row outside its viewport still has a Screen
            // rectangle but must not be hit.
            if (r.Screen.Contains(p) && r.Clip.Contains(p)) return r;
        }
        return null;
    }

    /// <summary>Dispatches this frame's pointer presses and releases. Returns true when a press landed on the UI.</summary>
    internal bool ProcessPointer()
    {
        var input = _engine.Input;
        var p = input.Pointer;
        bool pressLandedOnUi = false;
        var hover = HitTest(p);
        UpdateHover(hover);

        if (input.Wheel != 0 && hover != null)
            FindUp<ScrollView>(hover.Transform)?.ScrollBy(-input.Wheel * FindUp<ScrollView>(hover.Transform)!.WheelStep);

        if (input.WentDown(Input.MouseButton.Left))
        {
            _pressAt = p;
            _dragStarted = false;
            if (hover != null)
            {
                pressLandedOnUi = true;
                _dragging = FindUp<ScrollView>(hover.Transform);
                _scrollAtPress = _dragging?.Scroll ?? 0;
                _held = FindUp<UiButton>(hover.Transform);
                _held?.Press();
                // Taps fire on the press and on the element hit, not on the button found above it.
                RaiseTapped(hover.Object);
            }
        }
        else if (input.IsDown(Input.MouseButton.Left) && _dragging != null)
        {
            float dy = p.Y - _pressAt.Y;
            // Past 8 the press counts as a drag until the next press, even if the pointer returns,
            // and the release then raises no click.
            if (!_dragStarted && MathF.Abs(dy) > 8) _dragStarted = true;
            if (_dragStarted) _dragging.Scroll = Math.Clamp(_scrollAtPress - dy, 0, _dragging.MaxScroll);
        }

        // Not part of the chain above, so a press and release within one frame are both handled.
        if (input.WentUp(Input.MouseButton.Left))
        {
            var held = _held;
            _held = null;
            if (held != null)
            {
                // Release comes whether or not the pointer is still on the button; Click follows
                // only on the same button.
                held.Release();
                if (!_dragStarted && hover != null && FindUp<UiButton>(hover.Transform) == held) held.Click();
            }
            _dragging = null;
        }
        return pressLandedOnUi;
    }

    bool IUserInterface.ProcessPointer() => ProcessPointer();

    void UpdateHover(UiRect? hover)
    {
        var b = hover == null ? null : FindUp<UiButton>(hover.Transform);
        // The whole list is visited so the button the pointer left loses its hover tint. Disabled
        // wins over held, and held over hovered.
        foreach (var r in _order)
        {
            var btn = r.Object.GetComponent<UiButton>();
            if (btn == null) continue;
            btn.Hovered = btn == b;
            var g = r.Object.GetComponent<UiGraphic>();
            if (g != null) g.Tint = !btn.Interactable ? 0.6f : btn.IsHeld ? 0.75f : btn.Hovered ? 1.12f : 1f;
        }
    }

    /// <summary>Calls the tapped hook of the object's components (3D tap targets and UI-backed ones alike).</summary>
    public void RaiseTapped(SceneObject o)
    {
        _tapTargets.Clear();
        // Collected first so a hook that adds or removes components does not disturb the list
        // being walked.
        foreach (var c in o.Components)
            if ((c.Hooks & HookSet.Tapped) != 0 && c.IsLive) _tapTargets.Add(c);
        foreach (var c in _tapTargets)
        {
            try { c.RunTapped(); }
            catch (Exception e) { Log.Exception($"{c} (tapped)", e); }
        }
    }

    /// <summary>Scripted "tap NAME": presses, releases and clicks the named button, and taps the object.</summary>
    public bool TapByName(string name)
    {
        var o = _engine.FindObject(name);
        if (o == null) { Log.Warn($"scripted tap: no active object named '{name}'"); return false; }
        var b = o.GetComponent<UiButton>();
        // No hit test is made, so a covered button is tapped too; Press and Click still check
        // Interactable.
        if (b != null) { b.Press(); b.Release(); b.Click(); }
        RaiseTapped(o);
        return true;
    }

    static T? FindUp<T>(Transform? t) where T : Component
    {
        for (; t != null; t = t.Parent)
        {
            // The search starts at the object itself and passes over components that are not live.
            var c = t.Object.GetComponent<T>();
            if (c != null && c.IsLive) return c;
        }
        return null;
    }
}
