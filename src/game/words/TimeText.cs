using System.Globalization;

namespace PedalPeak.Words;

/// <summary>
/// Race times as "mm:ss:hh": minutes, seconds and hundredths, each truncated and at least two digits wide.
/// The remainders are single-precision, the way the clock adds its frames up.
/// </summary>
public static class TimeText
{
    static readonly string[] TwoDigits = MakeTwoDigits();

    public static int Minutes(float t) => (int)MathF.Truncate(t / 60f);
    public static int Seconds(float t) => (int)MathF.Truncate(t % 60f);
    public static int Hundredths(float t) => (int)MathF.Truncate(t * 100f % 100f);

    /// <summary>A part as shown: one character gets a "0" in front; 0..99 come from a table.</summary>
    public static string Part(int n) => n is >= 0 and <= 99 ? TwoDigits[n] : Pad(n.ToString(CultureInfo.InvariantCulture));

    public static string Format(float t) => Join(Part(Minutes(t)), Part(Seconds(t)), Part(Hundredths(t)));

    public static string Join(string minutes, string seconds, string hundredths) => minutes + ":" + seconds + ":" + hundredths;

    /// <summary>Writes the parts as "mm:ss:hh" into <paramref name="into"/> (at least 32 long) and returns the length.</summary>
    public static int Write(Span<char> into, string minutes, string seconds, string hundredths)
    {
        int n = 0;
        minutes.CopyTo(into); n += minutes.Length;
        into[n++] = ':';
        seconds.CopyTo(into[n..]); n += seconds.Length;
        into[n++] = ':';
        hundredths.CopyTo(into[n..]); n += hundredths.Length;
        return n;
    }

    static string Pad(string s) => s.Length == 1 ? "0" + s : s;

    static string[] MakeTwoDigits()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = Pad(i.ToString(CultureInfo.InvariantCulture));
        return a;
    }
}
