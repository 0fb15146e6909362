using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Services;

/// <summary>
/// Named byte blobs kept in the save database next to the preferences (a recorded run, say): each write is
/// committed like every other save (inside the running batch, if any), kept and retried while the disk refuses,
/// and erasing all data erases them too. Keys are case-sensitive strings; values replace each other whole.
/// Use it from the main thread, as the preference store's connection is shared.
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
        _table = new SaveTable(store, "blobs", SchemaSql, "Save blobs", log ?? Log.Warn);
    }

    /// <summary>The blobs of the engine's save.</summary>
    public static SaveBlobs Create(Engine engine) => new(engine.Prefs);

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/>; whether it is on disk now (else it is kept and written once the disk takes it).</summary>
    public bool Put(string key, byte[] data)
    {
        var bytes = data;
        return _table.Write(cmd =>
        {
            cmd.CommandText = "INSERT INTO blobs (key, data) VALUES ($key, $data) ON CONFLICT (key) DO UPDATE SET data = excluded.data";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.Add("$data", Microsoft.Data.Sqlite.SqliteType.Blob).Value = bytes;
        });
    }

    /// <summary>The bytes stored under <paramref name="key"/>, or null when there are none (or the save can't be read).</summary>
    public byte[]? Get(string key)
    {
        byte[]? found = null;
        bool odd = false;
        _table.Read(cmd =>
        {
            cmd.CommandText = "SELECT data FROM blobs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return;
            if (r.GetValue(0) is byte[] bytes) found = bytes;
            else odd = true;
        }, "reading " + key);
        if (odd)
        {
            _table.Odd($"\"{key}\" holds no bytes");
            Delete(key);
        }
        return found;
    }

    public bool Delete(string key) => _table.Write(cmd =>
    {
        cmd.CommandText = "DELETE FROM blobs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
    });
}
