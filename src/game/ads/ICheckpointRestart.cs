namespace PedalPeak.Ads;

/// <summary>The race bike as the continue panel sees it: something to put back on the stored checkpoint.</summary>
public interface ICheckpointRestart
{
    void Restart();
}
