using System.Globalization;
using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>
/// Writes one line per frame of a two-player race: wall-clock milliseconds, frame, the local bike's position,
/// the opponent bike's position (as exact float bits), and whether the notice and the opponent-finished banner
/// show. For tests that watch two games race; flushed every line so a killed game leaves its trace.
/// </summary>
public sealed class RaceTrace : Component
{
    /// <summary>The file the trace is appended to; no trace without it.</summary>
    public string? Path;

    public Transform? Own, Opponent, Notice, Finished;
    StreamWriter? _out;

    protected override void BeforeFirstFrame()
    {
        if (Path == null) return;
        try { _out = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"room trace {Path}: {e.Message}"); }
    }

    protected override void AfterEveryFrame()
    {
        if (_out == null || Own == null || Opponent == null) return;
        var o = Own.Position;
        var p = Opponent.Position;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} {Clock.FrameCount} {Bits(o.X)} {Bits(o.Y)} {Bits(o.Z)} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {(Notice?.Object.ActiveSelf == true ? 1 : 0)} {(Finished?.Object.ActiveSelf == true ? 1 : 0)}"));
    }

    static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    protected override void Destroyed() => _out?.Dispose();
}
