using PedalPeak.Platform.Files;

namespace PedalPeak.Platform.Core;

/// <summary>
/// One line per event to the console and, once the data folder is known, to a log file there. Never throws
/// into the game: a full disk or a closed console drops lines, and the file is tried again a little later.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;
    static long _retryFileAt;
    static int _errors, _dropped;

    /// <summary>Exceptions and errors logged since start; the exit report carries it.</summary>
    public static int ErrorCount => Volatile.Read(ref _errors);

    public static bool Quiet { get; set; }

    /// <summary>Lines the log file could not take (full disk, read-only folder).</summary>
    public static int DroppedLines => Volatile.Read(ref _dropped);

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _filePath = path;
            DropFile();
            if (!TryOpenFile()) Console(true, $"[warn] log file {path} unavailable; lines go to the console only until it can be written");
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { DropFile(); _filePath = null; }
    }

    static bool TryOpenFile()
    {
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(_filePath!)!);
            _file = new StreamWriter(new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            return true;
        }
        catch (Exception)
        {
            _file = null;
            _retryFileAt = Environment.TickCount64 + RetryFileMs;
            return false;
        }
    }

    const long RetryFileMs = 10_000;

    static void DropFile()
    {
        // Disposing flushes what the writer still holds, which fails again on a full disk.
        try { _file?.Dispose(); } catch (Exception) { }
        _file = null;
    }

    public static void Info(string message) => Write("info", message);

    /// <summary>A note for the log file only, never the console (lines a stranger's packets can cause).</summary>
    public static void FileOnly(string message) => Write("note", message, console: false);
    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message)
    {
        Interlocked.Increment(ref _errors);
        Write("error", message);
    }

    public static void Exception(string where, Exception e)
    {
        Interlocked.Increment(ref _errors);
        Write("error", $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static void Write(string level, string message, bool console = true)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (console && (!Quiet || level == "error")) Console(level == "error", line);
            if (_file is null && _filePath is not null && Environment.TickCount64 >= _retryFileAt) TryOpenFile();
            if (_file is null)
            {
                if (_filePath is not null) _dropped++;
                return;
            }
            try { _file.WriteLine(line); }
            catch (Exception)
            {
                _dropped++;
                DropFile();
                _retryFileAt = Environment.TickCount64 + RetryFileMs;
            }
        }
    }

    static void Console(bool error, string line)
    {
        try { (error ? System.Console.Error : System.Console.Out).WriteLine(line); }
        catch (Exception) { /* a closed pipe or terminal: nothing left to tell */ }
    }
}
