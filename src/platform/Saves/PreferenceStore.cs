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
/// type gives 0, and writing it as the other type replaces it.
/// A save file that can't be used is renamed aside (never overwritten) and the store starts fresh; if no file
/// can be used at all the store lives in memory for this run. Either way one line goes to the log and the
/// game carries on. All members are safe to call from any thread; <see cref="Connection"/> is not.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "save.db";

    // 'PdPk' in the SQLite header tells our file from anyone else's; user_version is our table layout.
    internal const int ApplicationId = 0x5064506B;
    internal const int SchemaVersion = 1;

    // Floats are kept as their raw 32 bits: a REAL column would turn NaN into NULL and is wider than we need.
    // A PRAGMA takes no parameters, so ApplicationId is written out here (a mismatch makes every reopen fail).
    const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS prefs (
            key   TEXT    PRIMARY KEY NOT NULL,
            kind  INTEGER NOT NULL CHECK (kind IN (0, 1)),
            value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)
        ) WITHOUT ROWID;
        PRAGMA application_id = 1348751467;
        PRAGMA user_version = 1;
        """;

    const string UpsertSql = """
        INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)
        ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value
        """;

    const int KindInt = 0, KindFloat = 1;

    readonly record struct Entry(int Kind, int Bits);

    readonly record struct SaveLog(Action<string> Warn, Action<string> Error);

    static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    readonly object _gate = new();
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Action<string> _warn, _error;
    readonly SqliteConnection? _db;
    readonly SqliteCommand? _upsert, _deleteAll;
    readonly SqliteParameter? _pKey, _pKind, _pValue;

    // Keys changed in memory and not yet committed, and whether a clear is waiting to be committed before them.
    readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    bool _pendingClear;
    int _batchDepth;
    readonly List<string> _batchWritten = new();
    bool _failing;
    bool _disposed;

    /// <summary>The save file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// The open database, so other platform services can keep their own tables next to ours; an in-memory
    /// database when the store has no file, null only if SQLite itself is unusable. Use it from one thread, and don't leave a transaction open across a Set.
    /// </summary>
    internal SqliteConnection? Connection => _db;

    PreferenceStore(SqliteConnection? db, string? filePath, SaveLog log)
    {
        _db = db;
        FilePath = filePath;
        _warn = log.Warn;
        _error = log.Error;
        if (db is null) return;

        _upsert = db.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();

        _deleteAll = db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();

        // Reading every row here is also our check that the table is intact.
        using var select = db.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = select.ExecuteReader();
        while (r.Read())
        {
            long kind = r.GetInt64(1), value = r.GetInt64(2);
            if (kind is KindInt or KindFloat && value is >= int.MinValue and <= int.MaxValue)
                _entries[r.GetString(0)] = new Entry((int)kind, (int)value);
        }
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Opens (or creates) dataDir/save.db. Never throws: a bad file is set aside, a bad folder means memory only.</summary>
    public static PreferenceStore Open(string dataDir, Action<string> log) => Open(dataDir, log, log);

    /// <summary>As <see cref="Open(string, Action{string})"/>, with notes (a file set aside, saving again) and errors (progress not saved) apart.</summary>
    public static PreferenceStore Open(string dataDir, Action<string> warn, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(warn);
        ArgumentNullException.ThrowIfNull(error);
        var log = new SaveLog(warn, error);
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(dataDir, FileName));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e)
        {
            log.Error($"Save folder {dataDir} cannot be created ({Describe(e)}); settings will not be saved this run.");
            return InMemory(log);
        }

        try
        {
            return OpenAt(path, log);
        }
        catch (Exception e)
        {
            // Last line of defence (e.g. the SQLite native library failed to load): the game must still start.
            log.Error($"Save file {path} cannot be used ({Describe(e)}); settings will not be saved this run.");
            return InMemory(log);
        }
    }

    /// <summary>A store with no file behind it (tests, and the fallback when nothing on disk is usable).</summary>
    public static PreferenceStore InMemory() => InMemory(new SaveLog(_ => { }, _ => { }));

    static PreferenceStore InMemory(SaveLog log)
    {
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(ConnectionString(":memory:", SqliteOpenMode.ReadWriteCreate));
            db.Open();
            CreateSchema(db);
            return new PreferenceStore(db, null, log);
        }
        catch (Exception)
        {
            db?.Dispose();
            return new PreferenceStore(null, null, log);
        }
    }

    static PreferenceStore OpenAt(string path, SaveLog log)
    {
        bool exists = File.Exists(path) || File.Exists(path + "-wal");
        if (!exists)
        {
            try { return OpenFile(path, log); }
            catch (Exception e)
            {
                log.Error($"Save file {path} cannot be created ({Describe(e)}); settings will not be saved this run.");
                return InMemory(log);
            }
        }

        string? problem = Inspect(path);
        if (problem is null)
        {
            try { return OpenFile(path, log); }
            catch (SqliteException e) when (IsBusy(e)) { problem = InUse; }
            catch (Exception e) { problem = $"cannot be used ({Describe(e)})"; }
        }

        if (problem == InUse)
        {
            log.Error($"Save file {path} is locked by another process; settings will not be saved this run.");
            return InMemory(log);
        }

        string aside;
        try { aside = SetAside(path); }
        catch (Exception e)
        {
            log.Error($"Save file {path} {problem} and could not be moved aside ({Describe(e)}); settings will not be saved this run.");
            return InMemory(log);
        }

        try
        {
            var store = OpenFile(path, log);
            log.Warn($"Save file {path} {problem}; moved it to {aside} and started a fresh save.");
            return store;
        }
        catch (Exception e)
        {
            log.Error($"Save file {path} {problem}; moved it to {aside}, but a fresh save cannot be created ({Describe(e)}); settings will not be saved this run.");
            return InMemory(log);
        }
    }

    const string InUse = "in use";

    /// <summary>
    /// Looks at an existing file through a read-only connection, so a file that turns out not to be ours is
    /// left byte for byte as it was (a read-write open could checkpoint its WAL or switch its journal mode).
    /// Returns null when we may use it, else why not, phrased to follow "Save file X ...".
    /// </summary>
    static string? Inspect(string path)
    {
        try
        {
            using var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            db.Open();
            long appId = Scalar(db, "PRAGMA application_id");
            long version = Scalar(db, "PRAGMA user_version");
            long objects = Scalar(db, "SELECT count(*) FROM sqlite_schema");

            if (appId != ApplicationId)
            {
                // An empty SQLite file (e.g. a crash before the first commit) is ours to fill in.
                if (appId == 0 && objects == 0) return null;
                return appId == 0
                    ? $"is a SQLite database of another program ({objects} schema objects, no save marker)"
                    : $"is a SQLite database of another program (application id 0x{appId:X8})";
            }
            if (version > SchemaVersion)
                return $"was written by a newer version of the game (format {version}, this build reads up to {SchemaVersion})";

            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var first = check.ExecuteScalar() as string;
            if (first != "ok") return $"is damaged (quick_check: {first})";
            return null;
        }
        catch (SqliteException e) when (IsBusy(e)) { return InUse; }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 26) { return "is not a SQLite database"; }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 11) { return $"is damaged ({e.Message})"; }
        catch (Exception e) { return $"cannot be opened ({Describe(e)})"; }
    }

    static PreferenceStore OpenFile(string path, SaveLog log)
    {
        var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            db.Open();
            // SQLite quietly opens a write-protected file read-only; we'd only find out at the first Set.
            if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new IOException("the file is read-only");

            // Not persistent in the file, so every connection sets them.
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            if (Scalar(db, "PRAGMA application_id") != ApplicationId) CreateSchema(db);
            return new PreferenceStore(db, path, log);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    static void CreateSchema(SqliteConnection db)
    {
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = SchemaSql;
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>
    /// Renames path (and its -wal/-shm/-journal) to path.unreadable-YYYYMMDD-HHMMSS[-N]. Moving the side files
    /// matters: a fresh save.db next to an old -wal would replay the old pages into itself.
    /// </summary>
    static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 1000; n++)
        {
            string target = $"{path}.unreadable-{stamp}" + (n > 1 ? $"-{n}" : "");
            if (Taken(target) || SideFileSuffixes.Any(s => Taken(target + s))) continue;
            // overwrite:false fails rather than replace, even if the name was taken since the check.
            try { if (File.Exists(path)) File.Move(path, target, overwrite: false); }
            catch (IOException) when (Taken(target)) { continue; }
            foreach (var s in SideFileSuffixes)
                if (File.Exists(path + s)) File.Move(path + s, target + s, overwrite: false);
            return target;
        }
        throw new IOException("no free name to move it to");

        static bool Taken(string p) => File.Exists(p) || Directory.Exists(p);
    }

    static string ConnectionString(string dataSource, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // A pooled connection keeps the file open after Dispose, which blocks renaming it and delays the checkpoint.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 5 or 6;

    // The innermost message says what went wrong (a failed native load arrives wrapped in a TypeInitializationException).
    static string Describe(Exception e) => e.GetBaseException().Message;

    static long Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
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

    public float GetFloat(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _entries.TryGetValue(key, out var e) && e.Kind == KindFloat ? BitConverter.Int32BitsToSingle(e.Bits) : 0f;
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
                return _pending.Count == 0 && !_pendingClear;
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

    /// <summary>Tries again to write what the disk refused earlier; true when nothing is left unsaved.</summary>
    public bool RetryUnsaved()
    {
        lock (_gate)
        {
            if (_disposed || _batchDepth > 0) return false;
            return _pending.Count == 0 && !_pendingClear || Flush();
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
    }

    /// <summary>
    /// Writes every change not yet on disk (a clear first, then the changed keys) in one transaction. On failure
    /// nothing of it is on disk and all of it stays pending for the next write; the first failure of a spell is
    /// logged as an error, the return to saving as a note.
    /// </summary>
    bool Flush()
    {
        if (_pending.Count == 0 && !_pendingClear) return true;
        if (_db is null || _upsert is null) return false;
        SqliteTransaction? tx = null;
        try
        {
            tx = _db.BeginTransaction();
            if (_pendingClear)
            {
                _deleteAll!.Transaction = tx;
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
            if (_failing)
            {
                _failing = false;
                _warn($"Save file {FilePath ?? "(memory)"}: writing works again; every change is saved.");
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            try { tx?.Rollback(); } catch (Exception) { /* a failed commit may already have rolled back */ }
            if (!_failing)
            {
                _failing = true;
                _error($"Save file {FilePath ?? "(memory)"}: writing failed ({Describe(e)}); progress is kept in memory and written when the disk takes it again.");
            }
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            if (_deleteAll is not null) _deleteAll.Transaction = null;
            tx?.Dispose();
        }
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

    /// <summary>Every stored key, sorted by key (ordinal), for the exit report.</summary>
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
            _disposed = true;
            _upsert?.Dispose();
            _deleteAll?.Dispose();
            // Closing the last connection checkpoints the WAL into save.db and removes the -wal file.
            _db?.Dispose();
        }
    }
}
