/*
 * Holds delayed actions in the order they were added; Tick runs the due ones and drops those whose
 * owner is destroyed.
 */
namespace PedalPeak.Platform.Core;

/// <summary>Calls scheduled on game time that outlive their owner's active state (see <see cref="Component.CallLater"/>).</summary>
public sealed class TimedCalls
{
    readonly Clock _clock;
    readonly List<(double Due, Component Owner, Action Call)> _calls = new();

    internal TimedCalls(Clock clock) => _clock = clock;

    public int Count => _calls.Count;

    internal void Add(Component owner, float seconds, Action call) =>
        _calls.Add((_clock.TimePrecise + Math.Max(0, seconds), owner, call));

    internal void Tick()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var (due, owner, call) = _calls[i];
            if (owner.IsDestroyed) { _calls.RemoveAt(i--); continue; }
            if (_clock.TimePrecise < due - 1e-6) continue;
            // Removed before the call, so a throwing action is not repeated. Stepping i back keeps
            // the next entry from being skipped.
            _calls.RemoveAt(i--);
            try { call(); }
            catch (Exception e) { Log.Exception($"timed call of {owner}", e); }
        }
    }
}
