using PedalPeak.Platform.Content;

namespace PedalPeak.Words;

/// <summary>The label table: one record per language, in file order.</summary>
public sealed class ItemContainer
{
    public List<Item> items = new();

    /// <summary>
    /// Reads the label resource afresh; null when it is missing or isn't a label file (root "ItemCollection",
    /// one "Items" list of "Item" records).
    /// </summary>
    public static ItemContainer? Load(string path, TextResources? resources)
    {
        if (resources == null || !resources.TryLoad(path, out var text)) return null;
        var records = XmlRecords.Read<Item>(text, "ItemCollection", "Items", "Item");
        return records == null ? null : new ItemContainer { items = records };
    }
}
