namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>The instanced ground detail (grass, flowers, stones), lit and fogged like the ground, fading with distance.</summary>
internal sealed class DetailProgram : PassProgram
{
    public int Mvp { get; private set; } = -1;
    public int SunDir { get; private set; } = -1;
    public int SunColor { get; private set; } = -1;
    public int Ambient { get; private set; } = -1;
    public int FogDensity { get; private set; } = -1;
    public int FogColor { get; private set; } = -1;
    public int ViewPos { get; private set; } = -1;
    public int Wind { get; private set; } = -1;
    public int Range { get; private set; } = -1;

    protected override string? VertexSource => Shaders.DetailVertex;
    protected override string FragmentSource => Shaders.DetailFragment;

    protected override void FindUniforms()
    {
        Mvp = Uniform("mvp");
        SunDir = Uniform("sunDir");
        SunColor = Uniform("sunColor");
        Ambient = Uniform("ambient");
        FogDensity = Uniform("fogDensity");
        FogColor = Uniform("fogColor");
        ViewPos = Uniform("viewPos");
        Wind = Uniform("wind");
        Range = Uniform("detailRange");
    }
}
