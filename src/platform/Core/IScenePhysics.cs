namespace PedalPeak.Platform.Core;

/// <summary>A scene's physics world as the frame loop sees it.</summary>
public interface IScenePhysics : IDisposable
{
    /// <summary>Advances the world by one fixed step and raises trigger events.</summary>
    void Step(float dt);

    /// <summary>Called once per drawn frame with the fraction of a step since the last one, for smooth drawing.</summary>
    void Interpolate(float blend);
}
