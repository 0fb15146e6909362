using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// The two-player corner by the start gate: a board with its title and the names of the ways to play. The room
/// buttons hang on the empty "…Spot" objects beside each name; anything tappable placed under the section is
/// reached by keyboard focus too.
/// </summary>
public static class MultiplayerSection
{
    public const string Anchor = "multiplayerSection";
    public static readonly string[] Spots = { "quickMatchSpot", "playWithFriendsSpot", "invitationsSpot" };

    public static void Build(SceneObject section, MenuLabels labels)
    {
        var size = new Vector2(5.0f, 2.5f);
        const float Legs = 0.5f, Z = -0.09f;
        section.Drawn("board", Vector3.Zero, MenuProps.NoticeBoard(size, Legs));
        float top = Legs + size.Y;
        labels.multiplayer2 = section.Text("label_multiplayer", new Vector3(0, top - 0.35f, Z), "多人游戏", 0.34f, MenuBuild.Warm);
        labels.hizlioyun = section.Text("label_hizlioyun", new Vector3(-2.2f, top - 0.95f, Z), "快速比赛", 0.27f, align: -1);
        labels.arkadasoyun = section.Text("label_arkadasoyun", new Vector3(-2.2f, top - 1.45f, Z), "和好友比赛", 0.27f, align: -1);
        labels.gelendavet = section.Text("label_gelendavet", new Vector3(-2.2f, top - 1.95f, Z), "收到的邀请", 0.27f, align: -1);
        for (int k = 0; k < Spots.Length; k++) section.Child(Spots[k], new Vector3(1.3f, top - 0.95f - 0.5f * k, Z));
        // Two bikes waiting at the start, side by side.
        foreach (var (x, colour) in new[] { (-3.3f, Palette.Link), (3.3f, Palette.Red) })
        {
            var bike = section.Child(x < 0 ? "duelBikeBlue" : "duelBikeRed", new Vector3(x, 0, -0.4f));
            bike.Transform.LocalRotation = Rotations.FromEuler(0, x < 0 ? -65 : 65, 0);
            ShopSection.ShowBike(bike, new Material(colour));
        }
        section.BackPlate(new Vector3(-2.1f, top + 0.45f, 0));
    }
}
