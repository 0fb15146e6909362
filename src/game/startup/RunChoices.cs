using System.Globalization;
using PedalPeak.Platform.Core;

namespace PedalPeak.Startup;

/// <summary>
/// What the command line chose for this run (the built-in rider, a shorter duel, a trace of the two-player race),
/// kept in the engine's services; a run without them gets the defaults.
/// </summary>
public sealed class RunChoices : IEngineService<RunChoices>
{
    public const string AutopilotOption = "--autopilot", DuelLengthOption = "--duel-length", TraceOption = "--room-trace";

    /// <summary>Race scenes put the built-in rider on the bike.</summary>
    public bool Autopilot { get; set; }

    /// <summary>The two-player course shortened to this many metres (tests); null is the full course.</summary>
    public float? DuelLength { get; set; }

    /// <summary>Where the two-player race writes its trace; no trace without it.</summary>
    public string? TracePath { get; set; }

    public static RunChoices Create(Engine engine) => new();

    /// <summary>Reads the choices from the command line's extra options into the engine's services.</summary>
    public static RunChoices Read(Engine engine, IReadOnlyDictionary<string, string> extra)
    {
        var run = engine.Services.Get<RunChoices>();
        run.Autopilot = extra.ContainsKey(AutopilotOption);
        if (extra.TryGetValue(DuelLengthOption, out var length))
        {
            if (!float.TryParse(length, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !(m >= 100 && m <= 20000))
                throw new ArgumentException($"{DuelLengthOption} wants metres from 100 to 20000, got '{length}'");
            run.DuelLength = m;
        }
        if (extra.TryGetValue(TraceOption, out var trace)) run.TracePath = Path.GetFullPath(trace);
        return run;
    }
}
