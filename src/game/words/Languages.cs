namespace PedalPeak.Words;

/// <summary>The stored language number ("dil") and the label record each one selects.</summary>
public static class Languages
{
    public const int Chinese = 8, Arabic = 6;

    public const string Option = "--language";

    /// <summary>Set by --language for one run (screenshots, tests): every start reads this instead of the stored value.</summary>
    public static int? Forced { get; set; }

    /// <summary>The language a start shows: the stored one unless this run forces another.</summary>
    public static int AtStart(int stored) => Forced ?? stored;

    /// <summary>Whether a record's language is written right to left (its screens are laid out mirrored).</summary>
    public static bool RightToLeft(string? name) => name == "Arabic";

    public static void Configure(IReadOnlyDictionary<string, string> extra)
    {
        Forced = null;
        if (!extra.TryGetValue(Option, out var value)) return;
        if (!int.TryParse(value, out int dil) || NameOf(dil) == null)
            throw new ArgumentException($"{Option} wants a language number 1 to 10 (6 Arabic, 8 Chinese), got '{value}'");
        Forced = dil;
    }

    /// <summary>The record name for a stored value, or null outside 1..10. 1 and 2 are both Turkish.</summary>
    public static string? NameOf(int dil) => dil switch
    {
        1 or 2 => "TR",
        3 => "English",
        4 => "French",
        5 => "German",
        6 => "Arabic",
        7 => "Spanish",
        8 => "Chinese",
        9 => "Porteguese",
        10 => "Russian",
        _ => null,
    };
}
