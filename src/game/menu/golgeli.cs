using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: normal graphics quality.</summary>
public sealed class golgeli : Component
{
    /// <summary>The terrain carrying the detail density.</summary>
    public Transform? Terainn;
    public TextMesh? low;
    public TextMesh? high;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.Quality) != 1) return;
        SettingLook.Quality(this, 1, Terainn, store: false);
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        SettingLook.Choose(this);
        SettingLook.Quality(this, 1, Terainn, store: true);
        SettingLook.Grey(high);
        SettingLook.Grey(low);
    }
}
