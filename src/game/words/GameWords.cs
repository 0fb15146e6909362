using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Words;

/// <summary>
/// Shows the game's further words (the "words" element of each label record) on a scene's texts, in the language
/// the labels use: the language a label loader writes when <see cref="Labels"/> is set (at its start and on each
/// language tap), otherwise the stored one, picked as the label loader picks it, once before the first frame.
/// A word the record lacks leaves its text as the scene built it. Texts made from words by code (a ride's name,
/// a price with its unit) read them through <see cref="Word"/> and redo themselves on <see cref="Changed"/>.
/// </summary>
public sealed class GameWords : Component
{
    /// <summary>The scene's label loader to follow, if it has one.</summary>
    public ItemLoader? Labels;

    readonly List<(string Word, UiText? Ui, TextMesh? Mesh)> _texts = new();
    IReadOnlyDictionary<string, string> _words = new Dictionary<string, string>();

    /// <summary>The words shown on the scene's texts.</summary>
    public IEnumerable<string> Shown => _texts.Select(t => t.Word);

    /// <summary>Raised after a language's words were shown.</summary>
    public event Action? Changed;

    /// <summary>Whether the language shown reads right to left; the scene's canvases are laid out mirrored then.</summary>
    public bool RightToLeft { get; private set; }

    /// <summary>The record name of the language shown, or null before one was.</summary>
    public string? Language { get; private set; }

    readonly List<Canvas> _canvases = new();

    /// <summary>The language's word, or <paramref name="fallback"/> (the scene's own text) when it has none.</summary>
    public string Word(string word, string fallback) =>
        _words.TryGetValue(word, out var text) && text.Length > 0 ? text : fallback;

    /// <summary>A word with a value in it: "{0}" in the word (or the fallback) stands for the value.</summary>
    public string Word(string word, string fallback, string value) => Word(word, fallback).Replace("{0}", value);

    /// <summary>A word for a count, in the form the language's plural rules give it ("3 checkpoints").</summary>
    public string Count(string word, string fallback, long n) =>
        PluralRules.Count(Language, Word(word, fallback), n, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A place ("2nd") in the language's ordinal form.</summary>
    public string Place(string word, string fallback, long n) =>
        PluralRules.Place(Language, Word(word, fallback), n, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Shows a word on a UI text; a missing text is skipped.</summary>
    public GameWords Show(string word, UiText? text)
    {
        if (text != null) _texts.Add((word, text, null));
        return this;
    }

    /// <summary>Shows a word on a 3D text; a missing text is skipped.</summary>
    public GameWords Show(string word, TextMesh? text)
    {
        if (text != null) _texts.Add((word, null, text));
        return this;
    }

    /// <summary>Shows a word on the UI text of an object (a label, or a button's caption "Text").</summary>
    public GameWords Show(string word, SceneObject? labelOrButton)
    {
        var o = labelOrButton;
        return Show(word, o?.GetComponent<UiText>() ?? o?.Transform.Find("Text")?.Object.GetComponent<UiText>());
    }

    protected override void Created()
    {
        if (Labels != null) Labels.Written += Apply;
    }

    protected override void BeforeFirstFrame()
    {
        if (Labels != null) return;
        var name = Languages.NameOf(Languages.AtStart(Prefs.GetInt(PrefKeys.Language)));
        if (name == null) return;
        var table = ItemContainer.Load(ItemLoader.path, Engine.Services.Find<TextResources>());
        if (table == null) return;
        foreach (var item in table.items)
            if (item.name == name) Apply(item);
    }

    protected override void Destroyed()
    {
        if (Labels != null) Labels.Written -= Apply;
    }

    /// <summary>Writes a record's words into the texts that show them.</summary>
    public void Apply(Item item)
    {
        _words = item.words;
        Language = item.name;
        RightToLeft = Languages.RightToLeft(item.name);
        _canvases.Clear();
        Object.Scene.Collect(_canvases);
        foreach (var canvas in _canvases) canvas.RightToLeft = RightToLeft;
        foreach (var (word, ui, mesh) in _texts)
        {
            if (!item.words.TryGetValue(word, out var text) || text.Length == 0) continue;
            if (ui != null) ui.Text = text;
            if (mesh != null) mesh.Text = text;
        }
        Changed?.Invoke();
    }
}
