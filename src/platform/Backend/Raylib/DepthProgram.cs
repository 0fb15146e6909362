namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>The scenery shadow map: depth only, seen from the sun.</summary>
internal sealed class DepthProgram : PassProgram
{
    protected override string? VertexSource => Shaders.DepthVertex;
    protected override string FragmentSource => Shaders.DepthFragment;
}
