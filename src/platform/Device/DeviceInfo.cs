using System.Globalization;

namespace PedalPeak.Platform.Device;

/// <summary>What the machine reports of its processor and memory.</summary>
public sealed record DeviceInfo(int ProcessorCount, int ProcessorFrequencyMHz, int SystemMemoryMB, string FrequencySource)
{
    /// <summary>Reads this machine: core count from the runtime, frequency from /sys or /proc/cpuinfo, memory from the GC's view of the machine.</summary>
    public static DeviceInfo Read()
    {
        int cores = Environment.ProcessorCount;
        var (mhz, source) = ReadFrequency();
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        int mb = (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
        var mem = ReadMemInfoMB();
        if (mem > 0) mb = mem;
        return new DeviceInfo(cores, mhz, mb, source);
    }

    static (int, string) ReadFrequency()
    {
        // The highest rated frequency is what a phone would report; fall back to the current clock.
        foreach (var f in new[] { "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "/sys/devices/system/cpu/cpu0/cpufreq/scaling_max_freq" })
        {
            try
            {
                if (File.Exists(f) && long.TryParse(File.ReadAllText(f).Trim(), out var khz) && khz > 0)
                    return ((int)(khz / 1000), f);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                var mhz = ParseCpuInfo(File.ReadAllText("/proc/cpuinfo"));
                if (mhz > 0) return (mhz, "/proc/cpuinfo");
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (0, "unknown");
    }

    /// <summary>Highest "cpu MHz" line, or the rated "@ 2.40GHz" in the model name when no line gives one.</summary>
    public static int ParseCpuInfo(string text)
    {
        double best = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("cpu MHz", StringComparison.OrdinalIgnoreCase))
            {
                var v = line[(line.IndexOf(':') + 1)..].Trim();
                if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) best = Math.Max(best, d);
            }
            else if (best == 0 && line.StartsWith("model name", StringComparison.OrdinalIgnoreCase))
            {
                int at = line.IndexOf("@ ", StringComparison.Ordinal);
                int ghz = line.IndexOf("GHz", StringComparison.OrdinalIgnoreCase);
                if (at > 0 && ghz > at && double.TryParse(line[(at + 2)..ghz].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g))
                    best = Math.Max(best, g * 1000);
            }
        }
        return (int)Math.Round(best);
    }

    static int ReadMemInfoMB()
    {
        try
        {
            if (!File.Exists("/proc/meminfo")) return 0;
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:"))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)(kb / 1024);
                }
        }
        catch (IOException) { }
        return 0;
    }
}
