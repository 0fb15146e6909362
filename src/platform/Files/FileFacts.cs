using System.Runtime.InteropServices;
using System.Text;

namespace PedalPeak.Platform.Files;

/// <summary>
/// What the file system says about a path, links followed: which file it is (device and inode, so a hard link
/// or a bind-mount alias is known for the same file) and whether it is a regular one. Reading content goes
/// through <see cref="TryReadText"/>: a FIFO would block the open, a device may never end.
/// </summary>
public static class FileFacts
{
    /// <summary>Device and inode of a file, the same for every name it has.</summary>
    public readonly record struct FileId(ulong Device, ulong Inode);

    /// <summary>Which file path names (links followed); null when it does not exist or this system can't tell.</summary>
    public static FileId? Identity(string path) => Stat(path, out var facts) ? facts.Id : null;

    /// <summary>Whether path (links followed) is a regular file; null when this system can't tell.</summary>
    public static bool? IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? null : false;
        return Stat(path, out var facts) && (facts.Mode & 0xF000) == 0x8000;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> as text. False with the reason when it is
    /// missing, not a regular file, too large or unreadable.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string why)
    {
        text = "";
        if (!TryReadBytes(path, maxBytes, out var bytes, out why)) return false;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    /// <summary>As <see cref="TryReadText"/>, the bytes themselves.</summary>
    public static bool TryReadBytes(string path, long maxBytes, out byte[] bytes, out string why)
    {
        bytes = [];
        try
        {
            if (!File.Exists(path)) { why = Directory.Exists(path) ? "is a folder, not a file" : "does not exist"; return false; }
            if (IsRegularFile(path) == false) { why = "is not a regular file"; return false; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // Read one byte past the limit rather than trust the length, which a growing file misstates.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.CanSeek ? stream.Length + 1 : 0, 4096))];
            int total = 0, n;
            while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total > maxBytes) { why = $"is larger than {Size(maxBytes)}"; return false; }
                if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            Array.Resize(ref buffer, total);
            bytes = buffer;
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";

    readonly record struct Facts(FileId Id, ushort Mode);

    static unsafe bool Stat(string path, out Facts facts)
    {
        facts = default;
        if (!OperatingSystem.IsLinux()) return false;
        const int AtFdCwd = -100;
        const uint StatxType = 1, StatxIno = 0x100;
        byte* buf = stackalloc byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType | StatxIno, buf) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
        // struct statx: stx_mode (16 bits) at 28, stx_ino at 32, stx_dev_major and _minor at 136 and 140.
        ulong device = ((ulong)*(uint*)(buf + 136) << 32) | *(uint*)(buf + 140);
        facts = new Facts(new FileId(device, *(ulong*)(buf + 32)), *(ushort*)(buf + 28));
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
