using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>The "Jump" virtual button leaves the race for the first scene, at normal speed.</summary>
public sealed class teset : Component
{
    public const string Button = "Jump";

    // Runs every frame.
    protected override void EveryFrame()
    {
        if (!Input.GetButtonDown(Button)) return;
        Clock.Scale = 1;
        Engine.LoadScene(0);
    }
}
