using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// A one-line text field typed on the keyboard while it has focus (clicked, or focused by the panel): letters,
/// digits, '.', and ':' (typed as ':' or Space). Backspace deletes, Enter confirms.
/// </summary>
public sealed class TypedField : Component
{
    public UiText? Label;
    public int MaxLength = 24;
    public bool Focused;

    /// <summary>An address field: Space types ':' and letters stay small.</summary>
    public bool Address;
    /// <summary>Shown while the field is empty and not focused; a new one (another language) shows at once.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Show(); }
    }
    string _placeholder = "";
    public event Action? Confirmed;

    string _text = "";
    static readonly Key[] Letters = BuildLetters();

    public string Text
    {
        get => _text;
        set { _text = value.Length > MaxLength ? value[..MaxLength] : value; Show(); }
    }

    protected override void BeforeFirstFrame()
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.Clicked += Focus;
        Show();
    }

    /// <summary>The field that loses focus when this one takes it.</summary>
    public TypedField? Other;

    public void Focus()
    {
        Focused = true;
        if (Other != null) Other.Focused = false;
    }

    bool _shownFocused;

    protected override void EveryFrame()
    {
        if (Focused != _shownFocused) Show();
        if (!Focused) return;
        bool changed = false;
        bool shift = Input.IsDown(Key.LeftShift) || Input.IsDown(Key.RightShift);
        foreach (var k in Letters)
        {
            if (!Input.WentDown(k) || _text.Length >= MaxLength) continue;
            _text += k switch
            {
                >= Key.A and <= Key.Z => (char)((shift && !Address ? 'A' : 'a') + (k - Key.A)),
                >= Key.D0 and <= Key.D9 => (char)('0' + (k - Key.D0)),
                Key.Period => '.',
                Key.Minus => shift ? '_' : '-',
                Key.Space => Address ? ':' : ' ',
                _ => Address ? ':' : '\'',
            };
            changed = true;
        }
        if (Input.WentDown(Key.Backspace) && _text.Length > 0) { _text = _text[..^1]; changed = true; }
        if (Input.WentDown(Key.Enter)) Confirmed?.Invoke();
        if (changed) Show();
    }

    void Show()
    {
        _shownFocused = Focused;
        if (Label != null) Label.Text = Focused ? _text + "|" : _text.Length == 0 ? _placeholder : _text;
    }

    static Key[] BuildLetters()
    {
        var list = new List<Key>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add(k);
        for (var k = Key.D0; k <= Key.D9; k++) list.Add(k);
        list.Add(Key.Period);
        list.Add(Key.Minus);
        list.Add(Key.Space);
        list.Add(Key.Apostrophe);
        return list.ToArray();
    }
}
