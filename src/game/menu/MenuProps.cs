/*
 * Builds the menu's scenery as meshes from simple solids. A typical mesh method starts its own
 * MeshBuilder, appends boxes, cylinders, balls or single faces to it, and ends with Build under a
 * name. The Add methods, Cloud and Crescent append to a builder the caller owns, so several shapes
 * can share one mesh. Details are layered rather than cut: a part meant to be seen stands slightly
 * nearer −Z than the part behind it, so the small z offsets decide what shows. Standing pieces
 * have their feet at y = 0, while plates, arrows, coins and plaques are centred near the origin.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// The menu set's furniture as meshes made in code: sign boards, arrows, a padlock, coins, weather pictures, the
/// shop stall and the fingerpost. Every shape sits in its object's space, front towards −Z (the side the menu camera
/// looks from), +Y up.
/// </summary>
public static class MenuProps
{
    public static readonly Rgba Wood = Rgba.Hex(0x8B6A45), DarkWood = Rgba.Hex(0x5E4630), Board = Rgba.Hex(0xF2EBDD);
    public static readonly Rgba GoldDark = Rgba.Hex(0xC9952B), Steel = Rgba.Hex(0x9AA3AD);

    static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);
    /// <summary>
    /// The roll comes first in the product, so the shape turns about its own centre and is then
    /// moved to p. The other way round, the turn would swing p itself about the origin.
    /// </summary>
    static Matrix4x4 At(Vector3 p, float rollDegrees) => Matrix4x4.CreateRotationZ(rollDegrees * MathF.PI / 180) * Matrix4x4.CreateTranslation(p);

    /// <summary>A flat board of <paramref name="size"/> (width, height, thickness) centred on the origin with a darker rim.</summary>
    public static void AddBoard(MeshBuilder b, Vector3 centre, Vector3 size, Rgba face, Rgba rim)
    {
        // The rim is a larger box behind the face, not a frame: it adds 0.06 on each side, 0.12 to
        // the width and to the height. Leave that room when placing boards side by side.
        const float Rim = 0.06f;
        // Both boxes have the same thickness, so only their z offsets separate them. At a
        // thickness of 0.08 the rim's front is at z = −0.03 and the face's at −0.06; with equal
        // offsets the two fronts would share a plane and flicker.
        PropShapes.Box(b, At(centre + new Vector3(0, 0, 0.01f)), size + new Vector3(2 * Rim, 2 * Rim, 0), rim);
        PropShapes.Box(b, At(centre + new Vector3(0, 0, -0.02f)), size with { Z = size.Z }, face);
    }

    /// <summary>A board button: a rounded-looking plate with a rim, for a text drawn in front of it.</summary>
    public static Mesh Plate(Vector2 size, Rgba face, Rgba rim)
    {
        var b = new MeshBuilder();
        AddBoard(b, Vector3.Zero, new Vector3(size.X, size.Y, 0.08f), face, rim);
        return b.Build("plate");
    }

    /// <summary>A chunky arrow pointing along +X (turn it half round for a left arrow).</summary>
    public static Mesh Arrow(float length, Rgba colour)
    {
        var b = new MeshBuilder();
        // The sizes scale with length, but the thickness t stays 0.14. For length 1 the shaft runs
        // from x = −0.55 to 0.05, where the head begins, and the tip is at 0.5, so the arrow is
        // 1.05 long and not quite centred.
        float t = 0.14f, shaftH = 0.22f * length, headH = 0.7f * length, shaftEnd = 0.05f * length;
        PropShapes.Box(b, At(new Vector3(-0.25f * length, 0, 0)), new Vector3(0.6f * length, shaftH, t), colour);
        var tip = new Vector3(0.5f * length, 0, 0);
        var top = new Vector3(shaftEnd, headH / 2, 0);
        var bottom = new Vector3(shaftEnd, -headH / 2, 0);
        // A point within the head, given first to each face call so that it lies on the inner side
        // of the surface being drawn.
        var inside = new Vector3(0.2f * length, 0, 0);
        var f = new Vector3(0, 0, -t / 2); var k = new Vector3(0, 0, t / 2);
        // The front triangle lies at −t/2, so its inner point is pushed to the back plane; the
        // rear triangle does the opposite. Unshifted triangle and point pairs in one plane would
        // give no inner side to tell apart.
        PropShapes.Triangle(b, inside + k, tip + f, top + f, bottom + f, colour);
        PropShapes.Triangle(b, inside + f, tip + k, top + k, bottom + k, colour);
        // The slanted edges and the head's base get darker colours than the front, which keeps the
        // outline readable.
        PropShapes.Face(b, inside, tip + f, top + f, top + k, tip + k, colour.Scale(0.85f));
        PropShapes.Face(b, inside, tip + f, bottom + f, bottom + k, tip + k, colour.Scale(0.85f));
        PropShapes.Face(b, inside, top + f, bottom + f, bottom + k, top + k, colour.Scale(0.8f));
        return b.Build("arrow");
    }

    /// <summary>A padlock about 0.7 m tall: shackle, body and keyhole.</summary>
    public static Mesh Padlock()
    {
        var b = new MeshBuilder();
        const int Steps = 10;
        float r = 0.17f;
        // Ten short tubes follow a half circle from (0.17, 0.2) over the top at y = 0.37 to
        // (−0.17, 0.2). Consecutive tubes share an end point, since a1 of one step is a0 of the
        // next.
        for (int i = 0; i < Steps; i++)
        {
            float a0 = MathF.PI * i / Steps, a1 = MathF.PI * (i + 1) / Steps;
            var p0 = new Vector3(MathF.Cos(a0) * r, 0.2f + MathF.Sin(a0) * r, 0);
            var p1 = new Vector3(MathF.Cos(a1) * r, 0.2f + MathF.Sin(a1) * r, 0);
            BikeMeshes.AddTube(b, p0, p1, 0.045f, Steel);
        }
        PropShapes.Box(b, At(new Vector3(0, -0.05f, 0)), new Vector3(0.58f, 0.48f, 0.2f), Palette.Gold);
        // The band is 0.04 wider than the body but set 0.005 back, so its front at z = −0.095
        // stays hidden behind the body's at −0.1. It shows as a 0.02 ledge on either side.
        PropShapes.Box(b, At(new Vector3(0, -0.05f, 0.005f)), new Vector3(0.62f, 0.06f, 0.2f), GoldDark);
        // Keyhole parts: a square and a narrower slot that overlaps it from below. Both reach z =
        // −0.115, 0.015 in front of the body; moved back by more than that they would vanish
        // inside it.
        PropShapes.Box(b, At(new Vector3(0, -0.02f, -0.105f)), new Vector3(0.07f, 0.07f, 0.02f), Palette.Ink);
        PropShapes.Box(b, At(new Vector3(0, -0.1f, -0.105f)), new Vector3(0.03f, 0.12f, 0.02f), Palette.Ink);
        return b.Build("padlock");
    }

    /// <summary>A coin facing the camera, as a price marking.</summary>
    public static void AddCoin(MeshBuilder b, Vector3 centre, float radius)
    {
        // AddCylinderX makes a cylinder along X; a quarter turn about Y lays that axis along Z, so
        // the round side faces the camera.
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Shapes.AddCylinderX(b, centre, radius, 0.05f, 16, GoldDark, face);
        // The gold disc is as thick as the dark one, so the 0.012 shift towards −Z is what brings
        // it out. The outer 22% of the radius stays visible as a rim.
        Shapes.AddCylinderX(b, centre + new Vector3(0, 0, -0.012f), radius * 0.78f, 0.05f, 16, Palette.Gold, face);
    }

    public static Mesh Coin(float radius)
    {
        var b = new MeshBuilder();
        AddCoin(b, Vector3.Zero, radius);
        return b.Build("coin");
    }

    /// <summary>A smooth ball (an ellipsoid of <paramref name="radii"/>).</summary>
    public static void AddBall(MeshBuilder b, Vector3 centre, Vector3 radii, Rgba colour, int rings = 8, int segments = 12)
    {
        // The builder may already hold other shapes, so the indices below count from here and not
        // from zero.
        int first = b.Positions.Count;
        // Lays out rings + 1 rows from the top pole to the bottom one, each with segments + 1
        // vertices; the defaults give 9 × 13 = 117. The last column repeats the first one's place,
        // so the triangle loop needs no wrap-around.
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float u = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                // On a flattened ball the normal is not the direction from the centre: dividing by
                // the radii tilts it towards the thin axis. With radii (0.17, 0.17, 0.08), the
                // direction (0.71, 0, 0.71) gives about (0.43, 0, 0.90). No radius may be zero.
                b.Vertex(centre + n * radii, Vector3.Normalize(n / radii), colour);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                // a is a vertex and c the one directly below it in the next row: with 12 segments,
                // i = 1 and j = 2 give first + 15 and first + 28. The summed normals tell
                // FaceTriangle which way is out. At each pole one triangle of the pair has no
                // area, because two of its corners coincide.
                int a = first + i * (segments + 1) + j, c = a + segments + 1;
                Shapes.FaceTriangle(b, a, c, a + 1, b.Normals[a] + b.Normals[a + 1]);
                Shapes.FaceTriangle(b, a + 1, c, c + 1, b.Normals[a + 1] + b.Normals[c + 1]);
            }
    }

    /// <summary>The four weather pictures of the level picker, each on a round plaque about 0.9 m across.</summary>
    public static Mesh Weather(int kind)
    {
        var b = new MeshBuilder();
        // Kinds 0, 1 and 2 are clear day, night and rain; any other number, negative ones
        // included, falls through to snow here and in the switch below. Keep the two switches in
        // step when adding a kind.
        var plaque = kind switch { 0 => Rgba.Hex(0x7CC0F0), 1 => Rgba.Hex(0x1B2650), 2 => Rgba.Hex(0x7E8A99), _ => Rgba.Hex(0xC9DDF0) };
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Shapes.AddCylinderX(b, new Vector3(0, 0, 0.06f), 0.46f, 0.06f, 24, Wood, turn);
        Shapes.AddCylinderX(b, new Vector3(0, 0, 0.03f), 0.42f, 0.04f, 24, plaque, turn);
        // The pictures are built around this point, in front of both discs.
        var front = new Vector3(0, 0, -0.05f);
        switch (kind)
        {
            case 0: // sun and its rays
                AddBall(b, front, new Vector3(0.17f, 0.17f, 0.08f), Rgba.Hex(0xFFD23F));
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.Tau / 8;
                    var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    // The angle is in radians for the position and in degrees for At. Rolling by
                    // the same angle points the long side outwards: each ray covers 0.23 to 0.35
                    // from the centre, clear of the sun's 0.17 and inside the plaque's 0.42.
                    PropShapes.Box(b, At(front + d * 0.29f, a * 180 / MathF.PI), new Vector3(0.12f, 0.04f, 0.04f), Rgba.Hex(0xFFB627));
                }
                break;
            case 1: // crescent moon and stars
                Crescent(b, front + new Vector3(-0.04f, 0.02f, 0), 0.24f, Rgba.Hex(0xF4EBC1));
                foreach (var s in new[] { new Vector3(0.2f, 0.2f, 0), new Vector3(0.26f, -0.1f, 0), new Vector3(-0.05f, -0.27f, 0) })
                {
                    // Two equal squares, one turned by 45 degrees, overlap into an eight-pointed
                    // star.
                    PropShapes.Box(b, At(front + s, 45), new Vector3(0.05f, 0.05f, 0.03f), Rgba.Hex(0xFFF6C8));
                    PropShapes.Box(b, At(front + s), new Vector3(0.05f, 0.05f, 0.03f), Rgba.Hex(0xFFF6C8));
                }
                break;
            case 2: // rain cloud
                Cloud(b, front + new Vector3(0, 0.1f, 0), Rgba.Hex(0xDCE1E6));
                for (int k = 0; k < 5; k++)
                {
                    // Drops stand 0.1 apart from x = −0.2 to 0.2, and odd ones hang 0.07 lower,
                    // which makes two staggered rows.
                    var p = front + new Vector3(-0.2f + k * 0.1f, -0.14f - (k % 2) * 0.07f, 0);
                    PropShapes.Box(b, At(p, -15), new Vector3(0.025f, 0.11f, 0.03f), Rgba.Hex(0x3F8CE0));
                }
                break;
            default: // snowman under falling flakes
                AddBall(b, front + new Vector3(0, -0.17f, 0), new Vector3(0.14f, 0.13f, 0.09f), Rgba.White);
                AddBall(b, front + new Vector3(0, 0.03f, 0), new Vector3(0.1f, 0.095f, 0.07f), Rgba.White);
                PropShapes.Box(b, At(front + new Vector3(0.02f, 0.03f, -0.07f)), new Vector3(0.07f, 0.02f, 0.02f), Palette.Accent);
                PropShapes.Box(b, At(front + new Vector3(0, 0.15f, 0)), new Vector3(0.16f, 0.03f, 0.08f), Palette.Ink);
                PropShapes.Box(b, At(front + new Vector3(0, 0.21f, 0)), new Vector3(0.1f, 0.1f, 0.08f), Palette.Ink);
                // Each flake is three thin bars crossed at 0, 60 and 120 degrees, giving six arms.
                foreach (var s in new[] { new Vector3(-0.27f, 0.15f, 0), new Vector3(0.25f, 0.2f, 0), new Vector3(0.27f, -0.12f, 0), new Vector3(-0.25f, -0.15f, 0) })
                    for (int k = 0; k < 3; k++)
                        PropShapes.Box(b, At(front + s, k * 60), new Vector3(0.08f, 0.015f, 0.02f), Rgba.White);
                break;
        }
        return b.Build("weather" + kind);
    }

    /// <summary>
    /// The box closes the gaps under the three balls: the middle ball ends at y = −0.08, the box at
    /// −0.1, so the cloud gets a nearly flat base.
    /// </summary>
    static void Cloud(MeshBuilder b, Vector3 c, Rgba colour)
    {
        AddBall(b, c + new Vector3(-0.13f, -0.02f, 0), new Vector3(0.12f, 0.1f, 0.07f), colour);
        AddBall(b, c + new Vector3(0.02f, 0.05f, 0), new Vector3(0.15f, 0.13f, 0.08f), colour);
        AddBall(b, c + new Vector3(0.16f, -0.02f, 0), new Vector3(0.11f, 0.09f, 0.07f), colour);
        PropShapes.Box(b, At(c + new Vector3(0.01f, -0.06f, 0)), new Vector3(0.42f, 0.08f, 0.12f), colour);
    }

    /// <summary>A crescent: the strip between the outer circle and an inner circle moved to the right.</summary>
    static void Crescent(MeshBuilder b, Vector3 c, float r, Rgba colour)
    {
        const int Steps = 16;
        var inner = new Vector3(r * 0.45f, r * 0.1f, 0);
        float ri = r * 0.85f;
        // Lies well behind the strip, as the inner point for Face. The crescent is a single front
        // sheet without thickness or back.
        var inside = c + new Vector3(-r * 0.6f, 0, 0.2f);
        for (int i = 0; i < Steps; i++)
        {
            float t0 = i / (float)Steps, t1 = (i + 1) / (float)Steps;
            Vector3 O(float t) { float a = MathF.PI * (0.28f + 1.44f * t); return c + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * r; }
            Vector3 I(float t) { float a = MathF.PI * (0.42f + 1.16f * t); return c + inner + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * ri; }
            var f = new Vector3(0, 0, -0.04f);
            PropShapes.Face(b, inside, O(t0) + f, O(t1) + f, I(t1) + f, I(t0) + f, colour);
        }
    }

    /// <summary>A signpost: a post with a pointed cap; the boards are buttons of their own.</summary>
    public static Mesh Post(float height)
    {
        var b = new MeshBuilder();
        // Set back to z = 0.1, the post has its front at 0.02, leaving the plane z = 0 free for
        // the boards.
        PropShapes.Box(b, At(new Vector3(0, height / 2, 0.1f)), new Vector3(0.16f, height, 0.16f), DarkWood);
        PropShapes.Cone(b, new Vector3(0, height, 0.1f), 0.14f, 0.2f, 4, 45, DarkWood, DarkWood);
        return b.Build("post");
    }

    /// <summary>A banner arch over the road: two posts and a board between them, spanning <paramref name="span"/> metres.</summary>
    public static Mesh Arch(float span, float height)
    {
        var b = new MeshBuilder();
        // The span is measured between post centres; the 0.5 wide footings leave span − 0.5 free
        // at road level.
        foreach (float s in stackalloc[] { -1f, 1f })
        {
            PropShapes.Box(b, At(new Vector3(s * span / 2, height / 2, 0)), new Vector3(0.3f, height, 0.3f), Rgba.Hex(0xE8E2D6));
            PropShapes.Box(b, At(new Vector3(s * span / 2, 0.15f, 0)), new Vector3(0.5f, 0.3f, 0.5f), Steel);
        }
        // The 1.1 high board hangs 0.55 below the top, so its upper edge is level with the posts
        // and its lower edge is at height − 1.1, less the rim. Its ends are buried in the thicker
        // posts.
        AddBoard(b, new Vector3(0, height - 0.55f, 0), new Vector3(span, 1.1f, 0.2f), Rgba.Hex(0x24435E), Palette.Accent);
        return b.Build("arch");
    }

    /// <summary>The shop stall: wooden deck, back wall, two posts and a striped awning, <paramref name="width"/> wide.</summary>
    public static Mesh Stall(float width, float depth)
    {
        var b = new MeshBuilder();
        // The deck runs back from z = 0 to depth, with its top at y = 0.2.
        PropShapes.Box(b, At(new Vector3(0, 0.1f, depth / 2)), new Vector3(width, 0.2f, depth), Wood);
        // Only whole planks are laid, from the −X side: a width of 5.3 gets ten, and the last 0.3
        // shows bare deck. Each is 0.46 wide on a 0.5 pitch, which leaves narrow seams.
        for (int k = 0; k < (int)(width / 0.5f); k++)
            PropShapes.Box(b, At(new Vector3(-width / 2 + 0.25f + k * 0.5f, 0.205f, depth / 2)), new Vector3(0.46f, 0.01f, depth - 0.05f), k % 2 == 0 ? Wood : Wood.Scale(0.92f));
        PropShapes.Box(b, At(new Vector3(0, 1.6f, depth)), new Vector3(width, 3.2f, 0.15f), Rgba.Hex(0xE9DCC3));
        foreach (float s in stackalloc[] { -1f, 1f })
            PropShapes.Box(b, At(new Vector3(s * (width / 2 - 0.1f), 1.55f, 0.1f)), new Vector3(0.14f, 3.1f, 0.14f), DarkWood);
        int stripes = 10;
        float sw = width / stripes;
        for (int k = 0; k < stripes; k++)
        {
            var colour = k % 2 == 0 ? Palette.Red : Palette.Paper;
            // Each stripe tilts about its own centre before being moved, so the stripes form one
            // slope. For depth 2 the front edge drops to about y = 2.69 just ahead of the deck,
            // and the rear rises to about 3.61.
            var m = Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateTranslation(new Vector3(-width / 2 + sw * (k + 0.5f), 3.15f, depth * 0.45f));
            PropShapes.Box(b, m, new Vector3(sw, 0.06f, depth * 1.05f), colour);
        }
        return b.Build("stall");
    }

    /// <summary>A low round turntable the shop bike stands on.</summary>
    public static Mesh Turntable(float radius)
    {
        var b = new MeshBuilder();
        // Turns the cylinder's axis from X to Y, so the discs lie flat.
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Shapes.AddCylinderX(b, new Vector3(0, 0.04f, 0), radius, 0.08f, 28, Steel, up);
        Shapes.AddCylinderX(b, new Vector3(0, 0.09f, 0), radius * 0.92f, 0.02f, 28, Rgba.Hex(0x3A3F47), up);
        return b.Build("turntable");
    }

    /// <summary>The settings notice board on two legs, <paramref name="size"/> (width, height) of board.</summary>
    public static Mesh NoticeBoard(Vector2 size, float legs)
    {
        var b = new MeshBuilder();
        // legs is the clear height under the board, not the post length: with legs 0.8 and a 1.2
        // high board the posts are 2 tall and the board spans 0.8 to 2.
        foreach (float s in stackalloc[] { -1f, 1f })
            PropShapes.Box(b, At(new Vector3(s * (size.X / 2 - 0.2f), (legs + size.Y) / 2, 0.15f)), new Vector3(0.18f, legs + size.Y, 0.18f), DarkWood);
        AddBoard(b, new Vector3(0, legs + size.Y / 2, 0.05f), new Vector3(size.X, size.Y, 0.1f), Rgba.Hex(0x2C3E50), Wood);
        // The cap's underside is 0.06 above the board, exactly on top of the rim; changing Rim in
        // AddBoard opens a gap or an overlap here.
        PropShapes.Box(b, At(new Vector3(0, legs + size.Y + 0.12f, 0.05f)), new Vector3(size.X + 0.4f, 0.12f, 0.35f), DarkWood);
        return b.Build("noticeBoard");
    }

    /// <summary>A picture frame around a <paramref name="size"/> picture, on two posts.</summary>
    public static Mesh PictureStand(Vector2 size, float bottom)
    {
        var b = new MeshBuilder();
        foreach (float s in stackalloc[] { -1f, 1f })
            PropShapes.Box(b, At(new Vector3(s * (size.X / 2 + 0.1f), (bottom + size.Y + 0.2f) / 2, 0.1f)), new Vector3(0.14f, bottom + size.Y + 0.2f, 0.14f), DarkWood);
        // The board is 0.1 larger than the picture each way, leaving a 0.05 dark margin inside the
        // wooden rim. Its front lies at z = 0, so a picture has to sit at a negative z to be seen
        // clearly.
        AddBoard(b, new Vector3(0, bottom + size.Y / 2, 0.06f), new Vector3(size.X + 0.1f, size.Y + 0.1f, 0.08f), Palette.Ink, Wood);
        return b.Build("pictureStand");
    }

    /// <summary>A picture quad facing −Z with texture coordinates over the whole texture.</summary>
    public static Mesh Picture(Vector2 size)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float w = size.X / 2, h = size.Y / 2;
        // Texture v runs downwards: the lower corners take 1 and the upper ones 0. Swapping them
        // would turn the picture upside down.
        int a = b.Vertex(new Vector3(-w, -h, 0), n, Rgba.White, new Vector2(0, 1));
        int c = b.Vertex(new Vector3(w, -h, 0), n, Rgba.White, new Vector2(1, 1));
        int d = b.Vertex(new Vector3(w, h, 0), n, Rgba.White, new Vector2(1, 0));
        int e = b.Vertex(new Vector3(-w, h, 0), n, Rgba.White, new Vector2(0, 0));
        Shapes.FaceQuad(b, a, c, d, e, n);
        return b.Build("picture");
    }

    /// <summary>A unit box for the bars of the focus frame, which the focus scales to the focused button.</summary>
    public static Mesh FocusBar() => Shapes.Box(Vector3.One, Rgba.Hex(0xFFD23F), "focusBar");
}
