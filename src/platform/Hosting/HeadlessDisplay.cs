using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Platform.Hosting;

/// <summary>No window: fixed 1/60 s frames, as fast as they go or (paced) 60 a second; nothing is drawn.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    const double Frame = 1.0 / 60;
    System.Diagnostics.Stopwatch? _clock;
    long _frames;

    /// <summary>Frames keep pace with real time, so two headless games on a network race in step.</summary>
    public bool Paced { get; set; }

    public bool IsHeadless => true;
    public bool ShouldClose => false;

    public float NextFrameDelta()
    {
        if (Paced)
        {
            _clock ??= System.Diagnostics.Stopwatch.StartNew();
            double due = ++_frames * Frame;
            double wait = due - _clock.Elapsed.TotalSeconds;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            while (_clock.Elapsed.TotalSeconds < due) Thread.SpinWait(50);
            // A stall (a slow load) is not caught up with a burst of frames.
            if (_clock.Elapsed.TotalSeconds - due > 0.25) _frames = (long)(_clock.Elapsed.TotalSeconds / Frame);
        }
        return 1f / 60;
    }
    public void Poll(InputState input) { }
    public void Draw(Engine engine) { }
    public bool Screenshot(string path) => false;
    public void Dispose() { }
}
