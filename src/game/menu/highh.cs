using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: high graphics quality.</summary>
public sealed class highh : Component
{
    /// <summary>The terrain carrying the detail density.</summary>
    public Transform? Terainn;
    public TextMesh? normal;
    public TextMesh? low;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.Quality) != 2) return;
        SettingLook.Quality(this, 2, Terainn, store: false);
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        SettingLook.Choose(this);
        SettingLook.Quality(this, 2, Terainn, store: true);
        SettingLook.Grey(normal);
        SettingLook.Grey(low);
    }
}
