using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Menu;

/// <summary>What every section button does: click, point the camera, and maybe ask for an interstitial.</summary>
public static class MenuNavigation
{
    public enum Section { Home, Single, Multi, Settings, Shop }

    /// <summary>Plays the button's click, then sets the camera's flags for the section.</summary>
    public static void Go(Component button, Section section)
    {
        button.GetComponent<AudioSource>()?.Play();
        CameraMenu.Of(button.Engine)?.Show(section == Section.Single, section == Section.Multi, section == Section.Settings, section == Section.Shop);
    }

    public static void AskInterstitial(Component button) => button.Engine.Ads.ShowInterstitial();

    /// <summary>The section the camera's flags name (first set flag wins).</summary>
    public static Section Current(CameraMenu camera) =>
        camera.singleplayer ? Section.Single
        : camera.multiplayer ? Section.Multi
        : camera.settings ? Section.Settings
        : camera.shop ? Section.Shop
        : Section.Home;
}
