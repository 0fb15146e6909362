using PedalPeak.Controls;
using PedalPeak.Countdown;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Race;

/// <summary>
/// Tells the advert service when the race is in play: while the race clock runs or a countdown counts, a card
/// that was asked for waits until play stops (a pause, a fall, the finish).
/// </summary>
public sealed class RaceInPlay : Component
{
    public keyboardControls? Ride;
    public gerisay? Countdown;
    public RestartCountdown? RestartCount;

    Func<bool>? _inPlay;

    protected override void Created() => Engine.Ads.PlayRunning = _inPlay = InPlay;

    protected override void Destroyed()
    {
        if (Engine.Ads.PlayRunning == _inPlay) Engine.Ads.PlayRunning = null;
    }

    /// <summary>The clock runs (not paused, not fallen, not finished) or a countdown counts unheld.</summary>
    public bool InPlay()
    {
        var ads = Engine.Ads;
        bool counting = (Countdown?.Counting ?? false) || (RestartCount?.Counting ?? false);
        return (Ride != null && Ride.ClockRunning && Clock.Scale > 0) || (counting && !ads.HoldsPlay);
    }
}
