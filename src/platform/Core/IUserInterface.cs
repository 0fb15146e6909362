using System.Numerics;

namespace PedalPeak.Platform.Core;

/// <summary>
/// The on-screen interface as the frame loop sees it: laid out every frame, it takes the pointer before the 3D world
/// does. An engine has one, added with <see cref="Engine.AddSystem"/>.
/// </summary>
public interface IUserInterface
{
    /// <summary>Logical screen size, the units of the pointer.</summary>
    Vector2 ScreenSize { get; }

    void Layout();

    /// <summary>Turns this frame's pointer into presses, clicks, taps and scrolling; true when a press landed on the interface.</summary>
    bool ProcessPointer();

    /// <summary>A script's "tap NAME": the named button is pressed, released and clicked, and the object tapped.</summary>
    bool TapByName(string name);
}
