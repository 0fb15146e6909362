using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>A coin label that always shows the stored balance.</summary>
public sealed class monney : Component
{
    UiText? _label;
    int _shown = int.MinValue;

    // Runs once before the first frame.
    protected override void BeforeFirstFrame() => _label = GetComponent<UiText>();

    // Runs every frame; the text is rebuilt only when the balance changes.
    protected override void EveryFrame()
    {
        if (_label == null) return;
        int value = Prefs.GetInt(PrefKeys.Money);
        if (value == _shown) return;
        _shown = value;
        _label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
