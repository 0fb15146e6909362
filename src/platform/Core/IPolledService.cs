namespace PedalPeak.Platform.Core;

/// <summary>A service the frame loop polls once a frame on the main thread, after input (a network room).</summary>
public interface IPolledService
{
    void Poll();
}
