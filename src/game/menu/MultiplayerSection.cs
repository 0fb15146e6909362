using System.Numerics;
using PedalPeak.Multiplayer;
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

    /// <summary>
    /// Hangs the room's tap targets on the menu's two-player board: a plate beside each way to play (on the
    /// board's empty spots) and one for the leaderboards. A menu without the board keeps only the panel.
    /// </summary>
    public static void HangOnBoard(Scene scene, CokOyuncuBaglanti room)
    {
        static Vector3 Beside(Transform spot) => spot.LocalPosition;
        var section = scene.Find(Anchor)?.Transform;
        if (section == null) return;
        var plate = new Vector2(1.3f, 0.36f);
        var quick = scene.Find("quickMatchSpot", true)?.Transform;
        var friend = scene.Find("playWithFriendsSpot", true)?.Transform;
        var invites = scene.Find("invitationsSpot", true)?.Transform;
        if (quick != null) section.Object.Plate("quickMatch", Beside(quick), plate, Palette.Go, "开始", 0.22f).Add(new quickMatch { CokOyuncu = room });
        if (friend != null) section.Object.Plate("playWitfFriends", Beside(friend), plate, Palette.Link, "开始", 0.22f).Add(new playWitfFriends { CokOyuncu = room });
        if (invites != null) section.Object.Plate("invations", Beside(invites), plate, Palette.Link, "查看", 0.22f).Add(new invations { CokOyuncu = room });
        if (quick != null)
            section.Object.Plate("skorTahtasi3D", quick.LocalPosition + new Vector3(0.8f, 1.4f, 0), new Vector2(1.5f, 0.42f), Palette.Accent, "排行榜", 0.24f)
                .Add(new OpenLeaderboard { CokOyuncu = room });
    }
}
