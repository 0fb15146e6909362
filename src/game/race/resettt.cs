using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>The pause panel's actions: resume, restart from the start, reload, re-arm the finish, main menu.</summary>
public sealed class resettt : Component
{

    public SceneObject? PuasePanel;

    /// <summary>The object carrying the ride input.</summary>
    public Transform? GameScenerio;

    /// <summary>The finish line.</summary>
    public finish? finis;

    /// <summary>The main-menu action is still allowed.</summary>
    public bool once = true;

    /// <summary>Slow motion, whose remaining seconds a resume goes back to.</summary>
    public zaman? Slow;

    /// <summary>Hides the pause panel and lets time run again, slowed if a charge was running.</summary>
    public void Play()
    {
        PuasePanel?.SetActive(false);
        Clock.Scale = RunningScale;
    }

    /// <summary>
    /// Player restart: the start checkpoint and the clock at 0. The bike itself moves only with its own restart,
    /// which the panel's button calls as well.
    /// </summary>
    public void PlayerRes()
    {
        Prefs.SetInt(PrefKeys.Check, 0);
        PuasePanel?.SetActive(false);
        var ride = GameScenerio?.Object.GetComponent<keyboardControls>();
        if (ride != null)
        {
            ride.Timer = 0;
            ride.Baslaaa = true;
        }
        Clock.Scale = RunningScale;
    }

    /// <summary>Loads the race again from the beginning.</summary>
    public void Reserr()
    {
        Engine.LoadScene(Scene.BuildIndex);
        Clock.Scale = 1;
    }

    /// <summary>Lets the finish line pay again.</summary>
    public void finisSifirla()
    {
        if (finis != null) finis.once = true;
    }

    /// <summary>Leaves for the main menu, once.</summary>
    public void MainMenu()
    {
        if (!once) return;
        Clock.Scale = 1;
        Engine.LoadScene(Scenes.SceneCatalog.Menu);
        once = false;
    }

    float RunningScale => Slow?.RunningScale ?? 1f;
}
