namespace PedalPeak.Words;

/// <summary>Graphics preset chosen at first launch from the processor and memory.</summary>
public static class QualityRule
{
    public const int FastMHz = 2001;
    public const int LargeMB = 1301;

    /// <summary>0 low, 1 normal, 2 high. Cores are read first, then frequency, then memory, each only when still needed.</summary>
    public static int Choose(int cores, Func<int> frequencyMHz, Func<int> memoryMB)
    {
        if (cores >= 4)
        {
            if (frequencyMHz() < FastMHz) return 1;
            return memoryMB() >= LargeMB ? 2 : 1;
        }
        if (cores < 2) return 0;
        if (frequencyMHz() < FastMHz) return 0;
        return memoryMB() >= LargeMB ? 1 : 0;
    }
}
