namespace PedalPeak.Scenery;

/// <summary>A component on a camera that follows the water's rendering mode ("ExternalSetMode").</summary>
public interface IExternalSetMode
{
    void ExternalSetMode(string mode);
}
