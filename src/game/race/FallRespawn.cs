using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Race;

/// <summary>
/// After a fall: a fall that brought up the continue panel keeps offering it until the player decides (a video
/// closed before its end brings the panel back); any other fall shows the respawn button, which puts the bike
/// back on the last checkpoint.
/// </summary>
public sealed class FallRespawn : Component
{
    /// <summary>Game seconds the rider lies before the respawn button shows.</summary>
    public const float ShowAfter = 1.5f;

    public ZerbikTest? Bike;

    /// <summary>The respawn button.</summary>
    public SceneObject? Button;

    /// <summary>The continue panel.</summary>
    public SceneObject? Panel;

    /// <summary>The pause panel: while it shows, the respawn button waits (its edge would show under the pause card).</summary>
    public SceneObject? Pause;

    float _down;
    bool _offered;

    // Runs every frame.
    protected override void EveryFrame()
    {
        var bike = Bike;
        // While the fall plays out the advert it may have asked for waits: the player sees the crash first.
        bool requested = bike?.test != null && bike.test.LocalScale.Z == 1;
        if (bike != null && (requested || bike.crashed) && _down < ShowAfter) Engine.Ads.HoldCards(ShowAfter - _down);
        if (bike == null || !bike.crashed)
        {
            _down = 0;
            _offered = false;
            Show(false);
            return;
        }
        _down += Clock.Delta;
        if (Panel != null && Panel.ActiveSelf) { _offered = true; Show(false); return; }
        if (Pause is { ActiveSelf: true }) { Show(false); return; }
        if (Engine.Ads.VideoShowing) { Show(false); return; }
        if (_offered) { Panel?.SetActive(true); Show(false); return; }
        Show(_down >= ShowAfter);
    }

    /// <summary>The respawn button: back on the last checkpoint.</summary>
    public void Respawn() => Bike?.Restart();

    void Show(bool on)
    {
        if (Button != null && Button.ActiveSelf != on) Button.SetActive(on);
    }
}
