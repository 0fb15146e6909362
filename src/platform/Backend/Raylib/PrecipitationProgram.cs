namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Rain streaks or snowflakes falling through a box that follows the camera.</summary>
internal sealed class PrecipitationProgram : PassProgram
{
    public int Origin { get; private set; } = -1;
    public int Box { get; private set; } = -1;
    public int Fall { get; private set; } = -1;
    public int Drift { get; private set; } = -1;
    public int ViewPos { get; private set; } = -1;
    public int FogColor { get; private set; } = -1;
    public int FogDensity { get; private set; } = -1;

    protected override string? VertexSource => Shaders.PrecipitationVertex;
    protected override string FragmentSource => Shaders.VertexColorFragment;

    protected override void FindUniforms()
    {
        Origin = Uniform("boxOrigin");
        Box = Uniform("boxSize");
        Fall = Uniform("fall");
        Drift = Uniform("drift");
        ViewPos = Uniform("viewPos");
        FogColor = Uniform("fogColor");
        FogDensity = Uniform("fogDensity");
    }
}
