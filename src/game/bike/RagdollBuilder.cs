using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using static PedalPeak.Platform.Animation.HumanBone;

namespace PedalPeak.Bike;

/// <summary>
/// Builds the ragdoll template "adam3-" from the animated rider as he sits on the bike: eleven bodies (pelvis,
/// torso, head, upper arms, forearms with hands, thighs, shins with feet) placed where the posed bones are, joined
/// where the bones join, with limits counted from that seated pose. The copy made at a crash is "adam3-(Clone)",
/// the name the bike's spawn removes.
/// </summary>
public static class RagdollBuilder
{
    public const string TemplateName = "adam3-";

    /// <summary>Friction of the parts: a thrown rider slides a little, then stops.</summary>
    const float Grip = 0.8f;

    /// <summary>
    /// Limbs are swept against the one-sided ground while faster than this (m/s); slower, a step moves them less
    /// than their own thickness. Sweeping all the time doubled the cost of a fall.
    /// </summary>
    const float SweptFrom = 3;

    enum Shape { CapsuleX, CapsuleY, Ball }

    /// <summary>One part: its frame bone, a bone merged into it, its parent part, mass, collision shape (centre, radius, length).</summary>
    readonly record struct Part(string Name, HumanBone Frame, HumanBone? Merged, int Parent, float Mass, Shape Shape, Vector3 Centre, float Radius, float Height, bool Limb);

    static readonly Part[] Parts =
    {
        new(RiderBuilder.HipsBoneName, Hips, null, -1, 11f, Shape.CapsuleX, new(0, -0.015f, -0.01f), 0.11f, 0.3f, false),
        new("torso", Spine, Chest, 0, 24f, Shape.CapsuleY, default, 0.14f, 0, false),
        new("head", Neck, Head, 1, 5f, Shape.Ball, default, 0.115f, 0, false),
        new("upperArm_L", LeftUpperArm, null, 1, 2.2f, Shape.CapsuleY, new(0, -0.13f, 0), 0.052f, 0.36f, true),
        new("forearm_L", LeftLowerArm, LeftHand, 3, 1.7f, Shape.CapsuleY, new(0, -0.16f, 0), 0.045f, 0.41f, true),
        new("upperArm_R", RightUpperArm, null, 1, 2.2f, Shape.CapsuleY, new(0, -0.13f, 0), 0.052f, 0.36f, true),
        new("forearm_R", RightLowerArm, RightHand, 5, 1.7f, Shape.CapsuleY, new(0, -0.16f, 0), 0.045f, 0.41f, true),
        new("thigh_L", LeftUpperLeg, null, 0, 8.5f, Shape.CapsuleY, new(0, -0.2f, 0), 0.075f, 0.52f, true),
        new("shin_L", LeftLowerLeg, LeftFoot, 7, 4.5f, Shape.CapsuleY, new(0, -0.2f, 0), 0.055f, 0.5f, true),
        new("thigh_R", RightUpperLeg, null, 0, 8.5f, Shape.CapsuleY, new(0, -0.2f, 0), 0.075f, 0.52f, true),
        new("shin_R", RightLowerLeg, RightFoot, 9, 4.5f, Shape.CapsuleY, new(0, -0.2f, 0), 0.055f, 0.5f, true),
    };

    /// <summary>
    /// The template, inactive, as a root object of <paramref name="scene"/>. <paramref name="posed"/> is the animated
    /// rider in his riding pose and <paramref name="seat"/> the object he is carried by: the template's root stands
    /// for it, so a copy placed where the seat is covers the rider.
    /// </summary>
    public static SceneObject Build(Scene scene, Animator posed, Transform seat, Material jersey, Material[] skins)
    {
        var root = scene.CreateObject(TemplateName);
        root.Layer = Layers.IgnoreRaycast;
        var toSeat = Quaternion.Inverse(seat.Rotation);
        var plain = new Material();
        var bodies = new RigidBody[Parts.Length];
        var jerseyParts = new List<Transform>();
        var segments = new (Vector3 A, Vector3 B, float R)[Parts.Length];

        for (int i = 0; i < Parts.Length; i++)
        {
            var def = Parts[i];
            var bone = posed.Bone(def.Frame)!;
            var o = scene.CreateObject(def.Name, root.Transform);
            o.Layer = Layers.IgnoreRaycast;
            o.Transform.LocalPosition = seat.InverseTransformPoint(bone.Position);
            o.Transform.LocalRotation = toSeat * bone.Rotation;

            var mesh = new MeshBuilder();
            mesh.Append(RiderMeshes.Of(def.Frame), Matrix4x4.Identity);
            if (def.Merged is HumanBone m) mesh.Append(RiderMeshes.Of(m), Relative(posed.Bone(m)!, bone));
            var shadow = new MeshBuilder();
            RiderMeshes.AddShadowStandIn(shadow, RiderMeshes.Of(def.Frame), Matrix4x4.Identity);
            if (def.Merged is HumanBone mm) RiderMeshes.AddShadowStandIn(shadow, RiderMeshes.Of(mm), Relative(posed.Bone(mm)!, bone));
            var drawn = mesh.Build(def.Name);
            drawn.ShadowStandIn = shadow.Build(def.Name + "Shadow");
            bool isJersey = RiderMeshes.IsJersey(def.Frame);
            o.Add(new MeshRenderer { Mesh = drawn, Material = isJersey ? jersey : plain });
            if (isJersey) jerseyParts.Add(o.Transform);

            var body = o.Add(new RigidBody { Mass = def.Mass, Drag = 0.05f, AngularDrag = 0.8f, AllowSleep = true });
            bodies[i] = body;
            segments[i] = AddShape(o, def, bone, posed);
            if (def.Merged == LeftFoot || def.Merged == RightFoot) AddFoot(scene, o, posed.Bone(def.Merged.Value)!, bone);
            if (def.Limb) o.Add(new ContinuousCollision { FromSpeed = SweptFrom, Reach = def.Height / 2 });
            if (def.Parent >= 0) o.Add(Joint(def, bone, posed.Bone(Parts[def.Parent].Frame)!, bodies[def.Parent]));
        }

        for (int i = 0; i < segments.Length; i++)
        {
            var (a, b, r) = segments[i];
            var o = bodies[i].Transform;
            segments[i] = (o.LocalPosition + Vector3.Transform(a, o.LocalRotation), o.LocalPosition + Vector3.Transform(b, o.LocalRotation), r);
        }

        root.Add(new adamRagdoll { mat = skins, Adam = jerseyParts.ToArray() });
        root.Add(new RagdollRig { Parts = bodies, Pelvis = bodies[0].Transform, PassPairs = Overlapping(segments) });
        root.SetActive(false);
        return root;
    }

    /// <summary>A child bone's mesh moved into its frame bone's space, as the pose has them.</summary>
    static Matrix4x4 Relative(Transform child, Transform frame)
    {
        Matrix4x4.Invert(frame.LocalToWorld, out var toFrame);
        return child.LocalToWorld * toFrame;
    }

    /// <summary>The part's collider; returns its core segment (in the part's space) and radius.</summary>
    static (Vector3, Vector3, float) AddShape(SceneObject o, in Part def, Transform bone, Animator posed)
    {
        switch (def.Shape)
        {
            case Shape.Ball:
            {
                // The head's middle, seen from the neck.
                var centre = bone.InverseTransformPoint(posed.Bone(Head)!.TransformPoint(new Vector3(0, 0.1f, 0.015f)));
                o.Add(new SphereCollider { Center = centre, Radius = def.Radius, Friction = Grip });
                return (centre, centre, def.Radius);
            }
            case Shape.CapsuleX:
            {
                o.Add(new CapsuleCollider { Center = def.Centre, Radius = def.Radius, Height = def.Height, Direction = 0, Friction = Grip });
                var half = new Vector3(def.Height / 2 - def.Radius, 0, 0);
                return (def.Centre - half, def.Centre + half, def.Radius);
            }
            default:
            {
                var centre = def.Centre;
                float height = def.Height;
                if (def.Merged == Chest)
                {
                    // Spine and chest as one: from the small of the back to the shoulders.
                    var top = bone.InverseTransformPoint(posed.Bone(Chest)!.TransformPoint(new Vector3(0, 0.2f, 0)));
                    var bottom = new Vector3(0, -0.02f, 0);
                    centre = (top + bottom) / 2;
                    height = MathF.Abs(top.Y - bottom.Y) + def.Radius;
                }
                o.Add(new CapsuleCollider { Center = centre, Radius = def.Radius, Height = height, Direction = 1, Friction = Grip });
                var half = new Vector3(0, MathF.Max(0, height / 2 - def.Radius), 0);
                return (centre - half, centre + half, def.Radius);
            }
        }
    }

    /// <summary>The shoe as a box on the shin's body, so a fallen rider's feet rest flat.</summary>
    static void AddFoot(Scene scene, SceneObject shin, Transform foot, Transform shinBone)
    {
        var o = scene.CreateObject("foot", shin.Transform);
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.LocalPosition = shinBone.InverseTransformPoint(foot.Position);
        o.Transform.LocalRotation = Quaternion.Inverse(shinBone.Rotation) * foot.Rotation;
        o.Add(new BoxCollider { Center = new Vector3(0, -0.04f, 0.05f), Size = new Vector3(0.09f, 0.075f, 0.24f), Friction = Grip });
    }

    /// <summary>Elbows and knees are hinges; hips, shoulders, waist and neck ball joints.</summary>
    static ConfigurableJoint Joint(in Part def, Transform bone, Transform parentBone, RigidBody parent)
    {
        // How far the pose already bends the joint about its hinge axis (x), so the limits hold in absolute terms.
        var relative = Quaternion.Inverse(parentBone.Rotation) * bone.Rotation;
        float bend = Rotations.Signed(Rotations.ToEuler(relative).X);
        return def.Frame switch
        {
            // Elbows fold the forearm forward and up (negative about x), from straight to 150°.
            LeftLowerArm or RightLowerArm => Hinge(parent, -150 - bend, -2 - bend),
            // Knees fold the shin back (positive about x), from straight to 150°.
            LeftLowerLeg or RightLowerLeg => Hinge(parent, 2 - bend, 150 - bend),
            Spine => Ball(parent, 35, 25),
            Neck => Ball(parent, 45, 50),
            LeftUpperArm or RightUpperArm => Ball(parent, 85, 60),
            _ => Ball(parent, 75, 35),
        };
    }

    static ConfigurableJoint Hinge(RigidBody parent, float low, float high) =>
        new() { ConnectedBody = parent, Hinge = true, Axis = Vector3.UnitX, LowAngle = low, HighAngle = high };

    static ConfigurableJoint Ball(RigidBody parent, float swing, float twist) =>
        new() { ConnectedBody = parent, TwistAxis = Vector3.UnitY, SwingLimit = swing, TwistLow = -twist, TwistHigh = twist };

    /// <summary>Part pairs (indices, two by two) that overlap in the seated pose and so must pass through each other.</summary>
    static int[] Overlapping((Vector3 A, Vector3 B, float R)[] s)
    {
        var pairs = new List<int>();
        for (int i = 0; i < s.Length; i++)
            for (int j = i + 1; j < s.Length; j++)
            {
                if (Parts[i].Parent == j || Parts[j].Parent == i) continue; // joined: passing through already
                if (SegmentDistance(s[i].A, s[i].B, s[j].A, s[j].B) < s[i].R + s[j].R + 0.01f) { pairs.Add(i); pairs.Add(j); }
            }
        return pairs.ToArray();
    }

    /// <summary>Closest distance between segments p1q1 and p2q2.</summary>
    public static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-9f && e < 1e-9f) return r.Length();
        if (a < 1e-9f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-9f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-9f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}
