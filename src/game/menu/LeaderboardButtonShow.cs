using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// The menu's own leaderboard button shows on the signpost and the level picker only: the two-player board has a
/// leaderboard plate of its own, and a panel over the screen (the room panel, a chooser) hides it, so it never
/// sits over another panel's corner.
/// </summary>
public sealed class LeaderboardButtonShow : Component
{
    public CameraMenu? Camera;
    public SceneObject? Button;

    protected override void EveryFrame()
    {
        if (Camera == null || Button == null) return;
        var section = MenuNavigation.Current(Camera);
        bool show = section is MenuNavigation.Section.Home or MenuNavigation.Section.Single
            && Engine.Ui.HitTest(Engine.Ui.ScreenSize / 2) == null;
        if (Button.ActiveSelf != show) Button.SetActive(show);
    }
}
