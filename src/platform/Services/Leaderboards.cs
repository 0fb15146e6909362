using Microsoft.Data.Sqlite;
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
        _table = new SaveTable(store, SchemaSql, "Leaderboards", "scores are not kept", log ?? Log.Warn);
    }

    /// <summary>The engine's leaderboards, on the engine's save.</summary>
    public static Leaderboards Create(Engine engine) => new(engine.Prefs);

    /// <summary>
    /// Stores a score on a board and tells <paramref name="done"/> whether it was kept. A save that can't be
    /// written loses the score, says so once in the log, and the game goes on.
    /// </summary>
    public bool ReportScore(long score, string board, Action<bool>? done = null)
    {
        bool ok = false;
        if (!string.IsNullOrEmpty(board))
            ok = Run(db =>
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "INSERT INTO scores (board, score, reported_at) VALUES ($board, $score, $at)";
                cmd.Parameters.AddWithValue("$board", board);
                cmd.Parameters.AddWithValue("$score", score);
                cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                cmd.ExecuteNonQuery();
            }, "reporting a score");
        done?.Invoke(ok);
        return ok;
    }

    /// <summary>The lowest scores of a board, best first; ties in the order they were reported.</summary>
    public IReadOnlyList<ScoreEntry> Best(string board, int count)
    {
        var list = new List<ScoreEntry>();
        if (count <= 0) return list;
        Run(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT score, reported_at FROM scores WHERE board = $board ORDER BY score, id LIMIT $count";
            cmd.Parameters.AddWithValue("$board", board);
            cmd.Parameters.AddWithValue("$count", count);
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new ScoreEntry(r.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1))));
        }, "reading a leaderboard");
        return list;
    }

    bool Run(Action<SqliteConnection> work, string what) => _table.Run(work, what);
}
