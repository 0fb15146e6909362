using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>
/// The rider's body as one small mesh per bone, each in its bone's own space at rest (figure facing +Z, limbs
/// hanging along −Y from their joint). Jersey parts are white so the rider's material colours them; everything
/// else carries its own colours. Also the turning crank with its pedals.
/// </summary>
public static class RiderMeshes
{
    public static readonly Rgba Skin = Rgba.Hex(0xE0B08C);
    public static readonly Rgba Shorts = Rgba.Hex(0x1C2230);
    public static readonly Rgba Helmet = Rgba.Hex(0xF4F4F2);
    public static readonly Rgba HelmetStripe = Rgba.Hex(0xE8483B);
    public static readonly Rgba Dark = Rgba.Hex(0x23252B);
    public static readonly Rgba Shoe = Rgba.Hex(0xF2F2F0);
    public static readonly Rgba Sock = Rgba.Hex(0xFAFAFA);
    public static readonly Rgba Jersey = Rgba.White;
    /// <summary>
    /// Two thirds of white (170 of 255), so trim stays darker than the jersey around it under the
    /// same rider material. It appears just in meshes for which IsJersey is true.
    /// </summary>
    public static readonly Rgba JerseyPanel = new(170, 170, 176, 255);

    /// <summary>Bones whose mesh is jersey, coloured by the chosen rider's material.</summary>
    public static bool IsJersey(HumanBone bone) => bone is HumanBone.Spine or HumanBone.Chest or HumanBone.LeftUpperArm or HumanBone.RightUpperArm;

    /// <summary>
    /// Indexed by the bone's enum value and shared by every rider, so changing a mesh that Of
    /// returned changes it on all of them.
    /// </summary>
    static Mesh?[]? _bones;

    /// <summary>The mesh of every bone, made once.</summary>
    public static Mesh Of(HumanBone bone)
    {
        _bones ??= new Mesh?[HumanBones.Count];
        if (_bones[(int)bone] is Mesh made) return made;
        var mesh = Build(bone);
        // Has to follow the same test RiderBuilder uses to hand out the skin material, or a part
        // would wear the skin without the mapping. Running before the mesh is cached, it happens
        // once per bone.
        if (IsJersey(bone)) RiderSkins.MapJersey(mesh, bone);
        mesh.ShadowStandIn = ShadowStandIn(mesh);
        return _bones[(int)bone] = mesh;
    }

    /// <summary>An ellipsoid filling a body part's box: on the ground its shadow has the part's outline, for a tenth of the triangles.</summary>
    public static Mesh ShadowStandIn(Mesh part)
    {
        var b = new MeshBuilder();
        AddShadowStandIn(b, part, Matrix4x4.Identity);
        return b.Build(part.Name + "Shadow");
    }

    /// <summary>Adds the ellipsoid of <paramref name="part"/>, moved by <paramref name="transform"/>.</summary>
    public static void AddShadowStandIn(MeshBuilder b, Mesh part, Matrix4x4 transform)
    {
        var ball = new MeshBuilder();
        // Centre and radii are the middle and half extents of the part's bounds, so the part needs
        // its bounds by now. An even ring count puts a row on the equator, where the ellipsoid
        // reaches its full width; 4 rings of 6 segments make 36 triangles.
        Ball(ball, (part.BoundsMin + part.BoundsMax) / 2, (part.BoundsMax - part.BoundsMin) / 2, Dark, rings: 4, segments: 6);
        b.Append(ball.Build(), transform);
    }

    static Mesh Build(HumanBone bone)
    {
        var b = new MeshBuilder();
        // Bones on the centre line also get 1, which does no harm because only the hands read it.
        float side = bone.ToString().StartsWith("Left") ? -1 : 1;
        switch (bone)
        {
            case HumanBone.Hips:
                Ball(b, new(0, -0.015f, -0.01f), new(0.145f, 0.1f, 0.125f), Shorts);
                break;
            case HumanBone.Spine:
                Segment(b, new(0, -0.04f, -0.005f), new(0, 0.19f, 0), 0.138f, 0.15f, Jersey, flat: 0.72f);
                // Flatter than the jersey (0.4 against 0.72), so its front and back stay buried,
                // while near the top it is about a millimetre wider (0.1505 against 0.1495) and
                // shows as a stripe down each flank.
                Segment(b, new(0, -0.03f, -0.004f), new(0, 0.18f, 0.001f), 0.1385f, 0.1505f, JerseyPanel, flat: 0.4f);
                break;
            case HumanBone.Chest:
                Segment(b, new(0, -0.01f, 0), new(0, 0.2f, 0), 0.152f, 0.16f, Jersey, flat: 0.68f);
                // The shoulder balls span x 0.075 to 0.225 and so cover the arm joints at 0.185,
                // hiding the seam when an arm swings.
                foreach (float s in stackalloc[] { -1f, 1f })
                    Ball(b, new(0.15f * s, 0.19f, -0.005f), new(0.075f, 0.07f, 0.075f), Jersey);
                Ball(b, new(0, 0.215f, 0), new(0.12f, 0.05f, 0.085f), Jersey);
                // The chest's front surface lies at 0.68 of its radius, z 0.103 at the bottom and
                // 0.109 at the top; the strip moves with it if either number changes.
                Shapes.AddBox(b, new(0, 0.1f, 0.108f), new(0.014f, 0.2f, 0.012f), Quaternion.Identity, JerseyPanel);
                break;
            case HumanBone.Neck:
                Segment(b, new(0, -0.01f, 0), new(0, 0.1f, 0.012f), 0.047f, 0.044f, Skin);
                break;
            case HumanBone.Head:
                Ball(b, new(0, 0.095f, 0.018f), new(0.082f, 0.105f, 0.095f), Skin);
                Ball(b, new(0, 0.15f, -0.004f), new(0.104f, 0.078f, 0.13f), Helmet);
                Shapes.AddBox(b, new(0, 0.222f, -0.004f), new(0.026f, 0.012f, 0.2f), Quaternion.Identity, HelmetStripe);
                foreach (float s in stackalloc[] { -1f, 1f })
                {
                    Shapes.AddBox(b, new(0.05f * s, 0.212f, -0.01f), new(0.018f, 0.012f, 0.17f), Quaternion.Identity, Dark);
                    Ball(b, new(0.083f * s, 0.085f, 0.005f), new(0.014f, 0.026f, 0.02f), Skin, rings: 3, segments: 5);
                }
                Shapes.AddBox(b, new(0, 0.11f, 0.1f), new(0.158f, 0.036f, 0.022f), Quaternion.Identity, Dark);
                Shapes.AddBox(b, new(0, 0.072f, 0.108f), new(0.022f, 0.03f, 0.02f), Quaternion.Identity, Skin);
                break;
            case HumanBone.LeftUpperArm or HumanBone.RightUpperArm:
                Segment(b, new(0, 0.02f, 0), new(0, -0.27f, 0), 0.058f, 0.046f, Jersey);
                // About 2 mm wider than the sleeve at this height, which keeps the cuff from
                // sinking into it.
                Segment(b, new(0, -0.215f, 0), new(0, -0.245f, 0), 0.05f, 0.049f, JerseyPanel);
                break;
            case HumanBone.LeftLowerArm or HumanBone.RightLowerArm:
                // Fills the elbow: the sleeve ends at 0.27 of the 0.28 upper arm, and a bent joint
                // would otherwise show a gap.
                Ball(b, Vector3.Zero, new(0.044f, 0.044f, 0.044f), Skin);
                Segment(b, Vector3.Zero, new(0, -0.245f, 0), 0.042f, 0.032f, Skin);
                break;
            case HumanBone.LeftHand or HumanBone.RightHand:
                Shapes.AddBox(b, new(0, -0.045f, 0), new(0.078f, 0.095f, 0.036f), Quaternion.Identity, Dark);
                // Fingers curl toward −Z, the palm's side: round a bar under the palm.
                Shapes.AddBox(b, new(0, -0.11f, -0.014f), new(0.074f, 0.045f, 0.03f), Rotations.FromEuler(25, 0, 0), Dark);
                // The thumb sits on the side nearer the body: x is +0.042 on the left hand and
                // -0.042 on the right, with the roll mirrored to match.
                Shapes.AddBox(b, new(-0.042f * side, -0.045f, -0.02f), new(0.026f, 0.06f, 0.026f), Rotations.FromEuler(20, 0, 20 * side), Dark);
                break;
            case HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg:
                Segment(b, new(0, 0.03f, 0), new(0, -0.3f, 0), 0.09f, 0.07f, Shorts);
                Segment(b, new(0, -0.3f, 0), new(0, -0.43f, 0.005f), 0.062f, 0.052f, Skin);
                // The knee ball belongs to the thigh and is centred at its full length, 0.43,
                // where the shin's joint is.
                Ball(b, new(0, -0.43f, 0.008f), new(0.056f, 0.056f, 0.056f), Skin);
                break;
            case HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg:
                Ball(b, new(0, -0.12f, -0.018f), new(0.058f, 0.11f, 0.062f), Skin);
                Segment(b, Vector3.Zero, new(0, -0.31f, 0), 0.05f, 0.038f, Skin);
                Segment(b, new(0, -0.3f, 0), new(0, -0.425f, 0), 0.04f, 0.037f, Sock);
                break;
            case HumanBone.LeftFoot or HumanBone.RightFoot:
                Shapes.AddBox(b, new(0, -0.04f, 0.05f), new(0.088f, 0.065f, 0.225f), Quaternion.Identity, Shoe);
                Shapes.AddBox(b, new(0, -0.078f, 0.052f), new(0.094f, 0.018f, 0.245f), Quaternion.Identity, Dark);
                Shapes.AddBox(b, new(0, -0.006f, 0.06f), new(0.09f, 0.012f, 0.05f), Quaternion.Identity, Dark);
                break;
        }
        return b.Build(bone.ToString());
    }

    /// <summary>Crank arms on their axle, in the crank's space: the right arm points down at angle 0, the left up.</summary>
    public static Mesh CrankArms(float length, float halfAxle)
    {
        var b = new MeshBuilder();
        Segment(b, new(-halfAxle, 0, 0), new(halfAxle, 0, 0), 0.014f, 0.014f, BikeMeshes.Metal, 8);
        // For s = -1 the arm ends at (-halfAxle, +length), for s = 1 at (halfAxle, -length).
        // RiderDescription places the pedals by the same signs.
        foreach (float s in stackalloc[] { -1f, 1f })
            Segment(b, new(halfAxle * s, 0, 0), new(halfAxle * s, length * -s, 0), 0.013f, 0.011f, BikeMeshes.Metal, 6, flat: 0.6f);
        return b.Build("crank");
    }

    /// <summary>A flat pedal around its spindle.</summary>
    public static Mesh Pedal()
    {
        var b = new MeshBuilder();
        Shapes.AddBox(b, Vector3.Zero, new(0.09f, 0.02f, 0.075f), Quaternion.Identity, Dark);
        return b.Build("pedal");
    }

    /// <summary>
    /// A tapered tube from <paramref name="a"/> to <paramref name="c"/> with closed ends; its cross-section is an
    /// ellipse squashed by <paramref name="flat"/> across the second axis (front to back for upright parts).
    /// </summary>
    public static void Segment(MeshBuilder b, Vector3 a, Vector3 c, float ra, float rc, Rgba color, int sides = 8, float flat = 1)
    {
        var axis = c - a;
        float len = axis.Length();
        // Ends this close give no usable direction, so nothing is added rather than dividing by
        // almost zero.
        if (len < 1e-5f) return;
        axis /= len;
        // The cross product with Y shrinks to nothing as the axis nears vertical, so steep tubes
        // start from X instead. That also puts the second axis front to back on upright parts,
        // which is what flat squashes.
        var u = MathF.Abs(axis.Y) > 0.7f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        u = Vector3.Normalize(u - axis * Vector3.Dot(u, axis));
        var v = Vector3.Cross(axis, u);
        // Earlier shapes may already be in the builder, so indices count from here. Ends
        // alternate: side i has its a vertex at ringA + 2i and its c vertex one later.
        int ringA = b.Positions.Count;
        for (int i = 0; i < sides; i++)
        {
            float t = i * MathF.Tau / sides;
            var dir = u * MathF.Cos(t) + v * (MathF.Sin(t) * flat);
            // An ellipse's normal divides by flat where the position multiplies, so flat must not
            // be zero. With flat 0.5 at 45 degrees the position goes as (0.71, 0.35) but the
            // normal as (0.71, 1.41) before normalizing. The taper is left out of it.
            var n = Vector3.Normalize(u * MathF.Cos(t) + v * (MathF.Sin(t) / flat));
            b.Vertex(a + dir * ra, n, color);
            b.Vertex(c + dir * rc, n, color);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            int a0 = ringA + 2 * i, c0 = a0 + 1, a1 = ringA + 2 * j, c1 = a1 + 1;
            Shapes.FaceQuad(b, a0, c0, c1, a1, b.Normals[a0] + b.Normals[a1]);
        }
        // The caps get vertices of their own because their normals run along the axis; sharing the
        // side's would blur the rim's edge.
        foreach (var (centre, r, n) in stackalloc[] { (a, ra, -axis), (c, rc, axis) })
        {
            int mid = b.Vertex(centre, n, color);
            int first = b.Positions.Count;
            for (int i = 0; i < sides; i++)
            {
                float t = i * MathF.Tau / sides;
                b.Vertex(centre + (u * MathF.Cos(t) + v * (MathF.Sin(t) * flat)) * r, n, color);
            }
            for (int i = 0; i < sides; i++) Shapes.FaceTriangle(b, mid, first + i, first + (i + 1) % sides, n);
        }
    }

    /// <summary>A low-poly ellipsoid.</summary>
    public static void Ball(MeshBuilder b, Vector3 centre, Vector3 radii, Rgba color, int rings = 5, int segments = 8)
    {
        int start = b.Positions.Count;
        // Both poles count as rows, with one coincident vertex per segment: the default 5 rings
        // and 8 segments give 6 rows, 48 vertices.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // Dividing by the radii turns the sphere's direction into the ellipsoid's normal;
                // each radius must be non-zero.
                var n = Vector3.Normalize(unit / radii);
                b.Vertex(centre + unit * radii, n, color);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int i0 = start + r * segments + s, i1 = start + r * segments + s1;
                int i2 = start + (r + 1) * segments + s1, i3 = start + (r + 1) * segments + s;
                var n = b.Normals[i0] + b.Normals[i2];
                // At a pole two corners of the quad coincide, so those rows drop one and use
                // triangles. The defaults come to 8 + 8 + 3 × 16 = 64 triangles.
                if (r == 0) Shapes.FaceTriangle(b, i0, i2, i3, n);
                else if (r == rings - 1) Shapes.FaceTriangle(b, i0, i1, i2, n);
                else Shapes.FaceQuad(b, i0, i1, i2, i3, n);
            }
    }
}
