using PedalPeak.Platform.Core;

namespace PedalPeak.Controls;

/// <summary>Erase-all-data target: a tap deletes every saved value and starts over at the consent scene.</summary>
public sealed class onmouse : Component
{
    protected override void Tapped()
    {
        Prefs.DeleteAll();
        // Tapped from the paused race's settings: the consent scene must not start at time scale 0.
        Clock.Scale = 1;
        Engine.LoadScene(Scenes.SceneCatalog.Consent);
    }
}
