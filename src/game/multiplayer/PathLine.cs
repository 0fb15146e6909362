using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Multiplayer;

/// <summary>
/// A small line on the two-player race saying how the race reaches the other game: directly, or through the
/// game service's relay. Shown only for a room met through the service; rewritten only when the path changes.
/// </summary>
public sealed class PathLine : Component
{
    public UiText? Line;
    /// <summary>The race's words, for the line in the race's language.</summary>
    public Words.GameWords? Words;
    int _shown = -1;

    protected override void EveryFrame()
    {
        var link = Engine.Services.Find<RoomLink>();
        if (Line == null || link == null || !link.Room.ThroughService) return;
        int now = link.Room.ViaRelay ? 1 : 0;
        if (now == _shown) return;
        _shown = now;
        Line.Text = now == 1 ? Word("duelRelay", "Through the game service's relay") : Word("duelDirect", "Direct to the other rider");
    }

    string Word(string word, string fallback) => Words?.Word(word, fallback) ?? fallback;

    protected override void BeforeFirstFrame()
    {
        if (Words != null) Words.Changed += () => _shown = -1;
    }
}
