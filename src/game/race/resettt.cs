using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>The pause panel's actions. For now: resume.</summary>
public sealed class resettt : Component
{
    public SceneObject? PuasePanel;

    /// <summary>The object carrying the ride input.</summary>
    public Transform? GameScenerio;

    /// <summary>The main-menu action is still allowed.</summary>
    public bool once = true;

    /// <summary>Hides the pause panel and lets time run again.</summary>
    public void Play()
    {
        PuasePanel?.SetActive(false);
        Clock.Scale = 1;
    }
}
