using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Course;

/// <summary>
/// A spawn point along the course with a gate across the road. Passing it stores its number under "check", so
/// a fall puts the bike back here; it chimes once per spawn of the bike.
/// </summary>
public sealed class checkpoint : Component
{
    /// <summary>The index of this point in the bike's spawn-point list.</summary>
    public int Check;

    /// <summary>Armed: may record itself when the rider passes. Every spawn of the bike arms it again.</summary>
    public bool once = true;

    // Runs when a collider enters the gate's trigger volume.
    protected override void TriggerEntered(object other) => Pass();

    /// <summary>
    /// The rider passes the gate. Nothing forces the number to grow: after a respawn an earlier gate stores its
    /// lower number again.
    /// </summary>
    public void Pass()
    {
        if (!once) return;
        if (Prefs.GetInt(PrefKeys.Check) == Check) return;
        Prefs.SetInt(PrefKeys.Check, Check);
        GetComponent<AudioSource>()?.Play();
        once = false;
        Log.Info($"checkpoint {Check} passed");
    }
}
