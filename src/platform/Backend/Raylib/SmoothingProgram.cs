namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Edge smoothing of the off-screen 3D view as it is drawn to the window.</summary>
internal sealed class SmoothingProgram : PassProgram
{
    public int Texel { get; private set; } = -1;

    protected override string? VertexSource => null;
    protected override string FragmentSource => Shaders.SmoothFragment;
    protected override void FindUniforms() => Texel = Uniform("texel");
}
