using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Countdown;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>
/// A fair start after every restart (pause panel, continue panel, respawn): the bike stands on its checkpoint while
/// the race countdown's display counts 3, 2, 1 with its voices (from 5, as the race opens, when the run starts over
/// from 0), the ride controls and the race clock held, then go.
/// The opening countdown needs none of this: it holds the controls itself. Like it, the count stands still under
/// an advert.
/// </summary>
public sealed class RestartCountdown : Component
{
    public const int DefaultFrom = 3;

    public ZerbikTest? Bike;
    public keyboardControls? Ride;

    /// <summary>The race countdown, whose display and voices this borrows.</summary>
    public gerisay? Countdown;

    public int From = DefaultFrom;

    /// <summary>A restart from the start (the clock back at 0) counts like the race's opening: every start alike.</summary>
    public int FromStart = 5;

    /// <summary>True from a restart until its go; the ride input holds its controls meanwhile.</summary>
    public bool Counting
    {
        get => _counting;
        private set
        {
            _counting = value;
            if (Ride != null) Ride.HeldForRestart = value;
        }
    }

    bool _counting;
    bool _clockWasRunning;

    protected override void BeforeFirstFrame()
    {
        if (Bike != null) Bike.Restarted += Begin;
    }

    protected override void Destroyed()
    {
        if (Bike != null) Bike.Restarted -= Begin;
    }

    void Begin()
    {
        var count = Countdown;
        if (count == null || !count.Basladi || Ride == null || From <= 0) return;
        StopAllRoutines();
        // A restart during a restart's count keeps what the clock did before the first.
        if (!Counting) _clockWasRunning = Ride.Baslaaa;
        Counting = true;
        Ride.Baslaaa = false;
        StartRoutine(Ticks(count, Ride.Timer <= 0 ? FromStart : From));
    }

    IEnumerator<Wait> Ticks(gerisay count, int from)
    {
        var display = count.te?.Transform.Parent?.Object;
        display?.SetActive(true);
        for (int n = from; n > 0; n--)
        {
            if (count.te != null) count.te.Text = Digit(n);
            Say(count, n switch { 3 => count.uc, 2 => count.iki, 1 => count.bir, _ => null });
            yield return count.Tick();
        }
        Say(count, count.go);
        display?.SetActive(false);
        Counting = false;
        if (Ride != null) Ride.Baslaaa = _clockWasRunning;
    }

    static void Say(gerisay count, AudioClip? clip)
    {
        if (clip == null) return;
        var source = count.GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    static string Digit(int n) => n is >= 0 and <= 9 ? Digits[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
