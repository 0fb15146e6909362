/*
 * Pairs the precipitation vertex stage with the vertex-colour fragment stage and looks up the
 * uniform locations once the base class has compiled them.
 */
namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Rain streaks or snowflakes falling through a box that follows the camera.</summary>
internal sealed class PrecipitationProgram : PassProgram
{
    /// <summary>
    /// These stay -1 until FindUniforms runs, and afterwards for a name the linked program doesn't
    /// use; OpenGL ignores a value set at -1.
    /// </summary>
    public int Origin = -1, Box = -1, Fall = -1, Drift = -1, ViewPos = -1, FogColor = -1, FogDensity = -1;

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
