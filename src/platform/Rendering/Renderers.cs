using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material Material = new();

    /// <summary>Objects that never move (terrain, merged props) skip per-frame transform work.</summary>
    public bool Static;
    public bool CastShadow = true;
}

/// <summary>The view the 3D scene is drawn from. The live camera with the highest depth wins.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60;
    public float NearPlane = 0.3f;
    public float FarPlane = 1500;
    public int Depth;
}

/// <summary>
/// A flat text drawn in the 3D world, in its object's XY plane and read by a viewer looking along the object's
/// forward axis; lines run along +X and stack down −Y, centred on the object unless <see cref="Alignment"/> says so.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text = "";

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float CharacterSize = 0.5f;
    public Rgba Color = Rgba.White;

    /// <summary>−1 left-aligned at the origin, 0 centred, 1 right-aligned.</summary>
    public float Alignment;
}
