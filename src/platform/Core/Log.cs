namespace PedalPeak.Platform.Core;

/// <summary>One line per event to the console and, once the data folder is known, to a log file there.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static int _errors;

    /// <summary>Exceptions and errors logged since start; the exit report carries it.</summary>
    public static int ErrorCount => Volatile.Read(ref _errors);

    public static bool Quiet { get; set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[warn] log file {path} unavailable: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string message) => Write("info", message);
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

    static void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (!Quiet || level == "error") (level == "error" ? Console.Error : Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
    }
}
