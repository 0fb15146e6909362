using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Bike;

/// <summary>
/// The bicycle and its rider as meshes made in code, in the bike's own axes (+Z forward, +Y up, metres).
/// Each part is its own mesh because the bike moves the wheels, the fork and the handlebar separately.
/// </summary>
public static class BikeMeshes
{
    public static readonly Rgba FrameColor = Rgba.Hex(0xD8372B);
    public static readonly Rgba Metal = Rgba.Hex(0xB8BEC6);
    public static readonly Rgba Rubber = Rgba.Hex(0x202226);
    public static readonly Rgba Saddle = Rgba.Hex(0x2A2A2E);
    public static readonly Rgba Jersey = Palette.Link;
    public static readonly Rgba Shorts = Palette.Ink;
    public static readonly Rgba Skin = Rgba.Hex(0xE0B08C);
    public static readonly Rgba Helmet = Palette.Gold;

    const int TubeSides = 6;

    /// <summary>Segments round a wheel: round at the size the riding camera sees it.</summary>
    const int WheelSegments = 24;

    /// <summary>A wheel around its axle (the origin), turning about X: tyre, rim, spokes, hub. Faces hidden inside the tyre and rim are left out.</summary>
    public static Mesh Wheel(float radius)
    {
        var b = new MeshBuilder();
        AddRing(b, Vector3.Zero, radius, radius - 0.045f, 0.05f, WheelSegments, Rubber, innerFace: false);
        AddRing(b, Vector3.Zero, radius - 0.04f, radius - 0.065f, 0.03f, WheelSegments, Metal, outerFace: false);
        const int Spokes = 16;
        for (int i = 0; i < Spokes; i++)
        {
            float a = i * MathF.Tau / Spokes;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            float side = (i & 1) == 0 ? 0.02f : -0.02f;
            // Both ends are buried, in the hub and in the rim: no caps.
            AddTube(b, new Vector3(side, 0, 0) + dir * 0.03f, dir * (radius - 0.06f), 0.004f, Metal, 3, caps: false);
        }
        Shapes.AddCylinderX(b, Vector3.Zero, 0.03f, 0.09f, 8, Metal, Quaternion.Identity);
        var wheel = b.Build("wheel");
        wheel.ShadowStandIn = WheelShadow(radius);
        return wheel;
    }

    /// <summary>The tyre alone, coarser, for the wheel's cast shadow: spokes are finer than a shadow on the road shows.</summary>
    static Mesh WheelShadow(float radius)
    {
        var b = new MeshBuilder();
        AddRing(b, Vector3.Zero, radius, radius - 0.05f, 0.05f, 16, Rubber, innerFace: false);
        return b.Build("wheelShadow");
    }

    /// <summary>The fixed frame: tubes, saddle, chainring, rear rack of stays.</summary>
    public static Mesh Frame(in BikeGeometry g, Rgba? color = null)
    {
        var b = new MeshBuilder();
        AddFrameTubes(b, g, color ?? FrameColor);
        AddFrameFittings(b, g);
        return b.Build("frame");
    }

    /// <summary>The painted tubes alone, white, so a paint material colours them.</summary>
    public static Mesh PaintedTubes(in BikeGeometry g)
    {
        var b = new MeshBuilder();
        AddFrameTubes(b, g, Rgba.White);
        return b.Build("paintedFrame");
    }

    /// <summary>Saddle, seat post, chainring and chain: the frame's parts that keep their own colours.</summary>
    public static Mesh FrameFittings(in BikeGeometry g)
    {
        var b = new MeshBuilder();
        AddFrameFittings(b, g);
        return b.Build("frameFittings");
    }

    static void AddFrameTubes(MeshBuilder b, in BikeGeometry g, Rgba paint)
    {
        float r = 0.022f;
        var headTop = g.HeadTop; var headBottom = g.HeadBottom;
        var seatTop = g.SeatCluster;
        AddTube(b, g.BottomBracket, seatTop, r, paint);                          // seat tube
        AddTube(b, seatTop + new Vector3(0, 0.01f, 0.005f), headTop - new Vector3(0, 0.04f, 0), r, paint); // top tube
        AddTube(b, g.BottomBracket, headBottom + new Vector3(0, 0.03f, 0), r * 1.2f, paint); // down tube
        AddTube(b, headBottom, headTop, r * 1.3f, paint);                       // head tube
        foreach (float x in new[] { -0.055f, 0.055f })
        {
            var axle = g.RearAxle with { X = x };
            AddTube(b, g.BottomBracket with { X = x * 0.6f }, axle, 0.012f, paint); // chain stays
            AddTube(b, seatTop with { X = x * 0.3f }, axle, 0.011f, paint);         // seat stays
        }
    }

    static void AddFrameFittings(MeshBuilder b, in BikeGeometry g)
    {
        var seatTop = g.SeatCluster;
        var post = seatTop + Vector3.Normalize(seatTop - g.BottomBracket) * 0.1f;
        AddTube(b, seatTop, post, 0.014f, Metal);
        Shapes.AddBox(b, post + new Vector3(0, 0.03f, 0.01f), new Vector3(0.12f, 0.05f, 0.26f), Quaternion.Identity, Saddle);
        Shapes.AddBox(b, post + new Vector3(0, 0.03f, -0.06f), new Vector3(0.16f, 0.05f, 0.1f), Quaternion.Identity, Saddle);

        // Drive side: chainring and chain; the turning crank with its pedals is the rider's (Crank).
        var ring = g.BottomBracket + new Vector3(0.075f, 0, 0);
        AddRing(b, ring, 0.1f, 0.085f, 0.008f, 16, Metal);
        Shapes.AddCylinderX(b, ring, 0.035f, 0.012f, 8, Metal, Quaternion.Identity);
        Shapes.AddCylinderX(b, g.RearAxle + new Vector3(0.07f, 0, 0), 0.045f, 0.01f, 8, Metal, Quaternion.Identity);
        AddTube(b, ring + new Vector3(0.002f, 0.095f, 0), g.RearAxle + new Vector3(0.072f, 0.042f, 0), 0.005f, Rubber, 4);
        AddTube(b, ring + new Vector3(0.002f, -0.095f, 0), g.RearAxle + new Vector3(0.072f, -0.042f, 0), 0.005f, Rubber, 4);
    }

    /// <summary>The lower fork in its own space: the axle sits at <paramref name="axle"/>, the crown at <paramref name="crown"/>.</summary>
    public static Mesh Fork(Vector3 axle, Vector3 crown)
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.055f, 0.055f })
            AddTube(b, axle with { X = x }, crown with { X = x }, 0.016f, Metal);
        AddTube(b, crown with { X = -0.065f }, crown with { X = 0.065f }, 0.022f, Metal);
        return b.Build("fork");
    }

    /// <summary>Stem, steerer and a flat bar with grips in the handlebar's own space.</summary>
    public static Mesh Handlebar(Vector3 steererBottom, Vector3 bar, float halfWidth)
    {
        var b = new MeshBuilder();
        AddTube(b, steererBottom, bar + new Vector3(0, -0.03f, 0.06f), 0.018f, Metal);
        AddTube(b, bar + new Vector3(0, -0.03f, 0.06f), bar, 0.016f, Metal);
        AddTube(b, bar with { X = -halfWidth }, bar with { X = halfWidth }, 0.012f, Metal);
        foreach (float s in new[] { -1f, 1f })
            AddTube(b, bar with { X = s * (halfWidth - 0.11f) }, bar with { X = s * halfWidth }, 0.017f, Rubber);
        return b.Build("handlebar");
    }

    /// <summary>A seated rider: hands on the bar, feet on the pedals.</summary>
    public static Mesh Rider(in BikeGeometry g, Vector3 bar, float barHalfWidth)
    {
        var b = new MeshBuilder();
        var hip = g.SeatCluster + new Vector3(0, 0.16f, -0.03f);
        var shoulder = hip + new Vector3(0, 0.42f, 0.3f);
        var head = shoulder + new Vector3(0, 0.2f, 0.08f);
        AddTube(b, hip, shoulder, 0.13f, Jersey, 8);
        Shapes.AddBox(b, head, new Vector3(0.19f, 0.22f, 0.22f), Quaternion.Identity, Skin);
        Shapes.AddBox(b, head + new Vector3(0, 0.09f, -0.01f), new Vector3(0.23f, 0.1f, 0.28f), Quaternion.Identity, Helmet);
        var crankDir = Vector3.Normalize(new Vector3(0, -0.35f, 1f));
        foreach (float s in new[] { 1f, -1f })
        {
            var hand = bar with { X = s * (barHalfWidth - 0.06f) };
            var shoulderSide = shoulder + new Vector3(0.17f * s, -0.02f, 0);
            var elbow = (shoulderSide + hand) / 2 + new Vector3(0.05f * s, 0.04f, -0.05f);
            AddTube(b, shoulderSide, elbow, 0.045f, Jersey);
            AddTube(b, elbow, hand, 0.04f, Skin);
            var foot = g.BottomBracket + new Vector3(0.14f * s, 0, 0) + crankDir * (0.17f * s) + new Vector3(0, 0.03f, 0);
            var hipSide = hip + new Vector3(0.1f * s, 0, 0);
            var knee = (hipSide + foot) / 2 + new Vector3(0, 0.08f, 0.16f);
            AddTube(b, hipSide, knee, 0.07f, Shorts);
            AddTube(b, knee, foot, 0.05f, Skin);
            Shapes.AddBox(b, foot + new Vector3(0, 0.02f, 0.03f), new Vector3(0.09f, 0.06f, 0.2f), Quaternion.Identity, Rubber);
        }
        return b.Build("rider");
    }

    /// <summary>A round tube from <paramref name="a"/> to <paramref name="c"/>.</summary>
    public static void AddTube(MeshBuilder b, Vector3 a, Vector3 c, float radius, Rgba color, int sides = TubeSides, bool caps = true)
    {
        var axis = c - a;
        float len = axis.Length();
        if (len < 1e-5f) return;
        axis /= len;
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var n0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var n1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            int i0 = b.Vertex(a + n0 * radius, n0, color);
            int i1 = b.Vertex(c + n0 * radius, n0, color);
            int i2 = b.Vertex(c + n1 * radius, n1, color);
            int i3 = b.Vertex(a + n1 * radius, n1, color);
            Shapes.FaceQuad(b, i0, i1, i2, i3, n0 + n1);
        }
        // End caps, so short tubes seen end-on aren't hollow.
        if (!caps) return;
        foreach (var (centre, n) in new[] { (a, -axis), (c, axis) })
        {
            int mid = b.Vertex(centre, n, color);
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                int p0 = b.Vertex(centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius, n, color);
                int p1 = b.Vertex(centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, n, color);
                Shapes.FaceTriangle(b, mid, p0, p1, n);
            }
        }
    }

    /// <summary>A flat ring in the YZ plane (an axle along X): outer and inner faces (each can be left out where something covers it) and both sides.</summary>
    public static void AddRing(MeshBuilder b, Vector3 centre, float outer, float inner, float width, int sides, Rgba color, bool outerFace = true, bool innerFace = true)
    {
        float hw = width / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var l = new Vector3(-hw, 0, 0); var rr = new Vector3(hw, 0, 0);
            if (outerFace) Quad(b, centre + d0 * outer + l, centre + d0 * outer + rr, centre + d1 * outer + rr, centre + d1 * outer + l, (d0 + d1) / 2, color);
            if (innerFace) Quad(b, centre + d0 * inner + l, centre + d0 * inner + rr, centre + d1 * inner + rr, centre + d1 * inner + l, -(d0 + d1) / 2, color);
            Quad(b, centre + d0 * inner + rr, centre + d0 * outer + rr, centre + d1 * outer + rr, centre + d1 * inner + rr, Vector3.UnitX, color);
            Quad(b, centre + d0 * inner + l, centre + d0 * outer + l, centre + d1 * outer + l, centre + d1 * inner + l, -Vector3.UnitX, color);
        }
    }

    static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Rgba color)
    {
        var n = Vector3.Normalize(normal);
        int i0 = b.Vertex(p0, n, color), i1 = b.Vertex(p1, n, color), i2 = b.Vertex(p2, n, color), i3 = b.Vertex(p3, n, color);
        Shapes.FaceQuad(b, i0, i1, i2, i3, n);
    }
}

/// <summary>Where the frame's joints sit, in the bike's own axes (origin on the ground between the wheels).</summary>
public readonly record struct BikeGeometry(Vector3 FrontAxle, Vector3 RearAxle, Vector3 BottomBracket, Vector3 SeatCluster, Vector3 HeadTop, Vector3 HeadBottom);
