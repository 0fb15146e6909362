using System.Globalization;
using Microsoft.Data.Sqlite;
using PedalPeak.Platform.Files;

namespace PedalPeak.Platform.Saves;

// Opening the save: look first (read-only, nothing changed), then decide between using the file, setting it
// aside (not ours, damaged) and running on what could be read while the disk or folder refuses writes.
public sealed partial class PreferenceStore
{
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

    static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>What a read-only look at an existing file found.</summary>
    enum Verdict
    {
        /// <summary>Our save, or an empty SQLite file (a crash before the first commit): use it.</summary>
        Ours,
        /// <summary>Not ours, damaged or from a newer game: set it aside.</summary>
        Unusable,
        /// <summary>Could not be read for a reason that is not the file's fault (permission, busy, I/O).</summary>
        Refused,
    }

    readonly record struct Inspection(Verdict Verdict, string Why, bool Immutable);

    /// <summary>Thrown inside opening when a file turns out not to be ours after all.</summary>
    sealed class NotOurFileException(string why) : Exception(why);

    /// <summary>
    /// Opens (or creates) dataDir/save.db. Never throws. A file that is not ours or is damaged is set aside; a
    /// folder or disk that refuses leaves the file in place and the store runs on what it could read, with
    /// <see cref="NotSaving"/> set. Notes and errors both go to <paramref name="log"/>.
    /// </summary>
    public static PreferenceStore Open(string dataDir, Action<string> log) => Open(dataDir, log, log);

    /// <summary>As <see cref="Open(string, Action{string})"/>, with notes (a file set aside, saving again) and errors (progress not saved) apart.</summary>
    public static PreferenceStore Open(string dataDir, Action<string> warn, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(warn);
        ArgumentNullException.ThrowIfNull(error);
        var store = new PreferenceStore(new SaveLog(warn, error));
        string path;
        try { path = Path.GetFullPath(Path.Combine(dataDir, FileName)); }
        catch (Exception e)
        {
            store.AttachMemory();
            store.StopSaving($"Save folder \"{dataDir}\" is not a usable path ({Describe(e)})", reopen: false);
            return store;
        }
        store.FilePath = path;
        lock (store._gate)
        {
            try { store.OpenAt(path, firstTime: true); }
            catch (Exception e)
            {
                // Last line of defence (e.g. the SQLite native library failed to load): the game must still start.
                store.AttachMemory();
                store.StopSaving($"Save file {path} cannot be used ({Describe(e)})", reopen: false);
            }
        }
        return store;
    }

    /// <summary>A store with no file behind it (tests, and the fallback when nothing on disk is usable).</summary>
    public static PreferenceStore InMemory()
    {
        var store = new PreferenceStore(new SaveLog(_ => { }, _ => { }));
        store.AttachMemory();
        store._writable = store._db is not null;
        if (store._writable) store.Attach(store._db!, writable: true);
        return store;
    }

    /// <summary>An in-memory database with our table, taking no writes of ours until told so (see <see cref="InMemory()"/>).</summary>
    void AttachMemory()
    {
        if (_db is not null) return;
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(ConnectionString(":memory:", SqliteOpenMode.ReadWriteCreate));
            db.Open();
            CreateSchema(db);
            _db = db;
        }
        catch (Exception)
        {
            db?.Dispose();
        }
        _writable = false;
    }

    /// <summary>
    /// Opens the save at path into this store. On the first open the file's values become the store's; on a
    /// retry they are read again and the changes made meanwhile are laid over them, then written out.
    /// </summary>
    void OpenAt(string path, bool firstTime)
    {
        try { PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (IsRefusal(e) || e is ArgumentException or NotSupportedException)
        {
            // Nothing of ours can exist there yet, so a later retry may create it.
            AttachMemory();
            StopSaving($"Save folder {Path.GetDirectoryName(path)} cannot be created ({Describe(e)})", reopen: true);
            return;
        }

        bool exists = File.Exists(path) || File.Exists(path + "-wal");
        if (!exists)
        {
            try { UseFile(OpenFile(path), firstTime); }
            catch (Exception e) when (IsRefusal(e))
            {
                AttachMemory();
                StopSaving($"Save file {path} cannot be created ({Describe(e)})", reopen: true);
            }
            return;
        }

        // A WAL without its database is nothing SQLite can open; it goes aside with the rest.
        var look = File.Exists(path) ? Inspect(path) : new Inspection(Verdict.Unusable, "is missing, only its write-ahead log is there", false);
        if (look.Verdict == Verdict.Ours)
        {
            try { UseFile(OpenFile(path), firstTime); return; }
            catch (NotOurFileException e) { look = new Inspection(Verdict.Unusable, e.Message, false); }
            catch (Exception e) when (IsRefusal(e))
            {
                RunReadOnly(path, $"Save file {path} cannot be written ({Describe(e)})", firstTime);
                return;
            }
            catch (SqliteException e) { look = new Inspection(Verdict.Unusable, $"cannot be used ({Describe(e)})", false); }
        }

        if (look.Verdict == Verdict.Refused)
        {
            RunReadOnly(path, $"Save file {path} cannot be read ({look.Why})", firstTime);
            return;
        }

        // Unusable. A look that needed the immutable read is not sure enough to move anything: leave it be.
        if (look.Immutable || !firstTime)
        {
            AttachMemory();
            StopSaving($"Save file {path} {look.Why}, and the folder refuses changes; it is left as it is", reopen: false);
            return;
        }

        string aside;
        try { aside = SetAside(path); }
        catch (Exception e)
        {
            AttachMemory();
            StopSaving($"Save file {path} {look.Why} and could not be moved aside ({Describe(e)})", reopen: false);
            return;
        }

        try
        {
            UseFile(OpenFile(path), firstTime);
            _log.Warn($"Save file {path} {look.Why}; moved it to {aside} and started a fresh save.");
        }
        catch (Exception e)
        {
            AttachMemory();
            StopSaving($"Save file {path} {look.Why}; moved it to {aside}, but a fresh save cannot be created ({Describe(e)})", reopen: true);
        }
    }

    /// <summary>Takes a read-write connection to the save as ours.</summary>
    void UseFile(SqliteConnection db, bool firstTime)
    {
        var old = _db;
        _fileId = FilePath is null ? null : FileFacts.Identity(FilePath);
        if (firstTime)
        {
            old?.Dispose();
            Attach(db, writable: true);
            return;
        }
        // A retry: what the file holds now (nothing, if a clear is waiting), then this run's unsaved changes on top.
        var mine = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
        _entries.Clear();
        Attach(db, writable: true);
        if (_pendingClear) _entries.Clear();
        foreach (var key in _pending)
            if (mine.TryGetValue(key, out var e)) _entries[key] = e;
        old?.Dispose();
        _reopenOnRetry = false;
    }

    /// <summary>
    /// The disk refuses writes but the file may be readable: run on its values, keep it where it is, and try
    /// to open it for writing later. If even reading fails, the run is in memory and the file is not touched.
    /// </summary>
    void RunReadOnly(string path, string why, bool firstTime)
    {
        if (!firstTime) { StopSaving(why, reopen: true); return; }
        bool walContent = WalHasContent(path);
        // Shared (the usual way); exclusive, which keeps the WAL's index in memory and so reads a WAL whose -shm
        // can't be made (a full disk); immutable, which skips the WAL and is only right when it holds nothing.
        foreach (var way in new[] { ReadWay.Shared, ReadWay.Exclusive, ReadWay.Immutable })
        {
            if (way == ReadWay.Immutable && walContent) break;
            SqliteConnection? db = null;
            try
            {
                db = way == ReadWay.Exclusive ? OpenExclusiveReader(path) : OpenReadOnly(path, way == ReadWay.Immutable);
                if (Scalar(db, "PRAGMA application_id") != ApplicationId)
                {
                    // An empty file: nothing to run on, and nothing lost by filling it in later.
                    if (Scalar(db, "SELECT count(*) FROM sqlite_schema") != 0) throw new NotOurFileException("is not ours");
                    db.Dispose();
                    AttachMemory();
                    StopSaving(why, reopen: !walContent);
                    return;
                }
                Attach(db, writable: false);
                if (way == ReadWay.Exclusive)
                {
                    // Read, then let go at once: holding the file would keep every other opening out, ours too.
                    _db = null;
                    db.Dispose();
                    AttachMemory();
                }
                StopSaving(why, reopen: true);
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotOurFileException)
            {
                if (_db == db) _db = null;
                db?.Dispose();
                _entries.Clear();
            }
        }
        AttachMemory();
        StopSaving(why + (walContent
            ? "; its newest changes (in its write-ahead log) cannot be read, so this run starts from nothing rather than from old values, and leaves the file alone"
            : "; its values could not be read either, so this run starts from nothing and leaves the file alone"), reopen: false);
    }

    enum ReadWay { Shared, Exclusive, Immutable }

    static bool WalHasContent(string path)
    {
        try { return new FileInfo(path + "-wal") is { Exists: true, Length: > 0 }; }
        catch (Exception) { return true; }
    }

    /// <summary>A later try at opening the save for writing. Only when the store knows what the file held.</summary>
    bool TryReopen()
    {
        // A store in memory has nothing to reopen: its writes are simply tried again.
        if (FilePath is null) { _reopenOnRetry = false; return _writable; }
        OpenAt(FilePath, firstTime: false);
        return _writable && !_reopenOnRetry;
    }

    /// <summary>
    /// Looks at an existing file through a read-only connection, so a file that turns out not to be ours is
    /// left byte for byte as it was (a read-write open could checkpoint its WAL or switch its journal mode).
    /// When even that is refused (a read-only folder, a stray journal SQLite would want to roll back), it
    /// looks at the main file alone, ignoring the side files.
    /// </summary>
    static Inspection Inspect(string path)
    {
        var first = InspectWith(path, immutable: false);
        if (first.Verdict != Verdict.Refused) return first;
        var second = InspectWith(path, immutable: true);
        return second.Verdict == Verdict.Refused ? first : second;
    }

    static Inspection InspectWith(string path, bool immutable)
    {
        try
        {
            using var db = OpenReadOnly(path, immutable);
            long appId = Scalar(db, "PRAGMA application_id");
            long version = Scalar(db, "PRAGMA user_version");
            long objects = Scalar(db, "SELECT count(*) FROM sqlite_schema");

            if (appId != ApplicationId)
            {
                // An empty SQLite file (e.g. a crash before the first commit) is ours to fill in.
                if (appId == 0 && objects == 0) return new(Verdict.Ours, "", immutable);
                return new(Verdict.Unusable, appId == 0
                    ? $"is a SQLite database of another program ({objects} schema objects, no save marker)"
                    : $"is a SQLite database of another program (application id 0x{appId:X8})", immutable);
            }
            if (version > SchemaVersion)
                return new(Verdict.Unusable, $"was written by a newer version of the game (format {version}, this build reads up to {SchemaVersion})", immutable);

            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") return new(Verdict.Unusable, $"is damaged (quick_check: {result})", immutable);
            return new(Verdict.Ours, "", immutable);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 26) { return new(Verdict.Unusable, "is not a SQLite database", immutable); }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 11) { return new(Verdict.Unusable, $"is damaged ({Describe(e)})", immutable); }
        catch (Exception e) when (IsRefusal(e)) { return new(Verdict.Refused, Describe(e), immutable); }
        catch (Exception e) { return new(Verdict.Unusable, $"cannot be opened ({Describe(e)})", immutable); }
    }

    static SqliteConnection OpenReadOnly(string path, bool immutable)
    {
        // immutable=1 reads the main file as it is, without locks or side files; SQLite takes a URI here.
        string source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        var db = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
        try { db.Open(); return db; }
        catch { db.Dispose(); throw; }
    }

    /// <summary>
    /// A connection that reads a WAL without its -shm: exclusive locking keeps the WAL's index in memory (which
    /// takes a connection that could write), and closing it must not checkpoint, so it changes nothing on disk.
    /// </summary>
    static SqliteConnection OpenExclusiveReader(string path)
    {
        const int NoCheckpointOnClose = 1006;   // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE
        var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
        try
        {
            db.Open();
            if (SQLitePCL.raw.sqlite3_db_config(db.Handle, NoCheckpointOnClose, 1, out int on) != 0 || on != 1)
                throw new IOException("this SQLite cannot keep a WAL as it is on closing");
            Exec(db, "PRAGMA locking_mode = EXCLUSIVE");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    static SqliteConnection OpenFile(string path)
    {
        // A new save is 0600 from the start (SQLite gives its -wal and -shm the save's own mode).
        if (!File.Exists(path)) { try { new FileStream(path, PrivateFiles.NewFile()).Dispose(); } catch (IOException) when (File.Exists(path)) { } }
        MatchSideFiles(path);
        var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            db.Open();
            // SQLite quietly opens a write-protected file read-only; we'd only find out at the first Set.
            if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new UnauthorizedAccessException("the file is read-only");

            // Checked again before anything is written: the journal switch below rewrites the header.
            long appId = Scalar(db, "PRAGMA application_id");
            if (appId != ApplicationId && (appId != 0 || Scalar(db, "SELECT count(*) FROM sqlite_schema") != 0))
                throw new NotOurFileException("is a SQLite database of another program");

            // Not persistent in the file, so every connection sets them.
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            if (appId != ApplicationId) CreateSchema(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Gives the -wal and -shm the save's own permissions. SQLite makes them with the mode the save had then, so
    /// a run on a write-protected save leaves them write-protected, and once the save is writable again every
    /// write would fail on them ("attempt to write a readonly database").
    /// </summary>
    static void MatchSideFiles(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!File.Exists(path)) return;
            var mode = File.GetUnixFileMode(path);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                string side = path + suffix;
                if (File.Exists(side) && File.GetUnixFileMode(side) != mode) File.SetUnixFileMode(side, mode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not ours to change: opening says why */ }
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

    /// <summary>
    /// Trouble that is not the file's fault and may pass: no permission, read-only, busy or locked, I/O error,
    /// disk full, cannot open. Such a file is kept where it is.
    /// </summary>
    static bool IsRefusal(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 3 or 5 or 6 or 8 or 10 or 13 or 14 or 15 or 23,
        UnauthorizedAccessException or IOException => true,
        _ => false,
    };

    // The innermost message says what went wrong (a failed native load arrives wrapped in a TypeInitializationException).
    static string Describe(Exception e) => e.GetBaseException().Message;

    static long Scalar(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
