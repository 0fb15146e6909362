using System.Globalization;
using LiteNetLib;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Network;

/// <summary>
/// The network library's own lines, into our log file instead of stdout, at most a few per window of time: each
/// malformed datagram makes one, so a stranger sending garbage could otherwise fill a terminal or a journal.
/// The library calls it from its socket threads.
/// </summary>
public sealed class NetLibraryLog : INetLogger
{
    public const int LinesPerWindow = 5;
    public const long WindowMs = 10_000;

    static readonly NetLibraryLog Shared = new(Log.FileOnly, () => Environment.TickCount64);

    readonly object _gate = new();
    readonly Action<string> _write;
    readonly Func<long> _now;
    long _windowStart;
    bool _started;
    int _inWindow, _suppressed;

    internal NetLibraryLog(Action<string> write, Func<long> now)
    {
        _write = write;
        _now = now;
    }

    /// <summary>Routes the library's logger here; called before the first network manager starts.</summary>
    public static void Install() => NetDebug.Logger = Shared;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string? line = null, summary = null;
        lock (_gate)
        {
            long now = _now();
            if (!_started || now - _windowStart >= WindowMs)
            {
                if (_suppressed > 0) summary = $"network library: {_suppressed} more lines in {WindowMs / 1000} s left out";
                _windowStart = now;
                _started = true;
                _inWindow = _suppressed = 0;
            }
            if (_inWindow < LinesPerWindow)
            {
                _inWindow++;
                line = $"network library ({level}): {Format(str, args)}";
            }
            else _suppressed++;
        }
        if (summary != null) _write(summary);
        if (line != null) _write(line);
    }

    static string Format(string str, object[] args)
    {
        if (args.Length == 0) return str;
        try { return string.Format(CultureInfo.InvariantCulture, str, args); }
        catch (FormatException) { return str; }
    }
}
