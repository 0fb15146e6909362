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

    /// <summary>Lowest graphics preset that draws this (extra woods only from normal up, say).</summary>
    public int MinQuality;

    /// <summary>Props fade out where they stand between the camera and what it looks at.</summary>
    public bool FadeNearCamera;

    /// <summary>
    /// A coarser mesh of the same thing, drawn instead of <see cref="Mesh"/> when every part of it is more than
    /// <see cref="FarFrom"/> metres from the camera, where the finer triangles would be a few pixels each.
    /// </summary>
    public Mesh? FarMesh;
    public float FarFrom = float.MaxValue;

    bool _ownMaterial;

    /// <summary>This renderer's own material: copied from the shared one the first time it is asked for, then kept.</summary>
    public Material OwnMaterial()
    {
        if (!_ownMaterial) { Material = Material.Clone(); _ownMaterial = true; }
        return Material;
    }

    protected override void OnCloned() => _ownMaterial = false;
}

/// <summary>The view the 3D scene is drawn from. The live camera with the highest depth wins.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60;
    public float NearPlane = 0.3f;
    public float FarPlane = 1500;
    public int Depth;

    /// <summary>The point the camera keeps in view (the rider); props between it and the camera fade.</summary>
    public Vector3? Focus;

    /// <summary>Drawn at the window's full resolution whatever the render scale: a view made for reading (a menu of 3D signs).</summary>
    public bool FullResolution;
}

/// <summary>A cone of light along the object's forward axis (a bike's lamp); the first live one lights the ground and road.</summary>
public sealed class SpotLight : Component
{
    public Rgba Color = Rgba.Hex(0xFFF1C8);
    public float Intensity = 2.4f;
    public float Range = 48f;

    /// <summary>Half-angle of the bright core and of the outer edge, degrees.</summary>
    public float InnerAngle = 9f, OuterAngle = 24f;
}
