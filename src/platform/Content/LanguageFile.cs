using System.Xml.Linq;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Files;

namespace PedalPeak.Platform.Content;

/// <summary>
/// A localisation file looked up by language and key. The file is XML of the same shape as the game's label
/// file: records carrying a "name" attribute (the language) whose child elements are the keys. An empty path
/// means the game's own default resource. Unknown languages, keys or unreadable files give empty texts.
/// </summary>
public sealed class LanguageFile
{
    readonly XElement? _record;

    LanguageFile(XElement? record) => _record = record;

    public static LanguageFile Open(string language, string path, TextResources? resources, string defaultResource)
    {
        string text = "";
        bool ok = path.Length == 0
            ? resources != null && resources.TryLoad(defaultResource, out text)
            : TryReadLocal(path, out text);
        if (!ok) return new LanguageFile(null);
        var doc = XmlRecords.Parse(text);
        var record = doc?.Root?.Descendants().FirstOrDefault(e => (string?)e.Attribute("name") == language && e.HasElements);
        return new LanguageFile(record);
    }

    /// <summary>The text for a key in this language, or "" when there is none.</summary>
    public string Get(string key) => _record?.Element(key)?.Value ?? "";

    // Local files only: an address of some other kind is not a file to open.
    static bool TryReadLocal(string path, out string text)
    {
        text = "";
        if (path.Contains("://", StringComparison.Ordinal)) return false;
        return FileFacts.TryReadText(path, TextResources.MaxBytes, out text, out _);
    }
}
