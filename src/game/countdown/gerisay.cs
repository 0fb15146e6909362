using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Countdown;

/// <summary>
/// The spoken countdown on the race canvas: one tick a second of game time lowers the count, shows it and plays
/// its voice; at zero the go voice plays, the display hides and the race clock may run. The count stands still
/// while an advert covers the screen or is about to, so it never runs on unseen.
/// </summary>
public sealed class gerisay : Component
{
    /// <summary>The waiting two-player race starts its countdown from the start message instead.</summary>
    public const float TickSeconds = 1f;

    /// <summary>Start the countdown before the first frame (or, in the waiting race, at the end of the frame it is set).</summary>
    public bool Basla = true;
    public int a = 5;
    public AudioClip? uc;
    public AudioClip? iki;
    public AudioClip? bir;
    public AudioClip? go;

    /// <summary>The count label; its parent object is the countdown display.</summary>
    public UiText? te;

    /// <summary>The race has started (go was called).</summary>
    public bool Basladi;

    int _chains;
    Func<bool>? _covered;

    /// <summary>A chain of ticks is running (held under an advert or not).</summary>
    public bool Counting => _chains > 0;

    /// <summary>True while an advert holds every countdown of the race.</summary>
    public bool Held => Engine.Ads.HoldsPlay;

    protected override void BeforeFirstFrame()
    {
        if (Basla) Baslat();
    }

    /// <summary>Starts a chain of ticks. A second chain started beside a running one lowers the same count.</summary>
    public void Baslat() => StartRoutine(Ticks());

    /// <summary>One tick of the count: game time that passes only while no advert holds the race.</summary>
    internal Wait Tick() => Wait.ForUnheldSeconds(TickSeconds, _covered ??= () => Engine.Ads.HoldsPlay);

    protected override void AfterEveryFrame()
    {
        if (Scene.BuildIndex == Scenes.SceneCatalog.WaitingRace && Basla)
        {
            Baslat();
            Basla = false;
        }
    }

    IEnumerator<Wait> Ticks()
    {
        _chains++;
        try
        {
            while (true)
            {
                yield return Tick();
                if (Step()) yield break;
            }
        }
        finally { _chains--; }
    }

    /// <summary>Lowers the count and acts on it; true when the countdown ends.</summary>
    bool Step()
    {
        a--;
        switch (a)
        {
            case 3: Say(uc); break;
            case 2: Say(iki); break;
            case 1: Say(bir); break;
            case 0:
                Say(go);
                Basladi = true;
                te?.Transform.Parent?.Object.SetActive(false);
                break;
        }
        if (te != null) te.Text = CountText(a);
        return a <= 0;
    }

    void Say(AudioClip? clip)
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    static readonly string[] Small = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    static string CountText(int n) => n is >= 0 and <= 9 ? Small[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
