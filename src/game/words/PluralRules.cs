namespace PedalPeak.Words;

/// <summary>The grammatical number categories a count can fall into (the common plural-rule names).</summary>
public enum PluralCategory { Zero, One, Two, Few, Many, Other }

/// <summary>
/// Which form of a word goes with a whole number, per language, by the usual plural rules of each language
/// (cardinal "3 checkpoints" and ordinal "3rd"). A word with forms lists them split by '|' in the order of
/// <see cref="Forms"/>; a form left out falls back to the "other" one, or to the last form given.
/// </summary>
public static class PluralRules
{
    static readonly PluralCategory[] OneOther = { PluralCategory.One, PluralCategory.Other };
    static readonly PluralCategory[] OneOtherMany = { PluralCategory.One, PluralCategory.Other, PluralCategory.Many };
    static readonly PluralCategory[] Slavic = { PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other };
    static readonly PluralCategory[] Six = { PluralCategory.Zero, PluralCategory.One, PluralCategory.Two, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other };
    static readonly PluralCategory[] OtherOnly = { PluralCategory.Other };
    static readonly PluralCategory[] EnglishOrdinal = { PluralCategory.One, PluralCategory.Two, PluralCategory.Few, PluralCategory.Other };

    /// <summary>The categories a language's words list, in order (by label record name).</summary>
    public static IReadOnlyList<PluralCategory> Forms(string? language) => language switch
    {
        "TR" or "English" or "German" => OneOther,
        "French" or "Spanish" or "Porteguese" => OneOtherMany,
        "Russian" => Slavic,
        "Arabic" => Six,
        _ => OtherOnly, // Chinese
    };

    /// <summary>The categories of ordinal words ("1st", "2nd"), in order.</summary>
    public static IReadOnlyList<PluralCategory> OrdinalForms(string? language) => language switch
    {
        "English" => EnglishOrdinal,
        "French" => OneOther,
        _ => OtherOnly,
    };

    /// <summary>The category of a count.</summary>
    public static PluralCategory Cardinal(string? language, long n)
    {
        n = Math.Abs(n);
        long mod10 = n % 10, mod100 = n % 100;
        bool million = n != 0 && n % 1_000_000 == 0;
        switch (language)
        {
            case "TR": case "English": case "German":
                return n == 1 ? PluralCategory.One : PluralCategory.Other;
            case "French": case "Porteguese":
                return n <= 1 ? PluralCategory.One : million ? PluralCategory.Many : PluralCategory.Other;
            case "Spanish":
                return n == 1 ? PluralCategory.One : million ? PluralCategory.Many : PluralCategory.Other;
            case "Russian":
                if (mod10 == 1 && mod100 != 11) return PluralCategory.One;
                if (mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14) return PluralCategory.Few;
                return PluralCategory.Many;
            case "Arabic":
                if (n == 0) return PluralCategory.Zero;
                if (n == 1) return PluralCategory.One;
                if (n == 2) return PluralCategory.Two;
                if (mod100 is >= 3 and <= 10) return PluralCategory.Few;
                if (mod100 is >= 11 and <= 99) return PluralCategory.Many;
                return PluralCategory.Other;
            default:
                return PluralCategory.Other;
        }
    }

    /// <summary>The ordinal category of a place.</summary>
    public static PluralCategory Ordinal(string? language, long n)
    {
        n = Math.Abs(n);
        long mod10 = n % 10, mod100 = n % 100;
        return language switch
        {
            "English" when mod10 == 1 && mod100 != 11 => PluralCategory.One,
            "English" when mod10 == 2 && mod100 != 12 => PluralCategory.Two,
            "English" when mod10 == 3 && mod100 != 13 => PluralCategory.Few,
            "French" when n == 1 => PluralCategory.One,
            _ => PluralCategory.Other,
        };
    }

    /// <summary>The form of <paramref name="forms"/> ('|'-separated, in <see cref="Forms"/> order) for a count, with {0} filled in.</summary>
    public static string Count(string? language, string forms, long n, string shown) =>
        Pick(forms, Forms(language), Cardinal(language, n)).Replace("{0}", shown);

    /// <summary>The ordinal form for a place, with {0} filled in.</summary>
    public static string Place(string? language, string forms, long n, string shown) =>
        Pick(forms, OrdinalForms(language), Ordinal(language, n)).Replace("{0}", shown);

    static string Pick(string forms, IReadOnlyList<PluralCategory> order, PluralCategory category)
    {
        var parts = forms.Split('|');
        int at = IndexOf(order, category);
        if (at < 0 || at >= parts.Length) at = IndexOf(order, PluralCategory.Other);
        if (at < 0 || at >= parts.Length) at = parts.Length - 1;
        return parts[at];
    }

    static int IndexOf(IReadOnlyList<PluralCategory> order, PluralCategory c)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == c) return i;
        return -1;
    }
}
