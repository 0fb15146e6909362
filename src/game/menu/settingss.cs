using PedalPeak.Platform.Core;

namespace PedalPeak.Menu;

/// <summary>Section button: to the settings board; hides its language object on the way.</summary>
public sealed class settingss : Component
{
    public SceneObject? language;

    protected override void Tapped()
    {
        MenuNavigation.Go(this, MenuNavigation.Section.Settings);
        language?.SetActive(false);
        MenuNavigation.AskInterstitial(this);
    }
}
