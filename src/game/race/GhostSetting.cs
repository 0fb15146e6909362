using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Race;

/// <summary>The settings button that shows or hides the ghost; its caption says which it is now.</summary>
public sealed class GhostSetting : Component
{
    public const string Shown = "幽灵车：显示", Hidden = "幽灵车：隐藏";

    public GhostRider? Ghost;
    public UiText? Caption;

    int _seen = -1;
    string _shown = Shown, _hidden = Hidden;

    /// <summary>The two captions in the race's language.</summary>
    public void SetWords(string shown, string hidden)
    {
        (_shown, _hidden) = (shown, hidden);
        _seen = -1;
    }

    public void Toggle() => Ghost?.Toggle();

    protected override void EveryFrame()
    {
        int hidden = Prefs.GetInt(GhostRider.HiddenKey);
        if (hidden == _seen || Caption == null) return;
        _seen = hidden;
        Caption.Text = hidden == 1 ? _hidden : _shown;
    }
}
