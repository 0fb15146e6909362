namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Moving things flattened along the sun onto their ground plane, multiplied into the ground.</summary>
internal sealed class FlatShadowProgram : PassProgram
{
    public int Plane { get; private set; } = -1;
    public int Sun { get; private set; } = -1;
    public int Shade { get; private set; } = -1;

    protected override string? VertexSource => Shaders.FlatShadowVertex;
    protected override string FragmentSource => Shaders.FlatShadowFragment;

    protected override void FindUniforms()
    {
        Plane = Uniform("plane");
        Sun = Uniform("sunDir");
        Shade = Uniform("shade");
    }
}
