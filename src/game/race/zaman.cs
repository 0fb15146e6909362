using System.Globalization;
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>
/// Slow motion: a charge slows the whole game to 0.4 for five seconds of game time (12.5 real seconds) while
/// its bar shrinks. A second charge during slow motion starts the five seconds again.
/// </summary>
public sealed class zaman : Component
{
    public const float SlowScale = 0.4f;
    public const float Duration = 5f;

    /// <summary>Slow motion is running.</summary>
    public bool basla;

    /// <summary>Game seconds since slow motion began.</summary>
    public float Zamann;

    /// <summary>Charge counter label.</summary>
    public UiText? te;

    /// <summary>The bar; its local x scale (and its fill) shows the time left.</summary>
    public Transform? image;

    UiImage? _bar;

    /// <summary>The speed the race runs at when nothing holds it: slowed while a charge lasts, else normal.</summary>
    public float RunningScale => basla ? SlowScale : 1f;

    // Runs once before the first frame.
    protected override void BeforeFirstFrame()
    {
        _bar = image?.Object.GetComponent<UiImage>();
        ShowCharges(Prefs.GetInt(PrefKeys.Slow));
    }

    /// <summary>Spends a charge, if there is one.</summary>
    public void SlowMotion()
    {
        int left = Prefs.GetInt(PrefKeys.Slow);
        if (left <= 0) return;
        Prefs.SetInt(PrefKeys.Slow, left - 1);
        ShowCharges(left - 1);
        Zamann = 0;
        Clock.Scale = SlowScale;
        basla = true;
    }

    // Runs every frame.
    protected override void EveryFrame()
    {
        if (!basla) return;
        Zamann += Clock.Delta;
        float share = (Duration - Zamann) / Duration;
        if (image != null) image.LocalScale = new Vector3(share, 1, 1);
        // UI rectangles don't scale with their transform: the fill shows the same share.
        if (_bar != null) _bar.Fill = share;
        if (Zamann > Duration)
        {
            basla = false;
            Clock.Scale = 1;
        }
    }

    void ShowCharges(int n)
    {
        if (te != null) te.Text = "x" + n.ToString(CultureInfo.InvariantCulture);
    }
}
