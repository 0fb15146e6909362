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
        // The first launch writes the chosen quality later in this same frame: follow every write.
        Prefs.Written += Stored;
        Stored(PrefKeys.Quality);
    }

    protected override void Destroyed() => Prefs.Written -= Stored;

    void Stored(string key)
    {
        if (key != PrefKeys.Quality) return;
        bool mine = Prefs.GetInt(PrefKeys.Quality) == 2;
        if (mine) SettingLook.Quality(this, 2, Terainn, store: false);
        SettingLook.Mark(this, mine);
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
