using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace PedalPeak.Platform.Content;

/// <summary>
/// Reads a small XML document of records, root → list → record elements, into objects: every attribute and
/// every child element of a record fills the public text field of the same name; a child whose name is a public
/// text-to-text dictionary field fills that dictionary with its own child elements, by name. Fields whose element
/// is absent keep their value from construction. DTDs and external entities are refused.
/// </summary>
public static class XmlRecords
{
    /// <summary>The records in document order, or null when the text isn't XML or its root isn't <paramref name="root"/>.</summary>
    public static List<T>? Read<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(string xml, string root, string list, string record) where T : new()
    {
        var doc = Parse(xml);
        if (doc?.Root == null || doc.Root.Name.LocalName != root || doc.Root.Name.NamespaceName != "") return null;
        var result = new List<T>();
        foreach (var items in doc.Root.Elements(list))
            foreach (var el in items.Elements(record))
            {
                var r = new T();
                foreach (var a in el.Attributes())
                    if (Fields<T>.ByName.TryGetValue(a.Name.LocalName, out var f)) f.SetValue(r, a.Value);
                foreach (var child in el.Elements())
                    if (Fields<T>.ByName.TryGetValue(child.Name.LocalName, out var f)) f.SetValue(r, child.Value);
                    else if (Fields<T>.Groups.TryGetValue(child.Name.LocalName, out var g) && g.GetValue(r) is Dictionary<string, string> words)
                        foreach (var word in child.Elements()) words[word.Name.LocalName] = word.Value;
                result.Add(r);
            }
        return result;
    }

    /// <summary>Parses with DTDs prohibited and no resolver, so a document can't make us open anything.</summary>
    internal static XDocument? Parse(string xml)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = 4_000_000,
        };
        try
        {
            using var text = new StringReader(xml);
            using var reader = XmlReader.Create(text, settings);
            return XDocument.Load(reader);
        }
        catch (XmlException)
        {
            return null;
        }
    }

    static class Fields<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>
    {
        public static readonly Dictionary<string, FieldInfo> ByName = typeof(T)
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, StringComparer.Ordinal);

        public static readonly Dictionary<string, FieldInfo> Groups = typeof(T)
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Dictionary<string, string>))
            .ToDictionary(f => f.Name, StringComparer.Ordinal);
    }
}
