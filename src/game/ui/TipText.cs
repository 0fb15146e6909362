using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Ui;

/// <summary>The scene's tip display: a short message for a few seconds of game time.</summary>
public sealed class TipText : SingletonBase<TipText>
{
    public UiText? tipText;

    /// <summary>
    /// A panel that covers the tips put up before it opened (the race's pause panel): they wait, hidden, until it
    /// closes. Tips put up while it shows (the pause shop's) show over it.
    /// </summary>
    public SceneObject? Cover;

    string? _held;
    bool _overCover;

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
        _held = null;
        _overCover = Covered;
        if (tipText != null) tipText.Text = text;
        CallLater(seconds, HideTip);
    }

    public void HideTip()
    {
        _held = null;
        if (tipText != null) tipText.Text = "";
        Object.SetActive(false);
    }

    bool Covered => Cover != null && Cover.ActiveInHierarchy;

    protected override void EveryFrame()
    {
        if (tipText == null) return;
        bool hide = Covered && !_overCover;
        if (hide && _held == null) { _held = tipText.Text; tipText.Text = ""; }
        else if (!hide && _held != null) { tipText.Text = _held; _held = null; }
        if (!Covered) _overCover = false;
    }
}
