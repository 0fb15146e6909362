/*
 * Turns a text script into frame-ordered input steps and plays them into an InputState. Parse
 * checks the lines up front and throws a FormatException naming source and line, so Apply can
 * convert numbers and key names again without checks of its own. Apply and Finished share a cursor
 * that only moves forward: an instance plays once, and its caller passes rising frame numbers.
 * Keys, mouse and axes go straight into the input, while taps and load lengths go to the caller's
 * callbacks.
 */
using System.Globalization;
using System.Numerics;

namespace PedalPeak.Platform.Input;

/// <summary>
/// Scripted input: lines "FRAME VERB ARGS" with verbs key-down, key-up, mouse-down, mouse-up (logical
/// 1280 × 720 pixels), tap NAME, axis NAME VALUE, load-frames N (every background load started from then on
/// lasts at least N frames, so a run can watch its progress); '#' starts a comment. Frames count from 1.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Step(long Frame, string Verb, string[] Args, int Line);

    readonly List<Step> _steps;
    /// <summary>
    /// Index of the first step not yet applied; it relies on the list being sorted by frame.
    /// </summary>
    int _next;

    InputScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;

    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any whitespace, which also drops the '\r' of Windows line
            // ends.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // Frame 0 is accepted as well; such a step runs on the first Apply call, like one for
            // frame 1.
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
                throw new FormatException($"{source}:{i + 1}: expected 'FRAME VERB ARGS', got '{lines[i].Trim()}'");
            var verb = parts[1].ToLowerInvariant();
            var args = parts[2..];
            int need = verb switch
            {
                "key-down" or "key-up" or "tap" or "load-frames" => 1,
                "mouse-down" or "mouse-up" or "axis" => 2,
                _ => throw new FormatException($"{source}:{i + 1}: unknown verb '{parts[1]}'"),
            };
            // Only a minimum: surplus arguments are ignored, except by tap, which joins them into
            // its name.
            if (args.Length < need) throw new FormatException($"{source}:{i + 1}: '{verb}' needs {need} argument(s)");
            if (verb is "key-down" or "key-up" && ParseKey(args[0]) == Key.None)
                throw new FormatException($"{source}:{i + 1}: unknown key '{args[0]}'");
            if (verb is "mouse-down" or "mouse-up" && (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                throw new FormatException($"{source}:{i + 1}: mouse position must be two numbers");
            if (verb == "load-frames" && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0))
                throw new FormatException($"{source}:{i + 1}: load-frames wants a whole number of frames, 0 or more");
            if (verb == "axis" && !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"{source}:{i + 1}: axis value must be a number");
            steps.Add(new Step(frame, verb, args, i + 1));
        }
        steps.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(steps);
    }

    /// <summary>Key names: letters, digits, and names such as Space, Escape, Left, RightShift, Backspace.</summary>
    public static Key ParseKey(string name)
    {
        if (name.Length == 1)
        {
            // Letter and digit keys have their ASCII codes as values, so 'a' becomes 'A' = 65 =
            // Key.A.
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') return (Key)c;
            if (c is >= '0' and <= '9') return (Key)c;
        }
        // Makes "right-shift" and "Right_Shift" both match RightShift.
        var n = name.Replace("-", "").Replace("_", "");
        if (n.Equals("esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (n.Equals("return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        if (n.Equals("shift", StringComparison.OrdinalIgnoreCase)) return Key.LeftShift;
        // Enum.TryParse also reads numbers as key codes, so "32" gives Space.
        return Enum.TryParse<Key>(n, ignoreCase: true, out var k) ? k : Key.None;
    }

    /// <summary>Applies the steps of one frame; taps are handed to <paramref name="tap"/>, load lengths to <paramref name="loadFrames"/>.</summary>
    public void Apply(long frame, InputState input, Action<string> tap, Action<int>? loadFrames = null)
    {
        // Steps of skipped frames are caught up: Apply(5) also runs a waiting step of frame 3,
        // before those of frame 5.
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            var inv = CultureInfo.InvariantCulture;
            switch (s.Verb)
            {
                case "key-down": input.SetKey(ParseKey(s.Args[0]), true); break;
                case "key-up": input.SetKey(ParseKey(s.Args[0]), false); break;
                case "mouse-down":
                    input.SetPointer(new Vector2(float.Parse(s.Args[0], inv), float.Parse(s.Args[1], inv)));
                    input.SetMouseButton(MouseButton.Left, true);
                    break;
                case "mouse-up":
                    input.SetPointer(new Vector2(float.Parse(s.Args[0], inv), float.Parse(s.Args[1], inv)));
                    input.SetMouseButton(MouseButton.Left, false);
                    break;
                // The override stays until another axis step changes it; a value of NaN hands the
                // axis back to its bindings.
                case "axis": input.SetAxisOverride(s.Args[0], float.Parse(s.Args[1], inv)); break;
                case "tap": tap(string.Join(' ', s.Args)); break;
                // Without a callback the step is still used up, with no effect.
                case "load-frames": loadFrames?.Invoke(int.Parse(s.Args[0], inv)); break;
            }
        }
    }

    /// <summary>
    /// True from the start for a script without steps.
    /// </summary>
    public bool Finished => _next >= _steps.Count;
}
