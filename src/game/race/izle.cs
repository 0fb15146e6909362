using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>Keeps its object at the world position of another one.</summary>
public sealed class izle : Component
{
    /// <summary>The object followed.</summary>
    public Transform? izlenecek;

    // Runs every frame.
    protected override void EveryFrame()
    {
        if (izlenecek != null) Transform.Position = izlenecek.Position;
    }
}
