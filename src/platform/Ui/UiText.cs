using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A UI text. Lines are wrapped to the element's width when <see cref="Wrap"/> is set.</summary>
public sealed class UiText : UiGraphic
{
    string _text = "";

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            LayoutVersion++;
            TextChanged?.Invoke(value);
        }
    }

    public float FontSize = 28;
    public TextAlign Align = TextAlign.Center;
    public bool Wrap;
    public float LineSpacing = 1.25f;

    /// <summary>When set, the element's height follows the wrapped text (scroll view content).</summary>
    public bool FitHeight;

    /// <summary>Raised when the text changes; the font check listens here.</summary>
    public static event Action<string>? TextChanged;

    internal int LayoutVersion;
    internal TextLayout? Layout;
}

/// <summary>Wrapped lines of a text for one width and size; rebuilt only when one of them changes.</summary>
public sealed class TextLayout
{
    public readonly List<(int Start, int Length, float Width)> Lines = new();
    public float Height;
    internal int Version = -1;
    internal float ForWidth = -1, ForSize = -1;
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
