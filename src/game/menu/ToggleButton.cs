using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>
/// What the six on/off settings buttons share: each stands for one value of a stored setting. Before the first
/// frame the one whose value is stored is applied and marked; a tap applies and stores its value, greys its
/// partner and marks itself. A button made without a click sound stays silent.
/// </summary>
public abstract class ToggleButton : Component
{
    protected abstract string Key { get; }

    /// <summary>The stored value this button stands for.</summary>
    protected abstract int Value { get; }

    /// <summary>The other button's text.</summary>
    protected abstract TextMesh? Partner { get; }

    /// <summary>Puts the value into effect now; nothing for a setting read where it is used.</summary>
    protected virtual void Apply() { }

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(Key) != Value) return;
        Apply();
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        Apply();
        Prefs.SetInt(Key, Value);
        SettingLook.Grey(Partner);
        SettingLook.Choose(this);
    }
}
