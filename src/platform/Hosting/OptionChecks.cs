using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Files;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Hosting;

/// <summary>
/// Checks of options that name files, made once the data folder is known. Each returns null when the option
/// is fine, else the one line the host prints before leaving with exit code 2.
/// </summary>
public static class OptionChecks
{
    /// <summary>Scripts are a few kilobytes; anything near this is a mistake (a device, a wrong file).</summary>
    public const long MaxInputBytes = 16L * 1024 * 1024;

    /// <summary>Reads a scripted-input file: a regular file of at most <see cref="MaxInputBytes"/>.</summary>
    public static string? ReadInput(string path, out string text) =>
        FileFacts.TryReadText(path, MaxInputBytes, out text, out var why) ? null : $"--input {path} {why}";

    /// <summary>
    /// Refuses an output file (report, screenshot) that is one of the save files or the log in the data
    /// folder: writing it would destroy the player's progress. Files are compared by what they are (device and
    /// inode, links followed), so a hard link, a symbolic link or a bind-mount alias is refused like the name.
    /// </summary>
    public static string? RefuseSaveFile(string option, string path, string dataDir)
    {
        string full, data;
        try
        {
            full = Path.GetFullPath(path);
            data = Path.GetFullPath(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: {e.Message}";
        }
        string refusal = $"{option} {path} would overwrite the save in {data}; choose another file";

        // An existing file: is it one of ours under any name?
        if (FileFacts.Identity(full) is { } target)
            foreach (var ours in OurFiles(data))
                if (FileFacts.Identity(ours) == target) return refusal;

        // A name still to be made (or a system that can't tell files apart): our name in our folder.
        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } link) full = link.FullName;
        }
        catch (IOException) { /* a dangling or looping link: compare the name as given */ }
        string dir = Path.GetDirectoryName(full) ?? full;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        bool sameFolder = FileFacts.Identity(dir) is { } d && FileFacts.Identity(data) is { } dd
            ? d == dd
            : string.Equals(RealPath(dir).TrimEnd(Path.DirectorySeparatorChar), RealPath(data).TrimEnd(Path.DirectorySeparatorChar), comparison);
        if (!sameFolder) return null;
        string name = Path.GetFileName(full);
        bool ourName = name.StartsWith(PreferenceStore.FileName, comparison) || string.Equals(name, DataFolder.LogFileName, comparison);
        return ourName ? refusal : null;
    }

    static IEnumerable<string> OurFiles(string data)
    {
        string save = Path.Combine(data, PreferenceStore.FileName);
        yield return save;
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" }) yield return save + suffix;
        yield return Path.Combine(data, DataFolder.LogFileName);
    }

    // ---------------------------------------------------------------- what the file system says

    /// <summary>The path with every link and ".." resolved, as far as it exists; the path itself where the system can't.</summary>
    static string RealPath(string path)
    {
        if (OperatingSystem.IsWindows()) return path;
        try
        {
            IntPtr p = realpath(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return path;
            try { return Marshal.PtrToStringUTF8(p) ?? path; }
            finally { free(p); }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return path; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    static extern void free(IntPtr p);
}
