using System.Numerics;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Sound;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// Short builders for the menu set: each makes one object in a section's space (x right, y up, the camera on −z)
/// and returns it. Tap targets get a trigger box, which is also what keyboard focus looks for.
/// </summary>
public static class MenuBuild
{
    /// <summary>Text colours on the set.</summary>
    public static readonly Rgba Light = Rgba.White, Warm = Rgba.Hex(0xFFE7B0);

    static readonly Material Plain = new(Rgba.White);

    /// <summary>Sign faces keep their colours whatever the sun does, so buttons read the same in every view.</summary>
    static readonly Material Sign = new(Rgba.White) { Unlit = true };

    public static SceneObject Child(this SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.Scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static SceneObject Drawn(this SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material? material = null)
    {
        var o = parent.Child(name, localPosition);
        o.Add(new MeshRenderer { Mesh = mesh, Material = material ?? Plain });
        return o;
    }

    /// <summary>A text in the section's plane, read from the camera's side.</summary>
    public static TextMesh Text(this SceneObject parent, string name, Vector3 localPosition, string text, float size, Rgba? colour = null, float align = 0)
    {
        var o = parent.Child(name, localPosition);
        return o.Add(new TextMesh { Text = text, CharacterSize = size, Color = colour ?? Light, Alignment = align });
    }

    /// <summary>
    /// A small line on a dark plate of its own (behind it, not a tap target), readable on the light grass and the
    /// pale sky alike; a long language's line shrinks to stay on it.
    /// </summary>
    public static TextMesh PlatedText(this SceneObject parent, string name, Vector3 localPosition, string text, float size, Vector2 plate, Rgba? colour = null)
    {
        var t = parent.Text(name, localPosition, text, size, colour);
        t.MaxWidth = plate.X * 0.92f;
        t.Object.Drawn("plate", new Vector3(0, 0, 0.08f), MenuProps.Plate(plate, Palette.Night, Palette.Night), Sign);
        return t;
    }

    /// <summary>Makes an object a tap target: a trigger box of <paramref name="size"/> and, if wanted, its click.</summary>
    public static SceneObject Tappable(this SceneObject o, Vector3 size, bool click = true)
    {
        o.Add(new BoxCollider { Size = size, IsTrigger = true });
        if (click) o.Add(new AudioSource { Clip = Sounds.Click });
        return o;
    }

    /// <summary>A plate button with a caption: the plate is drawn, the caption is the object's child "text".</summary>
    public static SceneObject Plate(this SceneObject parent, string name, Vector3 localPosition, Vector2 size, Rgba face, string caption, float textSize, Rgba? textColour = null, bool click = true)
    {
        var o = parent.Drawn(name, localPosition, MenuProps.Plate(size, face, face.Scale(0.6f)), Sign);
        // A caption in a long language shrinks to stay on its plate.
        o.Text("text", new Vector3(0, 0, -0.07f), caption, textSize, textColour ?? Light).MaxWidth = size.X * 0.88f;
        return o.Tappable(new Vector3(size.X, size.Y, 0.3f), click);
    }

    /// <summary>The back board of a section: an arrow every language reads.</summary>
    public static backk BackPlate(this SceneObject section, Vector3 localPosition) =>
        section.Plate("backk", localPosition, new Vector2(1.0f, 0.42f), Palette.InkSoft, "←", 0.36f).Add(new backk());

    /// <summary>A 3D text button: the text itself is the button (settings).</summary>
    public static TextMesh TextButton(this SceneObject parent, string name, Vector3 localPosition, string caption, float size, Vector2 hitSize, Rgba colour, bool click = true)
    {
        var text = parent.Text(name, localPosition, caption, size, colour);
        text.MaxWidth = hitSize.X + 0.05f; // neighbouring buttons stand a hit box apart
        text.Object.Tappable(new Vector3(hitSize.X, hitSize.Y, 0.2f), click);
        return text;
    }

    /// <summary>A carousel arrow pointing right, or left when <paramref name="right"/> is false.</summary>
    public static SceneObject Arrow(this SceneObject parent, string name, Vector3 localPosition, float length, Rgba colour, bool right, bool click = true)
    {
        var o = parent.Drawn(name, localPosition, MenuProps.Arrow(length, colour));
        if (!right) o.Transform.LocalRotation = Rotations.FromEuler(0, 0, 180);
        return o.Tappable(new Vector3(length, length * 0.75f, 0.3f), click);
    }
}
