using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Words;

namespace PedalPeak.Menu;

/// <summary>
/// A board of the 3D menu read from the right in a right-to-left language: its parts swap sides (labels column
/// on the right, option rows starting from the right), left-aligned texts align right, arrows turn round and the
/// back board's arrow points the other way. Rows keep their height. Follows the menu's words at once.
/// </summary>
public sealed class MirroredBoard : Component
{
    /// <summary>Children that stay where they are (things in the world beside the board, not parts of it).</summary>
    public string[] Kept = Array.Empty<string>();

    public bool Mirrored { get; private set; }

    /// <summary>Mirrors the board whenever the words change to a language of the other direction.</summary>
    public void Follow(GameWords words) => words.Changed += () => Mirror(words.RightToLeft);

    /// <summary>Lays the board out for the direction; nothing moves when it already is.</summary>
    public void Mirror(bool rightToLeft)
    {
        if (rightToLeft == Mirrored) return;
        Mirrored = rightToLeft;
        var half = Rotations.FromEuler(0, 0, 180);
        var turned = Rotations.FromEuler(0, 180, 0);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (Array.IndexOf(Kept, child.Object.Name) >= 0) continue;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
            if (child.Object.GetComponent<TextMesh>() is { } text) text.Alignment = -text.Alignment;
            if (child.Object.GetComponent<singleSagsol>() != null) // a carousel arrow
                child.LocalRotation = half * child.LocalRotation;
            // A volume's blocks run from its "−" towards its "+", and fill that way, on either side.
            if (child.Object.GetComponent<Settings.VolumeBar>() != null)
                child.LocalRotation = turned * child.LocalRotation;
            if (child.Object.GetComponent<backk>() != null && child.Find("text")?.Object.GetComponent<TextMesh>() is { } arrow)
                arrow.Text = arrow.Text == "←" ? "→" : arrow.Text == "→" ? "←" : arrow.Text;
        }
    }
}
