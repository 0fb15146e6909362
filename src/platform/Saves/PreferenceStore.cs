using System.Globalization;
using Microsoft.Data.Sqlite;
using PedalPeak.Platform.Files;
using PedalPeak.Platform.Input;

namespace PedalPeak.Platform.Saves;

/// <summary>
/// Everything that survives between runs: ASCII string keys (case-sensitive) mapped to 32-bit ints or floats.
/// Every Set is committed to disk (SQLite, WAL, synchronous=FULL) before it returns, because the game never
/// flushes and may be killed at any moment. Reads come from memory.
/// </summary>
/// <remarks>
/// A key never written reads 0. Each entry keeps the type it was last written as; reading it as the other
/// type gives 0, and writing it as the other type replaces it. A stored float that is not finite reads 0.
/// Two kinds of trouble are told apart when opening (see PreferenceStore.Open.cs): a file that is not ours or
/// is damaged is renamed aside, byte for byte, and the store starts fresh; a disk or folder that refuses right
/// now (full, read-only, no permission, busy) keeps its file where it is, the store runs on the values it
/// could read, and <see cref="NotSaving"/> says why until a retry gets through. A write the disk refuses stays
/// pending in memory and goes out with the next write that succeeds. All members are safe to call from any
/// thread.
/// Two games may share one save (two windows on one machine): every change is read, applied and written inside
/// one write transaction against what is on disk (BEGIN IMMEDIATE, the other game's commits read first), so
/// neither loses nor invents coins, and <see cref="Refresh"/> picks up the other game's changes between writes.
/// The other tables of the save (scores, ghosts, the profile) write through <see cref="Write"/>, the same
/// pending path, so a batch can hold them too.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable, IBindingStore
{
    public const string FileName = "save.db";

    // 'PdPk' in the SQLite header tells our file from anyone else's; user_version is our table layout.
    internal const int ApplicationId = 0x5064506B;
    internal const int SchemaVersion = 1;

    const string UpsertSql = """
        INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)
        ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value
        """;

    const int KindInt = 0, KindFloat = 1;

    readonly record struct Entry(int Kind, int Bits);

    readonly record struct SaveLog(Action<string> Warn, Action<string> Error);

    readonly object _gate = new();
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly SaveLog _log;

    SqliteConnection? _db;
    // Whether _db takes our writes: false while the store runs on a file it could only read.
    bool _writable;
    SqliteCommand? _upsert, _deleteAll;
    SqliteParameter? _pKey, _pKind, _pValue;

    // Keys changed in memory and not yet committed, and whether a clear is waiting to be committed before them.
    readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    bool _pendingClear;
    int _batchDepth;
    readonly List<string> _batchWritten = new();

    /// <summary>A statement on one of the other tables, kept until it is committed with the keys.</summary>
    readonly record struct TableWrite(string SchemaSql, Action<SqliteCommand> Fill);
    readonly List<TableWrite> _tableWrites = new();

    // The write transaction of the running batch, and the data version of our last read of the keys: another
    // game's commit changes it, ours don't.
    SqliteTransaction? _tx;
    long _dataVersion = -1;

    // Which file we opened, so a save deleted or moved under us is noticed.
    FileFacts.FileId? _fileId;

    // Why progress is not being saved, or null; and whether opening the file again may cure it.
    string? _notSaving;
    bool _reopenOnRetry;
    readonly HashSet<string> _nonFiniteLogged = new(StringComparer.Ordinal);
    bool _disposed;

    /// <summary>The save file (also while it refuses writes), or null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }


    PreferenceStore(SaveLog log) => _log = log;

    /// <summary>
    /// Null while every change is being saved; otherwise one sentence on why progress is not (for the player's
    /// notice and the log). A store made with <see cref="InMemory()"/> is in memory by request and says null.
    /// </summary>
    public string? NotSaving
    {
        get { lock (_gate) return _notSaving; }
    }

    /// <summary>Takes <paramref name="db"/> as our database and reads every row from it into memory.</summary>
    void Attach(SqliteConnection db, bool writable)
    {
        DetachCommands();
        _db = db;
        _writable = writable;
        if (writable)
        {
            _upsert = db.CreateCommand();
            _upsert.CommandText = UpsertSql;
            _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            _pValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
            _upsert.Prepare();

            _deleteAll = db.CreateCommand();
            _deleteAll.CommandText = "DELETE FROM prefs";
            _deleteAll.Prepare();
        }
        _dataVersion = Scalar(db, "PRAGMA data_version");
        foreach (var (key, entry) in ReadEntries(db, null)) _entries[key] = entry;
    }

    void DetachCommands()
    {
        _dataVersionStmt?.Dispose();
        _dataVersionStmt = null;
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _deleteAll = null;
        _pKey = _pKind = _pValue = null;
    }

    // Reading every row is also our check that the table is intact. A row outside our layout is skipped.
    static List<(string, Entry)> ReadEntries(SqliteConnection db, SqliteTransaction? tx)
    {
        var list = new List<(string, Entry)>();
        using var select = db.CreateCommand();
        select.Transaction = tx;
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = select.ExecuteReader();
        while (r.Read())
        {
            if (r.GetValue(0) is not string key || r.GetValue(1) is not long kind || r.GetValue(2) is not long value) continue;
            if (kind is KindInt or KindFloat && value is >= int.MinValue and <= int.MaxValue)
                list.Add((key, new Entry((int)kind, (int)value)));
        }
        return list;
    }

    /// <summary>
    /// Takes in what another game on the same save committed since our last read; this game's changes not yet
    /// on disk stay on top. Inside a write transaction nobody can commit between this read and our write.
    /// </summary>
    void ReadOthersChanges()
    {
        if (!_writable || _db is null) return;
        long version = DataVersion();
        if (version == _dataVersion) return;
        var disk = ReadEntries(_db, _tx);
        _dataVersion = version;
        var mine = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var key in _pending)
            if (_entries.TryGetValue(key, out var e)) mine[key] = e;
        _entries.Clear();
        if (!_pendingClear)
            foreach (var (key, entry) in disk) _entries[key] = entry;
        foreach (var (key, entry) in mine) _entries[key] = entry;
    }

    // Asked every second: a statement of its own, stepped without the allocations of a command and a reader.
    SQLitePCL.sqlite3_stmt? _dataVersionStmt;

    long DataVersion()
    {
        if (_dataVersionStmt is null)
        {
            if (SQLitePCL.raw.sqlite3_prepare_v2(_db!.Handle, "PRAGMA data_version", out var stmt) != SQLitePCL.raw.SQLITE_OK)
                throw new SqliteException("cannot ask for the data version", SQLitePCL.raw.sqlite3_errcode(_db.Handle));
            _dataVersionStmt = stmt;
        }
        try
        {
            int rc = SQLitePCL.raw.sqlite3_step(_dataVersionStmt);
            if (rc != SQLitePCL.raw.SQLITE_ROW) throw new SqliteException("cannot read the data version", rc);
            return SQLitePCL.raw.sqlite3_column_int64(_dataVersionStmt, 0);
        }
        finally { SQLitePCL.raw.sqlite3_reset(_dataVersionStmt); }
    }

    /// <summary>
    /// Picks up what another game on the same save has committed, and notices a save file deleted or moved
    /// while the game runs. Cheap (one query, one stat); the save notice calls it about once a second.
    /// </summary>
    public void Refresh()
    {
        lock (_gate)
        {
            if (_disposed || _batchDepth > 0) return;
            if (!StillOurFile()) return;
            try { ReadOthersChanges(); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException) { /* the next write tries again */ }
        }
    }

    /// <summary>False (and not saving, to be written anew) when the save file is no longer where we opened it.</summary>
    bool StillOurFile()
    {
        if (_fileId is null || FilePath is null || !_writable) return true;
        var now = FileFacts.Identity(FilePath);
        if (now == _fileId) return true;
        // Everything in memory goes into the new file, not only what changed: the old one is gone from here.
        _fileId = null;
        _pending.UnionWith(_entries.Keys);
        StopSaving($"Save file {FilePath} was {(now is null ? "deleted" : "replaced")} while the game ran (its folder deleted or moved?); scores and ghosts kept in it are gone from here", reopen: true);
        return false;
    }

    // ---------------------------------------------------------------- reading and writing

    // Reads skip the ASCII check: they run every frame, and a key that can't be stored simply reads 0.
    public int GetInt(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _entries.TryGetValue(key, out var e) && e.Kind == KindInt ? e.Bits : 0;
        }
    }

    /// <summary>The stored float; 0 for a key never written, and for a stored NaN or infinity (logged once per key).</summary>
    public float GetFloat(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_entries.TryGetValue(key, out var e) || e.Kind != KindFloat) return 0f;
            float value = BitConverter.Int32BitsToSingle(e.Bits);
            if (float.IsFinite(value)) return value;
            if (_nonFiniteLogged.Add(key))
                _log.Warn($"Save: \"{key}\" holds {value.ToString(CultureInfo.InvariantCulture)}, not a number the game can use; it reads as 0.");
            return 0f;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(KindInt, value));

    // Compared and stored by bits, so -0 replaces 0 and NaN payloads survive.
    public void SetFloat(string key, float value) => Set(key, new Entry(KindFloat, BitConverter.SingleToInt32Bits(value)));

    /// <summary>
    /// Adds to an integer and returns the new value. Saturates at the ends of the int range instead of
    /// wrapping, so a coin balance can never turn negative by growing.
    /// </summary>
    public int AddInt(string key, long amount)
    {
        // One batch, so the value added to is the one on disk, not an older copy another game has changed since.
        int value = 0;
        Batch(() =>
        {
            value = (int)Math.Clamp(GetInt(key) + Math.Clamp(amount, int.MinValue * 2L, int.MaxValue * 2L), int.MinValue, int.MaxValue);
            SetInt(key, value);
        });
        return value;
    }

    /// <summary>Raised after each write that changed a value, with its key (first-launch order is checked through it).</summary>
    public event Action<string>? Written;

    /// <summary>
    /// Runs <paramref name="changes"/> as one step: every Set and DeleteAll inside it is committed to disk in a
    /// single transaction when it ends, so a kill or a failing disk leaves all of it or none. If the body
    /// throws, memory goes back to what it held before and nothing is written. Nested batches join the outer one.
    /// Returns whether the step is on disk now (false: kept in memory and retried with the next write).
    /// </summary>
    public bool Batch(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        List<string> written;
        bool saved;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_batchDepth > 0)
            {
                _batchDepth++;
                try { changes(); }
                finally { _batchDepth--; }
                return false;   // not on disk until the outer batch ends
            }

            _batchDepth = 1;
            bool began = BeginWrite();
            var entriesBefore = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
            var pendingBefore = new HashSet<string>(_pending, StringComparer.Ordinal);
            bool clearBefore = _pendingClear;
            int tableWritesBefore = _tableWrites.Count;
            try { changes(); }
            catch
            {
                _entries.Clear();
                foreach (var (k, v) in entriesBefore) _entries[k] = v;
                _pending.Clear();
                _pending.UnionWith(pendingBefore);
                _pendingClear = clearBefore;
                _tableWrites.RemoveRange(tableWritesBefore, _tableWrites.Count - tableWritesBefore);
                _batchWritten.Clear();
                try { EndWrite(commit: false); } catch (Exception) { /* rolled back already */ }
                throw;
            }
            finally { _batchDepth = 0; }

            saved = began ? Flush() : FlushNotStarted();
            written = new List<string>(_batchWritten);
            _batchWritten.Clear();
        }
        foreach (var key in written) Written?.Invoke(key);
        return saved;
    }

    /// <summary>
    /// Starts the write transaction of a batch and reads what other games committed, so the batch's reads see
    /// the disk. False when there is no file to write or the disk refuses even that (the batch stays in memory).
    /// </summary>
    bool BeginWrite()
    {
        // Every change tries again what the disk refused, reopening the save if that is what may cure it.
        if (_notSaving is not null && _reopenOnRetry && !TryReopen()) return false;
        if (!_writable || _db is null || !StillOurFile()) return false;
        try
        {
            _tx = _db.BeginTransaction(deferred: false);   // BEGIN IMMEDIATE: the write lock now, not at the first write
            ReadOthersChanges();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            EndWrite(commit: false);
            StopSaving($"Save file {FilePath ?? "(memory)"}: writing failed ({Describe(e)})", reopen: IsRefusal(e));
            return false;
        }
    }

    void EndWrite(bool commit)
    {
        var tx = _tx;
        _tx = null;
        if (tx is null) return;
        try
        {
            if (commit) tx.Commit();
            else tx.Rollback();
        }
        finally { tx.Dispose(); }
    }

    // A batch whose transaction could not start: its changes wait in memory.
    bool FlushNotStarted() => _pending.Count == 0 && !_pendingClear && _tableWrites.Count == 0 && _notSaving is null;

    /// <summary>True while some change is held in memory only because the disk refused it.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _pending.Count > 0 || _pendingClear || _tableWrites.Count > 0; }
    }

    /// <summary>
    /// Tries again what the disk refused: opening the save for writing if it could only be read, then writing
    /// every pending change. True when progress is being saved again. Cheap to call when all is well.
    /// </summary>
    public bool RetryUnsaved()
    {
        lock (_gate)
        {
            if (_disposed || _batchDepth > 0) return false;
            if (_notSaving is null) return true;
            if (_reopenOnRetry && !TryReopen()) return false;
            return BeginWrite() ? Flush() : FlushNotStarted();
        }
    }

    void Set(string key, Entry entry)
    {
        CheckKey(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_batchDepth > 0)
            {
                if (_entries.TryGetValue(key, out var old) && old == entry) return;
                _entries[key] = entry;
                _pending.Add(key);
                _batchWritten.Add(key);
                return;
            }
            // Same value as held: nothing to write. Some components write every frame, so no disk is asked here;
            // another game's change of this key reaches memory within a second (Refresh).
            if (_entries.TryGetValue(key, out var same) && same == entry) return;
        }
        Batch(() => Set(key, entry));
    }

    /// <summary>
    /// A statement on one of the other tables of the save (<paramref name="schemaSql"/> makes the table), on the
    /// same path as the keys: committed with the batch it is part of, or at once; kept and retried while the
    /// disk refuses. Returns whether it is on disk now.
    /// </summary>
    internal bool Write(string schemaSql, Action<SqliteCommand> fill)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_batchDepth > 0)
            {
                _tableWrites.Add(new TableWrite(schemaSql, fill));
                return false;
            }
        }
        return Batch(() => Write(schemaSql, fill));
    }

    /// <summary>
    /// Runs a query on the save's connection (inside the running batch's transaction, if any); what it throws
    /// goes to the caller. False when there is no database at all.
    /// </summary>
    internal bool Query(Action<SqliteCommand> query)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_db is null) return false;
            using var cmd = _db.CreateCommand();
            cmd.Transaction = _tx;
            query(cmd);
            return true;
        }
    }

    /// <summary>Removes every key, and the rows other platform services keep in the save (leaderboards), in one transaction.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_batchDepth > 0)
            {
                _entries.Clear();
                _pending.Clear();
                _tableWrites.Clear();
                _pendingClear = true;
                return;
            }
        }
        Batch(DeleteAll);
        Erased?.Invoke();
    }

    /// <summary>Raised after <see cref="DeleteAll"/>, so what was read from the save at start can go back to its defaults.</summary>
    public event Action? Erased;

    /// <summary>
    /// Writes every change not yet on disk (a clear first, then the changed keys, then the other tables'
    /// statements) in the batch's transaction and commits it. On failure nothing of it is on disk and all of it
    /// stays pending for the next write; the first failure of a spell is logged as an error, the return to
    /// saving as a note.
    /// </summary>
    bool Flush()
    {
        bool nothingPending = _pending.Count == 0 && !_pendingClear && _tableWrites.Count == 0;
        var tx = _tx;
        if (!_writable || _db is null || _upsert is null || _deleteAll is null || tx is null)
        {
            EndWrite(commit: false);
            return nothingPending && _notSaving is null;
        }
        try
        {
            if (nothingPending)
            {
                // Writable with nothing left to write: a reopened save that had no changes waiting.
                EndWrite(commit: true);
                if (_notSaving is not null) SavingAgain();
                return true;
            }
            if (FailWrites?.Invoke() == true) throw new SqliteException("disk I/O error (injected)", 10);
            if (_pendingClear)
            {
                _deleteAll.Transaction = tx;
                _deleteAll.ExecuteNonQuery();
                foreach (var table in OtherTables(tx))
                {
                    using var del = _db.CreateCommand();
                    del.Transaction = tx;
                    del.CommandText = $"DELETE FROM \"{table.Replace("\"", "\"\"")}\"";
                    del.ExecuteNonQuery();
                }
            }
            _upsert.Transaction = tx;
            foreach (var key in _pending)
            {
                // A key cleared after it was changed is no longer in memory and has nothing to write.
                if (!_entries.TryGetValue(key, out var e)) continue;
                _pKey!.Value = key;
                _pKind!.Value = e.Kind;
                _pValue!.Value = e.Bits;
                _upsert.ExecuteNonQuery();
            }
            foreach (var write in _tableWrites)
            {
                using var cmd = _db.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = write.SchemaSql;
                cmd.ExecuteNonQuery();
                cmd.Parameters.Clear();
                write.Fill(cmd);
                cmd.ExecuteNonQuery();
            }
            EndWrite(commit: true);
            _pending.Clear();
            _pendingClear = false;
            _tableWrites.Clear();
            if (_notSaving is not null) SavingAgain();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            try { EndWrite(commit: false); } catch (Exception) { /* a failed commit may already have rolled back */ }
            // A disk that refuses may take writes again, perhaps only through a new connection: keep reopening.
            StopSaving($"Save file {FilePath ?? "(memory)"}: writing failed ({Describe(e)})", reopen: IsRefusal(e));
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            _deleteAll.Transaction = null;
        }
    }

    void SavingAgain()
    {
        _notSaving = null;
        _log.Warn($"Save file {FilePath ?? "(memory)"}: writing works again; every change is saved.");
    }

    /// <summary>Tests without a way to fill a real disk make writes fail through this.</summary>
    internal Func<bool>? FailWrites { get; set; }

    /// <summary>Enters (or stays in) the not-saving state; the first report of a spell goes to the log as an error.</summary>
    void StopSaving(string why, bool reopen)
    {
        _reopenOnRetry = reopen;
        if (_notSaving is not null) return;
        _notSaving = why;
        _log.Error($"{why}; progress is kept in memory and saved as soon as the disk takes it again.");
    }

    /// <summary>Tables other platform services keep in the save (everything but ours and SQLite's own).</summary>
    List<string> OtherTables(SqliteTransaction tx)
    {
        var names = new List<string>();
        using var q = _db!.CreateCommand();
        q.Transaction = tx;
        q.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name <> 'prefs' AND name NOT LIKE 'sqlite%'";
        using var r = q.ExecuteReader();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    /// <summary>Every stored key, sorted by key (ordinal), for the exit report. Floats come as stored, NaN included.</summary>
    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var list = new List<(string Key, bool IsFloat, double Value)>(_entries.Count);
            foreach (var (key, e) in _entries)
                list.Add(e.Kind == KindFloat
                    ? (key, true, (double)BitConverter.Int32BitsToSingle(e.Bits))
                    : (key, false, (double)e.Bits));   // both arms double: a float arm would round big ints
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (char c in key)
            if (c > 0x7F) throw new ArgumentException($"Preference key \"{key}\" is not ASCII.", nameof(key));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // One last try, so changes the disk refused earlier are not dropped when it has room again at exit.
            if (_notSaving is not null) RetryUnsaved();
            _disposed = true;
            try { EndWrite(commit: false); } catch (Exception) { }
            DetachCommands();
            // Closing the last connection checkpoints the WAL into save.db and removes the -wal file.
            _db?.Dispose();
        }
    }
}
