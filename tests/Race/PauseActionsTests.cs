/*
 * Checks the pause panel's restart and main menu actions on a bare scene holding only the controls
 * and the panel. Paused activates it, steps once and pauses, so a test begins with the clock scale
 * at 0; the scene numbers activated from then on are collected in a list.
 */
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Race;

namespace PedalPeak.Tests.Race;

public class PauseActionsTests
{
    static (Engine E, resettt Actions, keyboardControls Ride, List<int> Loads) Paused()
    {
        resettt actions = null!; keyboardControls ride = null!;
        var loads = new List<int>();
        void Race(Scene s)
        {
            var scenario = s.CreateObject("gameScenario");
            ride = scenario.Add(new keyboardControls());
            var panel = s.CreateObject("PausePanel");
            ride.PausePanel = panel;
            actions = panel.Add(new resettt { PuasePanel = panel, GameScenerio = scenario.Transform });
        }
        var e = TestEngine.With((3, Race), (2, _ => { }));
        e.SceneActivated += s => loads.Add(s.BuildIndex);
        e.ActivateNow(3);
        e.Step();
        ride.Pausee();
        // Drops what setup recorded, leaving only loads caused by the test.
        loads.Clear();
        return (e, actions, ride, loads);
    }

    [Fact]
    public void The_main_menu_loads_once_at_normal_speed_and_a_player_restart_zeroes_the_clock()
    {
        var (e, actions, ride, loads) = Paused();
        Assert.Equal(0f, e.Clock.Scale);
        e.Prefs.SetInt("check", 3);
        ride.Timer = 42;
        // Set to the opposite of what a restart should leave, so that the check can't pass by
        // default.
        ride.Baslaaa = false;
        actions.PlayerRes();
        Assert.Equal((0, 0f, true, 1f, false), (e.Prefs.GetInt("check"), ride.Timer, ride.Baslaaa, e.Clock.Scale, ride.PausePanel!.ActiveSelf));

        ride.Pausee();
        actions.MainMenu();
        e.Step();
        // By now scene 2 is active and this component belongs to the scene left behind; the press
        // must not add a second load.
        actions.MainMenu();                         // a second press that arrives late
        e.Step();
        Assert.Equal(new[] { 2 }, loads);
        Assert.Equal(1f, e.Clock.Scale);
    }
}
