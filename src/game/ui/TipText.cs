using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Ui;

/// <summary>The scene's tip display: a short message for a few seconds of game time.</summary>
public sealed class TipText : SingletonBase<TipText>
{
    public UiText? tipText;

    protected override void AfterRegistration() => Prefs.SetInt(PrefKeys.Language, 8);

    protected override void BeforeFirstFrame()
    {
        tipText = GetComponent<UiText>();
        if (tipText != null) tipText.Text = "";
        Object.SetActive(false);
    }

    /// <summary>Shows the text and hides the display after the duration; earlier timers keep running.</summary>
    public void ShowTip(string text, float seconds)
    {
        Object.SetActive(true);
        if (tipText != null) tipText.Text = text;
        CallLater(seconds, HideTip);
    }

    public void HideTip()
    {
        if (tipText != null) tipText.Text = "";
        Object.SetActive(false);
    }
}
