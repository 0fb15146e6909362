using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Race;

/// <summary>
/// The first race shows the keys for a few seconds, then fades them out; later races don't. "keyHint" is 1 once
/// it has been shown.
/// </summary>
public sealed class KeyHint : Component
{
    public const string ShownKey = "keyHint";
    public const string Text = "W/↑ 踩踏   S/↓ 刹车   A/D 转向\n空格 手刹   Esc 暂停   R 回检查点";
    public float ShowSeconds = 7f, FadeSeconds = 1f;

    public UiText? Label;
    public UiImage? Back;

    float _age;
    byte _textAlpha, _backAlpha;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(ShownKey) == 1) { Object.SetActive(false); return; }
        Prefs.SetInt(ShownKey, 1);
        _textAlpha = Label?.Color.A ?? 255;
        _backAlpha = Back?.Color.A ?? 0;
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
