namespace PedalPeak.Words;

/// <summary>The stored language number ("dil") and the label record each one selects.</summary>
public static class Languages
{
    public const int Chinese = 8;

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
