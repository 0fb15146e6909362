using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public static class TextAligns
{
    /// <summary>0 left, 1 centre, 2 right: the column of an alignment, swapped on a mirrored element.</summary>
    public static int Column(this TextAlign a, bool mirrored)
    {
        int col = (int)a % 3;
        return mirrored ? 2 - col : col;
    }
}

/// <summary>A UI text. Lines are wrapped to the element's width when <see cref="Wrap"/> is set.</summary>
public sealed class UiText : UiGraphic
{
    string _text = "";
    // Labels that change every frame (the race clock) write into this buffer instead of making a string.
    char[] _chars = Array.Empty<char>();
    int _length;
    bool _fromChars;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_fromChars) { _text = new string(_chars, 0, _length); _fromChars = false; }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_fromChars && value == _text) return;
            _text = value;
            _fromChars = false;
            LayoutVersion++;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Sets the text from characters; allocates nothing once the buffer is big enough.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _fromChars = true;
        LayoutVersion++;
    }

    public float FontSize = 28;
    public TextAlign Align = TextAlign.Center;
    public bool Wrap;
    public float LineSpacing = 1.25f;

    /// <summary>When set, the element's height follows the wrapped text (scroll view content).</summary>
    public bool FitHeight;

    /// <summary>
    /// When set, a text wider than its element is drawn smaller until its longest line fits (a long language's
    /// caption on a small button); <see cref="FontSize"/> then reads the size drawn, and setting it sets the size wanted.
    /// </summary>
    public bool FitWidth;

    internal float FitFrom, FittedSize = -1, FittedWidth;
    internal int FittedFor = -1;

    /// <summary>
    /// The text points along the screen (an arrow button's caption): on a mirrored element its arrows turn round,
    /// so "next" still points where the next item is. Texts that name keys leave this off.
    /// </summary>
    public bool Directional;

    internal bool ArrowsTurned;

    /// <summary>The text with ← → &lt; &gt; ‹ › « » swapped.</summary>
    public static string TurnArrows(string s) => string.Create(s.Length, s, static (into, from) =>
    {
        for (int i = 0; i < from.Length; i++)
            into[i] = from[i] switch
            {
                '←' => '→', '→' => '←', '<' => '>', '>' => '<', '‹' => '›', '›' => '‹', '«' => '»', '»' => '«',
                var c => c,
            };
    });

    internal int LayoutVersion;
    internal TextLayout? Layout;
    internal object? Shaped; // the display's shaped lines for the current layout
}

/// <summary>Wrapped lines of a text for one width and size; rebuilt only when one of them changes.</summary>
public sealed class TextLayout
{
    public readonly List<(int Start, int Length, float Width)> Lines = new();
    public float Height;
    internal int Version = -1;
    internal float ForWidth = -1, ForSize = -1;
    /// <summary>Counts rebuilds, so whoever caches per line knows when the lines changed.</summary>
    internal int Revision;
}

/// <summary>Glyph advances of the game's font at a size, for wrapping and alignment.</summary>
public interface ITextMeasure
{
    float Advance(int codepoint, float size);
}

/// <summary>Estimate used without a window: full-width characters are square, others about half.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Advance(int cp, float size) => cp >= 0x2E80 ? size : cp == ' ' ? size * 0.3f : size * 0.55f;
}
