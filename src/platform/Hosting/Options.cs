/*
 * Turns a command line into one Options object and builds the --help text. Parse walks the
 * arguments once from left to right, filling the engine's fields directly and putting options
 * declared by the game into Extra. Bad input leaves as an ArgumentException whose message names
 * the option, so a caller gets either a complete object or none. Nothing here opens a file or a
 * window: the paths are kept as plain strings.
 */
using System.Globalization;

namespace PedalPeak.Platform.Hosting;

/// <summary>Command-line options shared by players and tests.</summary>
public sealed class Options
{
    public string? DataDir;
    /// <summary>
    /// Null means the option was not given, which keeps an explicit --scene 0 distinct from no
    /// --scene at all.
    /// </summary>
    public int? Scene;
    public int Width = 1280, Height = 720;
    /// <summary>--size was given: the window opens at it, whatever size the save remembers.</summary>
    public bool SizeGiven;
    public bool Fullscreen;
    public bool Headless;
    public long? Frames;
    public string? InputFile;
    public string? ReportFile;
    /// <summary>
    /// Repeats add up here and in Screenshots, in command-line order; for the single-valued options
    /// the last one given wins.
    /// </summary>
    public readonly List<string> Watch = new();
    public readonly List<(string Path, long Frame)> Screenshots = new();
    public int? Fps;
    /// <summary>
    /// Keyed by the option as typed, dashes included. A flag, or an optional value left out, is
    /// stored as an empty string, so test for the key to learn whether it was given.
    /// </summary>
    public readonly Dictionary<string, string> Extra = new();
    public bool Help;

    /// <summary>The engine's options for --help, as option and meaning; a game adds its own after them.</summary>
    public static readonly (string Option, string Meaning)[] HelpLines =
    [
        ("--data-dir DIR", "folder for saves and logs (default: $XDG_DATA_HOME/pedal-peak or ~/.local/share/pedal-peak)"),
        ("--scene N", "start in scene N instead of the consent scene"),
        ("--size WxH", "window size (default 1280x720)"),
        ("--fullscreen", "start full screen"),
        ("--headless", "no window: fixed 1/60 s frames, silent audio; a background load takes no frames"),
        ("--frames N", "quit after N frames"),
        ("--input FILE", "scripted input (lines: FRAME VERB ARGS)"),
        ("--report FILE", "write a JSON report at exit"),
        ("--watch NAME", "add the named object to the report (repeatable)"),
        ("--screenshot FILE@N", "save a PNG of frame N (window only; repeatable)"),
        ("--fps N", "frame-rate cap (0 = uncapped; default: the monitor's rate)"),
        ("--help", "this text"),
    ];

    /// <summary>One option a line, the meanings in one column.</summary>
    public static string HelpText(string title, IEnumerable<(string Option, string Meaning)> gameOptions)
    {
        var all = HelpLines.Concat(gameOptions).ToList();
        // The longest option plus two spaces sets the column, game options included. With
        // "--screenshot FILE@N" (19 characters) as the longest, each option is padded to 21.
        int width = all.Max(o => o.Option.Length) + 2;
        var text = new System.Text.StringBuilder(title).Append('\n').Append("Options:\n");
        foreach (var (option, meaning) in all) text.Append("  ").Append(option.PadRight(width)).Append(meaning).Append('\n');
        return text.ToString();
    }

    /// <summary>Parses arguments; unknown options that the game declared go to <see cref="Extra"/>.</summary>
    public static Options Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? gameValueOptions = null, IReadOnlyCollection<string>? gameFlags = null,
        IReadOnlyCollection<string>? gameOptionalValues = null)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument whatever it looks like, even one starting with "--". It
            // moves the loop's own index, so the value is not read again as an option; call it
            // once per value.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir":
                    o.DataDir = Value();
                    // An empty value would quietly mean the player's real save folder.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new ArgumentException("--data-dir wants a folder, got an empty value");
                    break;
                case "--scene": o.Scene = ParseInt(a, Value(), 0); break;
                case "--size":
                {
                    var v = Value();
                    // Lower-casing lets "1280X720" split into 1280 and 720. TryParse writes
                    // straight into the fields, but a refused size throws and the half-filled
                    // object is never returned.
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width < 320 || o.Height < 240 || o.Width > 16384 || o.Height > 16384)
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT of at least 320x240, got '{v}'");
                    o.SizeGiven = true;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseInt(a, Value(), 1); break;
                case "--input": o.InputFile = Value(); break;
                case "--report": o.ReportFile = Value(); break;
                case "--watch": o.Watch.Add(Value()); break;
                case "--fps": o.Fps = ParseInt(a, Value(), 0); break;
                case "--screenshot":
                {
                    var v = Value();
                    int at = v.LastIndexOf('@');
                    if (at <= 0 || !long.TryParse(v[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 1)
                        throw new ArgumentException($"--screenshot wants FILE@FRAME (frame from 1), got '{v}'");
                    o.Screenshots.Add((v[..at], f));
                    break;
                }
                default:
                    // Reached only when no engine option matched, so a game cannot redefine those.
                    // A name in several lists is treated by the first that holds it: required
                    // value, flag, then optional value, which is taken only if the next argument
                    // does not start with "--".
                    if (gameValueOptions != null && gameValueOptions.Contains(a)) o.Extra[a] = Value();
                    else if (gameFlags != null && gameFlags.Contains(a)) o.Extra[a] = "";
                    else if (gameOptionalValues != null && gameOptionalValues.Contains(a))
                        o.Extra[a] = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    else throw new ArgumentException($"unknown option '{a}' (try --help)");
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// The minimum itself is accepted. Text that is no number and numbers too big for an int fail
    /// the same way, through TryParse returning false.
    /// </summary>
    static int ParseInt(string name, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new ArgumentException($"{name} wants a whole number of at least {min}, got '{v}'");
        return n;
    }
}
