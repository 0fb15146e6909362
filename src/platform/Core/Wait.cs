namespace PedalPeak.Platform.Core;

/// <summary>What a timed routine waits for before it goes on.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, GameSeconds, RealSeconds, Until, UnheldGameSeconds }

    internal readonly Kind What;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;

    Wait(Kind what, float seconds, Func<bool>? condition)
    {
        What = what;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time have passed (stands still while paused).</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.GameSeconds, seconds, null);

    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>
    /// Resume once this many seconds of game time have passed in frames where <paramref name="held"/> is false
    /// (checked once a frame): a wait that stands still while something holds it.
    /// </summary>
    public static Wait ForUnheldSeconds(float seconds, Func<bool> held) => new(Kind.UnheldGameSeconds, seconds, held);

    /// <summary>Resume in the first frame where the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition);
}
