using System.Text.Json;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Files;

namespace PedalPeak.Words;

/// <summary>Texts and settings read once from the content folder.</summary>
public static class GameContent
{
    static string? _dir;

    /// <summary>Provider name and contact address shown in the policy pages; kept in settings.json, not in code.</summary>
    public static string Company { get; private set; } = "";
    public static string Email { get; private set; } = "";

    /// <summary>Where the room search asks ("roomSearch": an address, or ADDRESS:PORT); empty asks the local network.</summary>
    public static string RoomSearch { get; private set; } = "";

    /// <summary>The game service's address ("server": an http or https URL); empty plays without one.</summary>
    public static string Server { get; private set; } = "";

    public static string PrivacyText { get; private set; } = "";
    public static string CustomerServiceText { get; private set; } = "";
    public static string HealthText { get; private set; } = "";

    public static void Load(string contentDir)
    {
        if (_dir == contentDir) return;
        _dir = contentDir;
        (Company, Email, RoomSearch, Server) = ReadSettings(Path.Combine(contentDir, "settings.json"));
        PrivacyText = Fill(Read(contentDir, "privacy_zh.txt"));
        CustomerServiceText = Fill(Read(contentDir, "customer_service_zh.txt"));
        HealthText = Read(contentDir, "health_zh.txt");
    }

    /// <summary>Settings and texts are a few kilobytes; a larger file is not one of ours.</summary>
    const long MaxBytes = 1024 * 1024;

    /// <summary>
    /// Every value falls back on its own: a missing, unreadable or odd file (not an object, a value of another
    /// kind, null) is logged as an error and the game starts with the defaults.
    /// </summary>
    public static Settings ReadSettings(string path)
    {
        var none = new Settings("", "", "");
        if (!FileFacts.TryReadText(path, MaxBytes, out var text, out var why))
        {
            Log.Error($"content settings {path} {why}; policy pages show no provider");
            return none;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"content settings {path}: the file holds {root.ValueKind}, not an object; defaults used");
                return none;
            }
            // A room search set to something odd must not fall back to asking the whole network.
            bool oddSearch = root.TryGetProperty("roomSearch", out var r) && r.ValueKind is not (JsonValueKind.String or JsonValueKind.Null);
            if (oddSearch) Log.Error($"content settings {path}: \"roomSearch\" is {r.ValueKind}, not an address; rooms are searched on this machine only");
            return new Settings(Text(root, "company", path) ?? "", Text(root, "email", path) ?? "",
                oddSearch ? NotAnAddress : Text(root, "roomSearch", path) ?? "", Text(root, "server", path) ?? "");
        }
        catch (JsonException e)
        {
            Log.Error($"content settings {path} unreadable ({e.Message}); defaults used");
            return none;
        }
    }

    /// <summary>What the settings file holds; "" where a value is missing or unusable.</summary>
    public readonly record struct Settings(string Company, string Email, string RoomSearch, string Server = "");

    /// <summary>What a room search of the wrong kind reads as: no address, so the search stays on this machine.</summary>
    public const string NotAnAddress = "(not an address)";

    static string? Text(JsonElement root, string name, string path)
    {
        if (!root.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        Log.Error($"content settings {path}: \"{name}\" is {value.ValueKind}, not text; its default is used");
        return null;
    }

    static string Read(string dir, string name)
    {
        if (FileFacts.TryReadText(Path.Combine(dir, "text", name), MaxBytes, out var text, out var why)) return text;
        Log.Error($"text {name} {why}; its page stays empty");
        return "";
    }

    static string Fill(string text) => text.Replace("{company}", Company).Replace("{email}", Email);
}
