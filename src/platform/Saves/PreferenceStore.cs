using System.Globalization;
using Microsoft.Data.Sqlite;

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
/// thread; <see cref="Connection"/> is not.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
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

    // Why progress is not being saved, or null; and whether opening the file again may cure it.
    string? _notSaving;
    bool _reopenOnRetry;
    readonly HashSet<string> _nonFiniteLogged = new(StringComparer.Ordinal);
    bool _disposed;

    /// <summary>The save file (also while it refuses writes), or null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// The open database, so other platform services can keep their own tables next to ours: the save file
    /// (read-only while it refuses writes), an in-memory database when the store has no file, null only if
    /// SQLite itself is unusable. Use it from one thread, and don't leave a transaction open across a Set.
    /// </summary>
    internal SqliteConnection? Connection => _db;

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
        foreach (var (key, entry) in ReadEntries(db)) _entries[key] = entry;
    }

    void DetachCommands()
    {
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _deleteAll = null;
        _pKey = _pKind = _pValue = null;
    }

    // Reading every row is also our check that the table is intact. A row outside our layout is skipped.
    static List<(string, Entry)> ReadEntries(SqliteConnection db)
    {
        var list = new List<(string, Entry)>();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = select.ExecuteReader();
        while (r.Read())
        {
            long kind = r.GetInt64(1), value = r.GetInt64(2);
            if (kind is KindInt or KindFloat && value is >= int.MinValue and <= int.MaxValue)
                list.Add((r.GetString(0), new Entry((int)kind, (int)value)));
        }
        return list;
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
        lock (_gate)
        {
            int value = (int)Math.Clamp(GetInt(key) + Math.Clamp(amount, int.MinValue * 2L, int.MaxValue * 2L), int.MinValue, int.MaxValue);
            SetInt(key, value);
            return value;
        }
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

            var entriesBefore = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
            var pendingBefore = new HashSet<string>(_pending, StringComparer.Ordinal);
            bool clearBefore = _pendingClear;
            _batchDepth = 1;
            try { changes(); }
            catch
            {
                _entries.Clear();
                foreach (var (k, v) in entriesBefore) _entries[k] = v;
                _pending.Clear();
                _pending.UnionWith(pendingBefore);
                _pendingClear = clearBefore;
                _batchWritten.Clear();
                throw;
            }
            finally { _batchDepth = 0; }

            saved = Flush();
            written = new List<string>(_batchWritten);
            _batchWritten.Clear();
        }
        foreach (var key in written) Written?.Invoke(key);
        return saved;
    }

    /// <summary>True while some change is held in memory only because the disk refused it.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _pending.Count > 0 || _pendingClear; }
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
            return Flush();
        }
    }

    void Set(string key, Entry entry)
    {
        CheckKey(key);
        bool inBatch;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_entries.TryGetValue(key, out var old) && old == entry) return;
            _entries[key] = entry;
            _pending.Add(key);
            inBatch = _batchDepth > 0;
            if (inBatch) _batchWritten.Add(key);
            else Flush();
        }
        if (!inBatch) Written?.Invoke(key);
    }

    /// <summary>Removes every key, and the rows other platform services keep in the save (leaderboards), in one transaction.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _entries.Clear();
            _pending.Clear();
            _pendingClear = true;
            if (_batchDepth == 0) Flush();
        }
        Erased?.Invoke();
    }

    /// <summary>Raised after <see cref="DeleteAll"/>, so what was read from the save at start can go back to its defaults.</summary>
    public event Action? Erased;

    /// <summary>
    /// Writes every change not yet on disk (a clear first, then the changed keys) in one transaction. On failure
    /// nothing of it is on disk and all of it stays pending for the next write; the first failure of a spell is
    /// logged as an error, the return to saving as a note.
    /// </summary>
    bool Flush()
    {
        bool nothingPending = _pending.Count == 0 && !_pendingClear;
        if (!_writable || _db is null || _upsert is null || _deleteAll is null) return nothingPending && _notSaving is null;
        if (nothingPending)
        {
            // Writable with nothing left to write: a reopened save that had no changes waiting.
            if (_notSaving is not null) SavingAgain();
            return true;
        }
        SqliteTransaction? tx = null;
        try
        {
            tx = _db.BeginTransaction();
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
            tx.Commit();
            _pending.Clear();
            _pendingClear = false;
            if (_notSaving is not null) SavingAgain();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            try { tx?.Rollback(); } catch (Exception) { /* a failed commit may already have rolled back */ }
            StopSaving($"Save file {FilePath ?? "(memory)"}: writing failed ({Describe(e)})", reopen: false);
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            _deleteAll.Transaction = null;
            tx?.Dispose();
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
            DetachCommands();
            // Closing the last connection checkpoints the WAL into save.db and removes the -wal file.
            _db?.Dispose();
        }
    }
}
