using Microsoft.Data.Sqlite;

namespace PedalPeak.Platform.Saves;

/// <summary>
/// A table of our own in the save database beside the preferences: made on whichever connection the store has
/// now (a read-only save that becomes writable switches connections), and a statement that fails is logged
/// once and answered with false, so the game goes on.
/// </summary>
internal sealed class SaveTable
{
    readonly PreferenceStore _store;
    readonly string _schemaSql;
    readonly string _owner, _lost;
    readonly Action<string> _log;
    SqliteConnection? _schemaOn;
    bool _failureLogged;

    /// <param name="owner">Who speaks in the log line ("Leaderboards").</param>
    /// <param name="lost">What a failure loses, for the log line ("scores are not kept").</param>
    public SaveTable(PreferenceStore store, string schemaSql, string owner, string lost, Action<string> log)
    {
        _store = store;
        _schemaSql = schemaSql;
        _owner = owner;
        _lost = lost;
        _log = log;
    }

    public bool Run(Action<SqliteConnection> work, string what)
    {
        var db = _store.Connection;
        if (db == null) return Fail(what, "the save database is not available");
        try
        {
            if (_schemaOn != db)
            {
                using var schema = db.CreateCommand();
                schema.CommandText = _schemaSql;
                schema.ExecuteNonQuery();
                _schemaOn = db;
            }
            work(db);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            return Fail(what, e.GetBaseException().Message);
        }
    }

    bool Fail(string what, string why)
    {
        if (!_failureLogged)
        {
            _failureLogged = true;
            _log($"{_owner}: {what} failed ({why}); {_lost}.");
        }
        return false;
    }
}
