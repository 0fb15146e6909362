/*
 * Checks what a race tells the player about speed and stamina. The test holds the bike through the
 * countdown, then writes stamina levels straight into the ride controls and steps once so that the
 * StaminaCoach can react. A second race on the same preference store shows that the tip is not
 * repeated.
 */
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Startup;
using Xunit;

namespace PedalPeak.Tests.Ride;

/// <summary>The race explains its rhythm: 0 km/h until go, a stamina tip once ever, and a bar that warns before it empties.</summary>
[Collection(BikeSpeedCollection.Name)]
public class RhythmTests
{
    const float Dt = 1f / 50;

    [Fact]
    public void The_countdown_shows_a_standing_bike_and_stamina_is_explained_once_and_warned_of_when_nearly_gone()
    {
        var prefs = PreferenceStore.InMemory();
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes, prefs);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        var coach = ride.Canvas!.Object.GetComponent<StaminaCoach>()!;
        var speed = e.ActiveScene.Find("speed")!.GetComponent<UiText>()!;
        var tip = e.ActiveScene.Find("tip", includeInactive: true)!.GetComponent<UiText>()!;

        // Physics may shift the bike a little during this second, yet the speed label has to read
        // 0 after each of the 50 steps.
        for (int i = 0; i < 1f / Dt; i++) { e.Step(Dt); Assert.Equal("0", speed.Text); } // settling on its springs

        while (ride.ControlsHeld) e.Step(Dt);
        // Levels are set as shares of eski, the full bar. At 0.45 the tip appears without a
        // warning, at 0.2 the warning is on, and a full bar clears it.
        ride.Stamia = ride.eski * 0.45f;
        e.Step(Dt);
        Assert.Equal(StaminaCoach.Tip, tip.Text);
        Assert.Equal(1, prefs.GetInt(StaminaCoach.ShownKey));
        Assert.False(coach.Warning);
        ride.Stamia = ride.eski * 0.2f;
        e.Step(Dt);
        Assert.True(coach.Warning);
        ride.Stamia = ride.eski;
        e.Step(Dt);
        Assert.False(coach.Warning);

        e.ActivateNow(SceneCatalog.FirstLevel); // the next race: no tip again
        // The new scene has new objects, so the references from the first race must be fetched
        // again.
        ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        tip = e.ActiveScene.Find("tip", includeInactive: true)!.GetComponent<UiText>()!;
        e.Step(Dt);
        while (ride.ControlsHeld) e.Step(Dt);
        // 0.3 is below the 0.45 that brought up the tip in the first race, so only the stored key
        // can be keeping it away.
        ride.Stamia = ride.eski * 0.3f;
        e.Step(Dt);
        Assert.NotEqual(StaminaCoach.Tip, tip.Text);
    }
}
