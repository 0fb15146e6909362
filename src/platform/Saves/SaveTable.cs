using Microsoft.Data.Sqlite;

namespace PedalPeak.Platform.Saves;

/// <summary>
/// A table of our own in the save database beside the preferences. Writes go the store's way (one transaction
/// with the batch they belong to, kept and retried while the disk refuses, the banner and the error count);
/// reads run on whichever connection the store has now and find a table not made yet empty, so a save that
/// can only be read is read all the same. A read that fails is logged (once per spell) and reads as nothing.
/// </summary>
internal sealed class SaveTable
{
    readonly PreferenceStore _store;
    readonly string _table, _schemaSql;
    readonly string _owner;
    readonly Action<string> _log;
    bool _readFailureLogged;

    /// <param name="owner">Who speaks in the log line ("Leaderboards").</param>
    public SaveTable(PreferenceStore store, string table, string schemaSql, string owner, Action<string> log)
    {
        _store = store;
        _table = table;
        _schemaSql = schemaSql;
        _owner = owner;
        _log = log;
    }

    /// <summary>One statement on the table; whether it is on disk now (otherwise kept and retried, or part of a running batch).</summary>
    public bool Write(Action<SqliteCommand> fill) => _store.Write(_schemaSql, fill);

    /// <summary>Runs a query on the table; false when it could not be read (logged), true with nothing read when the table is not there yet.</summary>
    public bool Read(Action<SqliteCommand> query, string what)
    {
        try
        {
            bool ok = _store.Query(cmd =>
            {
                cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $table";
                cmd.Parameters.AddWithValue("$table", _table);
                if (cmd.ExecuteScalar() is not long n || n == 0) return;
                cmd.Parameters.Clear();
                query(cmd);
            });
            if (!ok) return Failed(what, "the save database is not available");
            _readFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            return Failed(what, e.GetBaseException().Message);
        }
    }

    /// <summary>Logs a cell that is not what the game wrote (it reads as absent and is cleaned away).</summary>
    public void Odd(string what) => _log($"{_owner}: {what}; it reads as absent and is removed from the save.");

    bool Failed(string what, string why)
    {
        if (!_readFailureLogged)
        {
            _readFailureLogged = true;
            _log($"{_owner}: {what} failed ({why}); it reads as nothing.");
        }
        return false;
    }
}
