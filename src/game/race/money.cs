using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>
/// A counter label that always shows the stored value: the coin balance, or "x" and the slow-motion charges or
/// the drinks. Purchases and rewards appear at once.
/// </summary>
public sealed class money : Component
{
    /// <summary>Show the coin balance.</summary>
    public bool iccek = true;

    /// <summary>When not showing coins: charges if true, drinks if false.</summary>
    public bool isslow;

    UiText? _label;
    int _shown = int.MinValue;
    bool _shownCoins;

    // Runs once before the first frame.
    protected override void BeforeFirstFrame() => _label = GetComponent<UiText>();

    // Runs every frame; the text is rebuilt only when the value changes.
    protected override void EveryFrame()
    {
        if (_label == null) return;
        int value = Prefs.GetInt(iccek ? PrefKeys.Money : isslow ? PrefKeys.Slow : PrefKeys.Drinks);
        if (value == _shown && _shownCoins == iccek) return;
        _shown = value;
        _shownCoins = iccek;
        var n = value.ToString(CultureInfo.InvariantCulture);
        _label.Text = iccek ? n : "x" + n;
    }
}
