using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Race;

/// <summary>
/// The first race shows the keys for a few seconds, then fades them out; later races don't. "keyHint" is 1 once
/// it has been shown. The keys are the ones bound now, in the race's language.
/// </summary>
public sealed class KeyHint : Component
{
    public const string ShownKey = "keyHint";
    public const string Text = "W/↑ 踩踏   S/↓ 刹车   A/D 转向\n空格 手刹   Esc 暂停   R 回检查点";

    /// <summary>The hint with a place for each key: pedal, brake, steering, hand brake, pause, checkpoint.</summary>
    public const string Template = "{0} 踩踏   {1} 刹车   {2} 转向\n{3} 手刹   {4} 暂停   {5} 回检查点", TemplateWord = "deskRaceKeyHint";

    /// <summary>The hint for the bindings in force.</summary>
    public static string Compose(RideActions ride, string template)
    {
        static string First(Platform.Input.InputAction a)
        {
            for (int s = 0; s < Platform.Input.InputAction.KeySlots; s++)
                if (!a[s].IsNone) return Settings.BindingNames.Of(a[s]);
            return Settings.BindingNames.Unbound;
        }
        return template.Replace("{0}", Settings.BindingNames.Keys(ride.Pedal)).Replace("{1}", Settings.BindingNames.Keys(ride.Brake))
            .Replace("{2}", First(ride.SteerLeft) + "/" + First(ride.SteerRight)).Replace("{3}", Settings.BindingNames.Keys(ride.HandBrake))
            .Replace("{4}", Settings.BindingNames.Keys(ride.Pause)).Replace("{5}", Settings.BindingNames.Keys(ride.Checkpoint));
    }

    Words.GameWords? _words;
    public float ShowSeconds = 7f, FadeSeconds = 1f;

    public UiText? Label;
    public UiImage? Back;

    float _age;
    byte _textAlpha, _backAlpha;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(ShownKey) == 1) { Object.SetActive(false); return; }
        Prefs.SetInt(ShownKey, 1);
        for (var t = Transform; t != null && _words == null; t = t.Parent) _words = t.Object.GetComponent<Words.GameWords>();
        if (_words != null) _words.Changed += ShowKeys;
        ShowKeys();
        _textAlpha = Label?.Color.A ?? 255;
        _backAlpha = Back?.Color.A ?? 0;
    }

    protected override void Destroyed()
    {
        if (_words != null) _words.Changed -= ShowKeys;
    }

    void ShowKeys()
    {
        if (Label == null) return;
        var template = _words?.Word(TemplateWord, Template) ?? Template;
        Label.Text = Compose(RideActions.Of(Input), template);
    }

    protected override void EveryFrame()
    {
        _age += Clock.RealDelta;
        float share = Math.Clamp(1 - (_age - ShowSeconds) / FadeSeconds, 0, 1);
        if (Label != null) Label.Color = Label.Color with { A = (byte)(_textAlpha * share) };
        if (Back != null) Back.Color = Back.Color with { A = (byte)(_backAlpha * share) };
        if (share <= 0) Object.SetActive(false);
    }
}
