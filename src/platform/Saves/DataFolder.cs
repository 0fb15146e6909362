using System.Runtime.InteropServices;

namespace PedalPeak.Platform.Saves;

/// <summary>Where the save file and the log live, and the game service's key (apart from the save).</summary>
public static class DataFolder
{
    public const string AppFolderName = "pedal-peak";
    public const string LogFileName = "pedal-peak.log";

    /// <summary>
    /// overrideDir when given (e.g. from the command line); otherwise the per-user data folder of the OS:
    /// $XDG_DATA_HOME/pedal-peak or ~/.local/share/pedal-peak on Linux, %LOCALAPPDATA%\pedal-peak on Windows,
    /// ~/Library/Application Support/pedal-peak on macOS.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentOs(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(string? overrideDir, OSPlatform os, Func<string, string?> env, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        if (os == OSPlatform.Windows && localAppData.Length > 0)
            return Path.Combine(localAppData, AppFolderName);
        // Spelled out rather than LocalApplicationData, whose macOS mapping has changed between .NET versions.
        if (os == OSPlatform.OSX && home.Length > 0)
            return Path.Combine(home, "Library", "Application Support", AppFolderName);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppFolderName);
        if (home.Length > 0)
            return Path.Combine(home, ".local", "share", AppFolderName);

        // No home at all (a stripped-down service account): better a folder next to the game than nowhere.
        return Path.Combine(AppContext.BaseDirectory, AppFolderName);
    }

    /// <summary>
    /// The folder of the per-user key the game service's secret is sealed with, kept apart from the save that
    /// players copy and share: overrideDir when given (a run on a folder of its own stays in it); otherwise
    /// $XDG_CONFIG_HOME/pedal-peak or ~/.config/pedal-peak on Linux, %APPDATA%\pedal-peak on Windows, the data
    /// folder on macOS.
    /// </summary>
    public static string ResolveConfig(string? overrideDir) =>
        ResolveConfig(overrideDir, CurrentOs(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string ResolveConfig(string? overrideDir, OSPlatform os, Func<string, string?> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (os == OSPlatform.Windows && appData.Length > 0) return Path.Combine(appData, AppFolderName);
        if (os == OSPlatform.OSX) return Resolve(null, os, env, home, "");
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        if (home.Length > 0) return Path.Combine(home, ".config", AppFolderName);
        return Resolve(null, os, env, home, "");
    }

    static OSPlatform CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
