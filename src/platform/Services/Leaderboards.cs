using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Services;

/// <summary>One score on a leaderboard and when it was reported.</summary>
public readonly record struct ScoreEntry(long Score, DateTimeOffset ReportedAt);

/// <summary>
/// The game service's leaderboards, kept locally in the save database next to the preferences: every report is
/// one row, committed before the call returns. Our boards hold race times in milliseconds, so lower is better.
/// Use it from the main thread, as the preference store's connection is shared.
/// </summary>
public sealed class Leaderboards : IEngineService<Leaderboards>
{
    const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS scores (
            id          INTEGER PRIMARY KEY,
            board       TEXT    NOT NULL,
            score       INTEGER NOT NULL,
            reported_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score);
        """;

    readonly SaveTable _table;

    public Leaderboards(PreferenceStore store, Action<string>? log = null)
    {
        _table = new SaveTable(store, "scores", SchemaSql, "Leaderboards", log ?? Log.Warn);
    }

    /// <summary>The engine's leaderboards, on the engine's save.</summary>
    public static Leaderboards Create(Engine engine) => new(engine.Prefs);

    /// <summary>
    /// Stores a score on a board and tells <paramref name="done"/> whether it is on disk now. A save that can't
    /// be written keeps the score with the other unsaved changes and writes it once the disk takes it again.
    /// </summary>
    public bool ReportScore(long score, string board, Action<bool>? done = null)
    {
        bool ok = false;
        if (!string.IsNullOrEmpty(board))
        {
            long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            ok = _table.Write(cmd =>
            {
                cmd.CommandText = "INSERT INTO scores (board, score, reported_at) VALUES ($board, $score, $at)";
                cmd.Parameters.AddWithValue("$board", board);
                cmd.Parameters.AddWithValue("$score", score);
                cmd.Parameters.AddWithValue("$at", at);
            });
        }
        done?.Invoke(ok);
        return ok;
    }

    static readonly long EarliestMs = DateTimeOffset.MinValue.ToUnixTimeMilliseconds(), LatestMs = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    /// <summary>The lowest scores of a board, best first; ties in the order they were reported. A row the game could not have written is skipped and removed.</summary>
    public IReadOnlyList<ScoreEntry> Best(string board, int count)
    {
        var list = new List<ScoreEntry>();
        if (count <= 0) return list;
        var odd = new List<long>();
        _table.Read(cmd =>
        {
            cmd.CommandText = "SELECT id, score, reported_at FROM scores WHERE board = $board ORDER BY score, id";
            cmd.Parameters.AddWithValue("$board", board);
            using var r = cmd.ExecuteReader();
            while (list.Count < count && r.Read())
            {
                if (r.GetValue(1) is long score && r.GetValue(2) is long at && at >= EarliestMs && at <= LatestMs)
                    list.Add(new ScoreEntry(score, DateTimeOffset.FromUnixTimeMilliseconds(at)));
                else if (r.GetValue(0) is long id) odd.Add(id);
            }
        }, "reading a leaderboard");
        foreach (long id in odd)
        {
            _table.Odd($"score row {id} of {board} holds no score and time the game wrote");
            _table.Write(cmd =>
            {
                cmd.CommandText = "DELETE FROM scores WHERE id = $id";
                cmd.Parameters.AddWithValue("$id", id);
            });
        }
        return list;
    }
}
