using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;

namespace PedalPeak.Platform.Hosting;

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

/// <summary>No window: fixed 1/60 s frames; nothing is drawn.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public bool IsHeadless => true;
    public bool ShouldClose => false;
    public float NextFrameDelta() => 1f / 60;
    public void Poll(InputState input) { }
    public void Draw(Engine engine) { }
    public bool Screenshot(string path) => false;
    public void Dispose() { }
}
