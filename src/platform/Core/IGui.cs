using System.Numerics;

namespace PedalPeak.Platform.Core;

/// <summary>Immediate-mode drawing during the GUI pass (debug labels, the frame-rate display).</summary>
public interface IGui
{
    /// <summary>Logical screen size (1280 × 720 reference, widened or narrowed with the window's aspect).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The window's size in real pixels.</summary>
    Vector2 PixelSize => ScreenSize;
    void Label(float x, float y, string text, float size, Rgba color);
    void Rect(float x, float y, float w, float h, Rgba color);
}
