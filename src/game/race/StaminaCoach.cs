using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Race;

/// <summary>
/// Explains the rhythm of a race: once ever, the first time the stamina bar runs down past half, the tip line says
/// that pedalling tires the rider and coasting lets him recover; and in every race the bar turns red and pulses
/// while it is nearly empty, before the rider gives out.
/// </summary>
public sealed class StaminaCoach : Component
{
    public const string ShownKey = "staminaTip";
    public const string Tip = "踩踏会消耗体力，松开踏板滑行时体力会慢慢恢复";
    const string TipWord = "staminaTip";

    /// <summary>The tip comes below this share of a full bar; the bar warns below <see cref="WarnBelow"/>.</summary>
    public const float TipBelow = 0.5f, WarnBelow = 0.25f;
    const float TipSeconds = 5f, PulsePerSecond = 4f;

    public keyboardControls? Ride;
    public UiImage? Bar;

    /// <summary>The race canvas, whose words the tip follows.</summary>
    public SceneObject? Canvas;

    Rgba _normal;
    bool _tipDone, _warning;

    /// <summary>The bar is warning that stamina is nearly gone.</summary>
    public bool Warning => _warning;

    protected override void BeforeFirstFrame()
    {
        _tipDone = Prefs.GetInt(ShownKey) == 1;
        if (Bar != null) _normal = Bar.Color;
    }

    protected override void EveryFrame()
    {
        var ride = Ride;
        if (ride == null || ride.eski <= 0) return;
        float share = ride.Stamia / ride.eski;
        if (!_tipDone && share < TipBelow && ride.ClockRunning)
        {
            _tipDone = true;
            Prefs.SetInt(ShownKey, 1);
            var words = Canvas?.GetComponent<GameWords>();
            TipText.Instance?.ShowTip(words?.Word(TipWord, Tip) ?? Tip, TipSeconds);
        }
        bool warn = share < WarnBelow;
        if (Bar == null) { _warning = warn; return; }
        if (warn)
        {
            // Between red and the bar's own colour, a few times a second.
            float pulse = 0.5f + 0.5f * MathF.Sin(Clock.RealTime * PulsePerSecond * 2 * MathF.PI);
            Bar.Color = Rgba.Lerp(Warn, Rgba.Hex(0xFF8A65), pulse);
        }
        else if (_warning) Bar.Color = _normal;
        _warning = warn;
    }

    static readonly Rgba Warn = Rgba.Hex(0xEB3B3B);
}
