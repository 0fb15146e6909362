using System.Globalization;
using System.Text;

namespace PedalPeak.Service;

/// <summary>
/// What the game service takes as a player name. The game checks a name before sending it and the server checks
/// it again, with this same code, so both sides refuse the same names for the same reason.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 16;

    /// <summary>Why a name can't be used, or null when it can. Looks at the name after trimming.</summary>
    public static string? Problem(string? name)
    {
        if (name == null) return "a name is needed";
        var s = name.Trim();
        if (s.Length == 0) return "a name is needed";
        if (s.Length > 4 * MaxLength || new StringInfo(s).LengthInTextElements > MaxLength)
            return $"a name has at most {MaxLength} letters";
        foreach (var r in s.EnumerateRunes())
        {
            if (Rune.IsControl(r)) return "a name can't hold control characters";
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator)
                return "a name can't hold invisible or unassigned characters";
        }
        return null;
    }

    /// <summary>The form two names are compared in: "Ada" and "ADA" (and look-alike compositions) are the same name.</summary>
    public static string Key(string name) => name.Trim().Normalize(NormalizationForm.FormKC).ToUpperInvariant();

    /// <summary>The name as stored and shown: trimmed, composed.</summary>
    public static string Tidy(string name) => name.Trim().Normalize(NormalizationForm.FormC);
}
