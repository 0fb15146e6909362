using System.Globalization;

namespace PedalPeak.Platform.Input;

/// <summary>What one binding listens to: a key, a gamepad button, or one direction of a gamepad axis.</summary>
public enum BindingKind : byte { None = 0, Key, PadButton, PadAxisPlus, PadAxisMinus }

/// <summary>
/// One key or gamepad control an action listens to. Keys and gamepad controls sit in separate slots of an action,
/// so the controls page can show a keyboard column and a gamepad column.
/// </summary>
public readonly record struct Binding(BindingKind Kind, int Code)
{
    public static readonly Binding None = default;

    public static Binding Of(Key key) => key == Input.Key.None ? None : new(BindingKind.Key, (int)key);
    public static Binding Of(PadButton b) => new(BindingKind.PadButton, (int)b);
    /// <summary>An axis pushed toward its positive (<paramref name="positive"/>) or negative end.</summary>
    public static Binding Of(PadAxis a, bool positive) => new(positive ? BindingKind.PadAxisPlus : BindingKind.PadAxisMinus, (int)a);

    public bool IsNone => Kind == BindingKind.None;
    public bool IsGamepad => Kind is BindingKind.PadButton or BindingKind.PadAxisPlus or BindingKind.PadAxisMinus;
    public Key Key => Kind == BindingKind.Key ? (Key)Code : Input.Key.None;

    /// <summary>The form kept in the save: a positive number per binding (0 is "not stored").</summary>
    public int Stored => Kind == BindingKind.None ? -1 : (int)Kind * 1000 + Code;

    /// <summary>Reads <see cref="Stored"/> back; false for a number no binding writes (a damaged save).</summary>
    public static bool TryFromStored(int stored, out Binding binding)
    {
        binding = None;
        if (stored == -1) return true;
        int kind = stored / 1000, code = stored % 1000;
        if (stored <= 0 || kind < (int)BindingKind.Key || kind > (int)BindingKind.PadAxisMinus) return false;
        binding = new((BindingKind)kind, code);
        return kind switch
        {
            (int)BindingKind.Key => Enum.IsDefined((Key)code) && code != 0,
            (int)BindingKind.PadButton => code < (int)PadButton.Count,
            _ => code < (int)PadAxis.Count,
        };
    }

    /// <summary>A short English name, for logs, tests and the key-name fallback of the controls page.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => ((Key)Code).ToString(),
        BindingKind.PadButton => "Pad" + (PadButton)Code,
        BindingKind.PadAxisPlus => "Pad" + (PadAxis)Code + "+",
        BindingKind.PadAxisMinus => "Pad" + (PadAxis)Code + "-",
        _ => "-",
    };

    /// <summary>Reads <see cref="ToString"/> back (used by tests and scripts).</summary>
    public static Binding Parse(string text)
    {
        if (text == "-") return None;
        if (text.StartsWith("Pad", StringComparison.Ordinal) && text.Length > 3)
        {
            var rest = text[3..];
            if (rest.EndsWith('+') || rest.EndsWith('-'))
                if (Enum.TryParse<PadAxis>(rest[..^1], out var axis)) return Of(axis, rest[^1] == '+');
            if (Enum.TryParse<PadButton>(rest, out var b)) return Of(b);
        }
        var key = InputScript.ParseKey(text);
        if (key == Input.Key.None) throw new FormatException(string.Format(CultureInfo.InvariantCulture, "unknown binding '{0}'", text));
        return Of(key);
    }
}
