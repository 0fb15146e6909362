using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Course;

/// <summary>
/// The gate over the road at a checkpoint: two posts just beyond the road edges and a banner across, in the
/// gate's own space (+Z along the road, origin on the road centre). The start gate is green, the others blue.
/// </summary>
public static class CheckpointGate
{
    public const float Clearance = 0.8f, Height = 4f, Post = 0.25f, BannerHeight = 0.6f, BannerDepth = 0.2f;

    /// <summary>The start gate stands taller: at the start the camera is right under it, and a banner at the
    /// others' height would sit behind the HUD's top row.</summary>
    public const float StartHeight = 6.5f;

    public static float HeightOf(bool start) => start ? StartHeight : Height;
    static readonly Rgba StartColour = Palette.Go, CheckColour = Palette.Link, PostColour = Rgba.Hex(0xE8E8E2);

    /// <summary>Distance of each post's centre from the road centre.</summary>
    public static float PostOffset(float roadWidth) => roadWidth / 2 + Clearance;

    public static Vector3 PostSize => new(Post, Height, Post);

    public static Vector3 PostSizeOf(bool start) => new(Post, HeightOf(start), Post);

    public static Mesh Build(float roadWidth, bool start)
    {
        var b = new MeshBuilder();
        float x = PostOffset(roadWidth);
        float height = HeightOf(start);
        foreach (float side in stackalloc[] { -1f, 1f })
            PropShapes.Box(b, Matrix4x4.CreateTranslation(side * x, height / 2, 0), PostSizeOf(start), PostColour);
        var colour = start ? StartColour : CheckColour;
        float y = height - BannerHeight / 2;
        PropShapes.Box(b, Matrix4x4.CreateTranslation(0, y, 0), new Vector3(2 * x + Post, BannerHeight, BannerDepth), colour);
        // A white stripe on both faces so the banner reads from afar.
        PropShapes.Box(b, Matrix4x4.CreateTranslation(0, y, 0), new Vector3(2 * x - Post, BannerHeight * 0.25f, BannerDepth + 0.02f), PostColour);
        return b.Build(start ? "startGate" : "checkpointGate");
    }
}
