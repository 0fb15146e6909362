using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>A spawn point along the course. Its number is its own index in the bike's spawn-point list.</summary>
public sealed class checkpoint : Component
{
    /// <summary>The index of this point in the bike's spawn-point list.</summary>
    public int Check;

    /// <summary>Armed: may record itself when the rider passes. Every spawn of the bike arms it again.</summary>
    public bool once = true;
}
