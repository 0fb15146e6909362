using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>
/// What the six on/off settings buttons share: each stands for one value of a stored setting. Before the first
/// frame the one whose value is stored is applied and marked; a tap applies and stores its value, greys its
/// partner and marks itself. A button made without a click sound stays silent.
/// </summary>
/// <param name="key">The stored setting.</param>
/// <param name="value">The value of it this button stands for.</param>
public abstract class ToggleButton(string key, int value) : Component
{
    /// <summary>The other button's text.</summary>
    protected abstract TextMesh? Partner { get; }

    /// <summary>Puts the value into effect now; nothing for a setting read where it is used.</summary>
    protected virtual void Apply() { }

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(key) != value) return;
        Apply();
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        Apply();
        Prefs.SetInt(key, value);
        SettingLook.Grey(Partner);
        SettingLook.Choose(this);
    }
}
