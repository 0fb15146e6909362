using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>What the three graphics quality buttons share: mark, apply and store one preset, grey the other two.</summary>
public abstract class QualityButton : Component
{
    /// <summary>The terrain carrying the detail density.</summary>
    public Transform? Terainn;

    protected abstract int Preset { get; }

    /// <summary>Texts of the other two buttons, in the order they turn grey on a tap.</summary>
    protected abstract (TextMesh? First, TextMesh? Second) Others { get; }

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
        bool mine = Prefs.GetInt(PrefKeys.Quality) == Preset;
        if (mine) SettingLook.Quality(this, Preset, Terainn, store: false);
        SettingLook.Mark(this, mine);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        SettingLook.Choose(this);
        SettingLook.Quality(this, Preset, Terainn, store: true);
        var (first, second) = Others;
        SettingLook.Grey(first);
        SettingLook.Grey(second);
    }
}
