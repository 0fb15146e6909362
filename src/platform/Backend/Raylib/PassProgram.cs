using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One render pass's program: compiled through the <see cref="ProgramCache"/> the first time the pass draws, with
/// the material that carries it and the uniform locations the pass sets.
/// </summary>
internal abstract class PassProgram
{
    public Shader Shader { get; private set; }
    public RlMaterial Material;

    /// <summary>Null takes raylib's default vertex stage.</summary>
    protected abstract string? VertexSource { get; }
    protected abstract string FragmentSource { get; }

    /// <summary>Reads the pass's uniform locations once the program is compiled.</summary>
    protected virtual void FindUniforms() { }

    protected int Uniform(string name) => Raylib.GetShaderLocation(Shader, name);

    internal void Compile()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        FindUniforms();
    }
}
