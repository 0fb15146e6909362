namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Moving things flattened along the sun onto their ground plane, multiplied into the ground.</summary>
internal sealed class FlatShadowProgram : PassProgram
{
    public int Plane = -1, Sun = -1, Shade = -1;

    protected override string? VertexSource => Shaders.FlatShadowVertex;
    protected override string FragmentSource => Shaders.FlatShadowFragment;

    protected override void FindUniforms()
    {
        Plane = Uniform("plane");
        Sun = Uniform("sunDir");
        Shade = Uniform("shade");
    }
}
