using System.Text.Json;
using PedalPeak.Platform.Core;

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

    public static string PrivacyText { get; private set; } = "";
    public static string CustomerServiceText { get; private set; } = "";
    public static string HealthText { get; private set; } = "";

    public static void Load(string contentDir)
    {
        if (_dir == contentDir) return;
        _dir = contentDir;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, "settings.json")));
            Company = doc.RootElement.TryGetProperty("company", out var c) ? c.GetString() ?? "" : "";
            Email = doc.RootElement.TryGetProperty("email", out var e) ? e.GetString() ?? "" : "";
            RoomSearch = doc.RootElement.TryGetProperty("roomSearch", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() ?? "" : "";
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn($"content settings unreadable ({ex.Message}); policy pages show no provider");
        }
        PrivacyText = Fill(Read(contentDir, "privacy_zh.txt"));
        CustomerServiceText = Fill(Read(contentDir, "customer_service_zh.txt"));
        HealthText = Read(contentDir, "health_zh.txt");
    }

    static string Read(string dir, string name)
    {
        try { return File.ReadAllText(Path.Combine(dir, "text", name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"missing text {name}: {e.Message}");
            return "";
        }
    }

    static string Fill(string text) => text.Replace("{company}", Company).Replace("{email}", Email);
}
