/*
 * Checks, with a hand-moved clock, that NetLibraryLog limits the lines passed on per time window.
 */
using PedalPeak.Platform.Network;

namespace PedalPeak.Tests.Network;

public class NetLibraryLogTests
{
    [Fact]
    public void A_flood_of_library_lines_reaches_the_log_a_few_at_a_time_with_a_count_of_the_rest()
    {
        var lines = new List<string>();
        long now = 0;
        var log = new NetLibraryLog(lines.Add, () => now);

        for (int i = 0; i < 70_000; i++) log.WriteNet(LiteNetLib.NetLogLevel.Error, "[NM] DataReceived: bad!");
        Assert.Equal(NetLibraryLog.LinesPerWindow, lines.Count);

        // The clock stood still during the flood, so it fell in one window. The first line after
        // exactly WindowMs brings two: the count of dropped lines, then itself.
        now += NetLibraryLog.WindowMs;
        log.WriteNet(LiteNetLib.NetLogLevel.Warning, "peer {0} gone", 7);
        Assert.Contains($"{70_000 - NetLibraryLog.LinesPerWindow} more lines", lines[^2]);
        Assert.EndsWith("peer 7 gone", lines[^1]);
        Assert.Equal(NetLibraryLog.LinesPerWindow + 2, lines.Count);
    }
}
