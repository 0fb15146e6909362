namespace PedalPeak.Platform.Content;

/// <summary>
/// Named text resources shipped with the game: "items" is the file items.xml (or items.txt, or items) in the
/// content folder. Tests hand in their own texts instead of a folder.
/// </summary>
public sealed class TextResources
{
    static readonly string[] Extensions = { ".xml", ".txt", "" };

    readonly string? _folder;
    readonly IReadOnlyDictionary<string, string>? _texts;

    TextResources(string? folder, IReadOnlyDictionary<string, string>? texts)
    {
        _folder = folder;
        _texts = texts;
    }

    public static TextResources Folder(string folder) => new(folder, null);

    public static TextResources InMemory(IReadOnlyDictionary<string, string> texts) => new(null, texts);

    /// <summary>The text of a resource, read afresh; false when it is missing or unreadable.</summary>
    public bool TryLoad(string name, out string text)
    {
        text = "";
        if (!IsPlainName(name)) return false;
        if (_texts != null) return _texts.TryGetValue(name, out text!);
        foreach (var ext in Extensions)
        {
            var path = Path.Combine(_folder!, name + ext);
            if (!File.Exists(path)) continue;
            try
            {
                text = File.ReadAllText(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return false;
    }

    // A resource is a name, never a path: nothing outside the content folder can be reached through one.
    static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != "..";
}
