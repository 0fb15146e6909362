using PedalPeak.Platform.Core;
using PedalPeak.Platform.Files;

namespace PedalPeak.Platform.Content;

/// <summary>
/// Named text resources shipped with the game: "items" is the file items.xml (or items.txt, or items) in the
/// content folder. Tests hand in their own texts instead of a folder.
/// </summary>
public sealed class TextResources
{
    static readonly string[] Extensions = { ".xml", ".txt", "" };

    /// <summary>Our texts are kilobytes; anything near this is not one of them.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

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
            if (FileFacts.TryReadText(path, MaxBytes, out text, out var why)) return true;
            // A FIFO or a device would hang or never end the read: the game goes on without this text.
            Log.Error($"content {path} {why}; it is not used");
            return false;
        }
        return false;
    }

    // A resource is a name, never a path: nothing outside the content folder can be reached through one.
    static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != "..";
}
