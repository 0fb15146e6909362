using System.Runtime.InteropServices;
using System.Text;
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
    public static string? ReadInput(string path, out string text)
    {
        text = "";
        try
        {
            // A FIFO would block the open itself and a device may never end: look at what it is first.
            if (!File.Exists(path)) return Directory.Exists(path) ? $"--input {path} is a folder, not a file" : $"--input {path} does not exist";
            if (IsRegularFile(path) == false) return $"--input {path} is not a regular file";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // Read one byte past the limit rather than trust the length, which a growing file or a device misstates.
            var buffer = new byte[Math.Min(MaxInputBytes + 1, Math.Max(stream.CanSeek ? stream.Length + 1 : 0, 4096))];
            int total = 0, n;
            while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total > MaxInputBytes) return $"--input {path} is larger than {MaxInputBytes / (1024 * 1024)} MB";
                if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(MaxInputBytes + 1, buffer.Length * 2L));
            }
            using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--input {path}: {e.Message}";
        }
    }

    /// <summary>
    /// Refuses an output file (report, screenshot) that is one of the save files or the log in the data
    /// folder: writing it would destroy the player's progress. Links are followed before comparing.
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
        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
        }
        catch (IOException) { /* a dangling or looping link: compare the name as given */ }

        string dir = RealPath(Path.GetDirectoryName(full) ?? full);
        string name = Path.GetFileName(full);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!string.Equals(dir.TrimEnd(Path.DirectorySeparatorChar), RealPath(data).TrimEnd(Path.DirectorySeparatorChar), comparison)) return null;
        bool ours = name.StartsWith(PreferenceStore.FileName, comparison) || string.Equals(name, DataFolder.LogFileName, comparison);
        return ours ? $"{option} {path} would overwrite the save in {data}; choose another file" : null;
    }

    // ---------------------------------------------------------------- what the file system says

    /// <summary>Whether path (links followed) is a regular file; null when this system can't tell.</summary>
    static unsafe bool? IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        const int AtFdCwd = -100;
        const uint StatxType = 1;
        byte* buf = stackalloc byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buf) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        // struct statx: stx_mode is a 16-bit field at byte 28 on every Linux architecture.
        ushort mode = *(ushort*)(buf + 28);
        return (mode & 0xF000) == 0x8000;
    }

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
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    static extern void free(IntPtr p);
}
