using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>A world run downloaded from the leaderboard to race as the ghost of the next race on its course.</summary>
public sealed class PickedGhost
{
    public int Level { get; private init; }
    public GhostRun Run { get; private init; } = null!;
    public string Rider { get; private init; } = "";

        /// <summary>Keeps a run for the next race on <paramref name="level"/>; false for bytes that are not a ghost.</summary>
    public static bool Pick(Engine engine, int level, byte[] bytes, string rider)
    {
        var run = GhostRun.FromBytes(bytes);
        if (run == null) return false;
        engine.Services.Put(new PickedGhost { Level = level, Run = run, Rider = rider });
        return true;
    }

    /// <summary>The run picked for this level, once: the race after takes the player's own best again.</summary>
    public static GhostRun? Take(Engine engine, int level)
    {
        if (engine.Services.Find<PickedGhost>() is not { } p || p.Level != level) return null;
        engine.Services.Remove<PickedGhost>();
        Log.Info($"ghost: racing {p.Rider}'s run of {p.Run.Time:F2} s on level {level}");
        return p.Run;
    }
}
