using PedalPeak.Platform.Core;
using PedalPeak.Platform.Network;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Services;

/// <summary>
/// The player's name on this machine, shown to the other player in a room and beside local best times. Kept in
/// the save database beside the preferences (which hold only numbers); every change is committed at once.
/// </summary>
public sealed class LocalProfile : IEngineService<LocalProfile>
{
    const string SchemaSql = "CREATE TABLE IF NOT EXISTS profile (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;";
    public const string DefaultName = "Rider";

    readonly SaveTable _table;
    string? _name;

    public LocalProfile(PreferenceStore store) => _table = new SaveTable(store, "profile", SchemaSql, "Profile", Log.Warn);

    public static LocalProfile Create(Engine engine) => new(engine.Prefs);

    public string PlayerName => _name ??= Read() ?? DefaultName;

    /// <summary>Stores a cleaned name (printable, 1 to 16 letters) and returns it.</summary>
    public string SetPlayerName(string name)
    {
        var clean = RoomProtocol.CleanName(name);
        _name = clean;
        _table.Write(cmd =>
        {
            cmd.CommandText = "INSERT INTO profile (key, value) VALUES ('name', $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$v", clean);
        });
        return clean;
    }

    /// <summary>A further text kept with the profile (the game service's account), or null.</summary>
    public string? Value(string key)
    {
        string? value = null;
        _table.Read(cmd =>
        {
            cmd.CommandText = "SELECT value FROM profile WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            value = cmd.ExecuteScalar() as string;
        }, "reading " + key);
        return value;
    }

    /// <summary>Keeps or (with null) forgets a further text, committed at once (kept and retried while the disk refuses).</summary>
    public void SetValue(string key, string? value)
    {
        _table.Write(cmd =>
        {
            cmd.CommandText = value == null
                ? "DELETE FROM profile WHERE key = $k"
                : "INSERT INTO profile (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$k", key);
            if (value != null) cmd.Parameters.AddWithValue("$v", value);
        });
    }

    string? Read()
    {
        string? value = null;
        _table.Read(cmd =>
        {
            cmd.CommandText = "SELECT value FROM profile WHERE key = 'name'";
            value = cmd.ExecuteScalar() as string;
        }, "reading the player's name");
        return value == null ? null : RoomProtocol.CleanName(value);
    }
}
