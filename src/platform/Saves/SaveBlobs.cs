using Microsoft.Data.Sqlite;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Saves;

/// <summary>
/// Named byte blobs kept in the save database next to the preferences (a recorded run, say): each write is one
/// committed statement, durable before the call returns like every other save, and erasing all data erases
/// them too. Keys are case-sensitive strings; values replace each other whole. Use it from the main thread, as
/// the preference store's connection is shared.
/// </summary>
public sealed class SaveBlobs : IEngineService<SaveBlobs>
{
    const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS blobs (
            key  TEXT PRIMARY KEY NOT NULL,
            data BLOB NOT NULL
        ) WITHOUT ROWID;
        """;

    readonly SaveTable _table;

    public SaveBlobs(PreferenceStore store, Action<string>? log = null)
    {
        _table = new SaveTable(store, SchemaSql, "Save blobs", "it is not kept", log ?? Log.Warn);
    }

    /// <summary>The blobs of the engine's save.</summary>
    public static SaveBlobs Create(Engine engine) => new(engine.Prefs);

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/>; false (and one line in the log) if the save can't be written.</summary>
    public bool Put(string key, byte[] data)
    {
        var bytes = data;
        return Run(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO blobs (key, data) VALUES ($key, $data) ON CONFLICT (key) DO UPDATE SET data = excluded.data";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.Add("$data", SqliteType.Blob).Value = bytes;
            cmd.ExecuteNonQuery();
        }, "storing " + key);
    }

    /// <summary>The bytes stored under <paramref name="key"/>, or null when there are none (or the save can't be read).</summary>
    public byte[]? Get(string key)
    {
        byte[]? found = null;
        Run(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT data FROM blobs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            using var r = cmd.ExecuteReader();
            if (r.Read() && !r.IsDBNull(0)) found = (byte[])r.GetValue(0);
        }, "reading " + key);
        return found;
    }

    public bool Delete(string key) => Run(db =>
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM blobs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.ExecuteNonQuery();
    }, "deleting " + key);

    bool Run(Action<SqliteConnection> work, string what) => _table.Run(work, what);
}
