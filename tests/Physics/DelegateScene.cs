using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Physics;

/// <summary>A scene built by a delegate.</summary>
internal sealed class DelegateScene(Action<Scene> build) : SceneDescription
{
    public override string Name => "physics test";
    public override void Build(Scene scene, object? prepared) => build(scene);
}
