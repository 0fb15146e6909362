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
