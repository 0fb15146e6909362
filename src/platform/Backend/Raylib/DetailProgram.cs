/*
 * Pairs the detail shaders with the uniform locations that DetailPass.Begin writes through, after
 * fetching the program from the cache.
 */
namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>The instanced ground detail (grass, flowers, stones), lit and fogged like the ground, fading with distance.</summary>
internal sealed class DetailProgram : PassProgram
{
    /// <summary>
    /// Locations start at -1, which OpenGL's uniform calls silently ignore, until FindUniforms
    /// looks them up. The names must match the shader source; Range is the one called detailRange
    /// there.
    /// </summary>
    public int Mvp = -1, SunDir = -1, SunColor = -1, Ambient = -1, FogDensity = -1, FogColor = -1, ViewPos = -1, Wind = -1, Range = -1;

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
