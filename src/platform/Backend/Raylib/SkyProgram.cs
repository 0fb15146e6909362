namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>The sky dome: vertex colours, placed at the far plane.</summary>
internal sealed class SkyProgram : PassProgram
{
    protected override string? VertexSource => Shaders.SkyVertex;
    protected override string FragmentSource => Shaders.VertexColorFragment;
}
