using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: low graphics quality.</summary>
public sealed class loww : Component
{
    /// <summary>The terrain carrying the detail density.</summary>
    public Transform? Terainn;
    public TextMesh? normal;
    public TextMesh? high;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.Quality) != 0) return;
        SettingLook.Quality(this, 0, Terainn, store: false);
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        SettingLook.Choose(this);
        SettingLook.Quality(this, 0, Terainn, store: true);
        SettingLook.Grey(normal);
        SettingLook.Grey(high);
    }
}
