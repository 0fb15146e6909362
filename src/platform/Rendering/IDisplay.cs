using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;

namespace PedalPeak.Platform.Rendering;

/// <summary>Where frames go: a real window, or nothing (headless).</summary>
public interface IDisplay : IDisposable
{
    bool IsHeadless { get; }
    bool ShouldClose { get; }

    /// <summary>Seconds the coming frame covers (measured in a window, fixed headless).</summary>
    float NextFrameDelta();

    void Poll(InputState input);
    void Draw(Engine engine);
    bool Screenshot(string path);
}
