using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>
/// The "Jump" virtual button leaves the race for the first scene, at normal speed. It must be held for
/// <see cref="HoldSeconds"/> of real time (paused or not), so a stray press in the middle of a race does nothing.
/// </summary>
public sealed class teset : Component
{
    public const string Button = "Jump";
    public const float HoldSeconds = 1f;

    float _held;

    // Runs every frame.
    protected override void EveryFrame()
    {
        if (!Input.GetButton(Button)) { _held = 0; return; }
        bool wasShort = _held < HoldSeconds;
        _held += Clock.RealDelta;
        if (!wasShort || _held < HoldSeconds) return;
        Clock.Scale = 1;
        Engine.LoadScene(Scenes.SceneCatalog.Consent);
    }
}
