/*
 * Builds the whole multiplayer menu in one pass and returns the component that runs it. The
 * panel's objects are created first, then the CokOyuncuBaglanti that drives them; from there
 * widgets get its methods as callbacks, and it gets references to the labels, fields and rows it
 * has to update. Later steps look buttons up by the object names given earlier, so building comes
 * before key order. No state is kept here between calls.
 */
using System.Numerics;
using PedalPeak.Leaderboard;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Sound;
using PedalPeak.Ui;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The menu's multiplayer panel: quick match, rooms on the network, play with a friend (host or type an
/// address), the player's name, the leaderboards, the status line and back. Built on any menu canvas.
/// </summary>
public static class MultiplayerPanel
{
    public const int RoomRows = 4;
    static readonly Rgba Card = new(20, 30, 44, 255);
    static readonly Rgba FieldColor = Rgba.Hex(0xFFFFFF);

    /// <summary>
    /// Returns the room component rather than the panel, which starts inactive and is reachable
    /// through the component's Panel.
    /// </summary>
    public static CokOyuncuBaglanti Build(Scene scene, SceneObject canvas)
    {
        var panel = canvas.Backdrop("MultiPanel", Palette.Shade).Inactive();
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, new(900, 600), Card, 24);
        card.Label("title", "Two-player race", Anchor.Top, new(0, 18), new(600, 56), 42, Palette.Accent);
        var status = card.Label("te", "", Anchor.Top, new(0, 78), new(840, 40), 26, Palette.Paper).Get<UiText>();

        // Made before any button because the callbacks below bind to this instance, and created
        // through the scene, not under the panel it is given to show and hide.
        var room = scene.CreateObject("CokOyuncuBaglanti").Add(new CokOyuncuBaglanti { Panel = panel, te = status });
        room.Progress = card.Label("Ilerleme", "", Anchor.Top, new(0, 114), new(840, 30), 22, Palette.Accent).Get<UiText>();
        room.ServiceLine = card.Label("ServisSatiri", "", Anchor.Bottom, new(110, -34), new(420, 40), 20, Palette.Paper, wrap: true).Get<UiText>();
        room.SignOutButton = card.Button("CikisYap", "Sign out", Anchor.Bottom, new(360, -34), new(140, 40), Palette.Stop, room.CikisYap, 20);
        room.SignOutButton.Add(new AudioSource { Clip = Sounds.Click });

        // The three tap targets, left column.
        Target(card, "quickMatch", "Quick match", new(-270, -110), Palette.Go).Add(new quickMatch { CokOyuncu = room });
        var rooms = Target(card, "invations", "Rooms nearby", new(-270, -30), Palette.Link);
        rooms.Add(new invations { CokOyuncu = room });
        // A button's first child is its caption label; the component keeps it so the caption can
        // change later.
        room.RoomsCaption = rooms.Transform.GetChild(0).Object.Get<UiText>();
        Target(card, "playWitfFriends", "Play with a friend", new(-270, 50), Palette.Link).Add(new playWitfFriends { CokOyuncu = room });
        card.Button("skorTahtasi", "Best times", Anchor.Center, new(-270, 130), new(300, 64), Palette.Accent, room.SkorTahtasınıGöster, 28)
            .Add(new AudioSource { Clip = Sounds.Click });
        var back = card.Button("backMulti", "Back", Anchor.Bottom, new(-270, -24), new(300, 60), Palette.Stop, room.BackMulti, 28);
        back.Add(new backMulti());
        back.Add(new AudioSource { Clip = Sounds.Click });

        // Right column: the player's name, the rooms found or the friend's address.
        var name = card.Group("name", Anchor.Center, new(170, -130), new(460, 56));
        room.NameField = Field(name, "AdAlani", new(-70, 0), new(300, 56), address: false);
        name.Button("GirisYap", "Sign in", Anchor.Right, Vector2.Zero, new(140, 56), Palette.Go, room.GirisYap, 24);

        var list = card.Group("rooms", Anchor.Center, new(170, 30), new(460, 200));
        // Both arrays and both callbacks use the same index, so entry i must stay the same room in
        // each.
        room.RoomRows = new UiText[RoomRows];
        room.DeclineButtons = new SceneObject[RoomRows];
        for (int i = 0; i < RoomRows; i++)
        {
            // A for loop shares one i among its lambdas; without this copy each row would pass 4,
            // the value after the loop ends.
            int index = i;
            // Rows step by 50 and are 44 high, so the fourth spans 150 to 194 and just fits the
            // group's 200; a fifth would need a taller group.
            var row = list.Button($"oda{i}", "", Anchor.Top, new(-30, i * 50), new(400, 44), new Rgba(255, 255, 255, 40), () => room.OdayaKatil(index), 22);
            room.RoomRows[i] = row.Transform.GetChild(0).Object.Get<UiText>();
            row.SetActive(false);
            room.DeclineButtons[i] = list.Button($"red{i}", "x", Anchor.Top, new(205, i * 50), new(50, 44), Palette.Stop, () => room.RedEt(index), 22).Inactive();
        }

        var friend = card.Group("ArkadasPaneli", Anchor.Center, new(170, 160), new(460, 130)).Inactive();
        room.AddressField = Field(friend, "AdresAlani", new(0, -36), new(460, 56), address: true);
        room.AddressField.Placeholder = "HOST:PORT, room code or name";
        friend.Button("DavetEt", "Host a room", Anchor.Bottom, new(-160, 0), new(140, 56), Palette.Go, room.DavetEt, 22);
        room.InviteButton = friend.Button("DavetEtIsim", "Invite", Anchor.Bottom, new(0, 0), new(140, 56), Palette.Accent, room.DavetEtIsim, 22);
        friend.Button("ArkadasaKatil", "Join", Anchor.Bottom, new(160, 0), new(140, 56), Palette.Link, room.ArkadasaKatil, 22);
        room.FriendPanel = friend;
        // Confirming a field does what the button beside or below it does: Join for the address,
        // Sign in for the name.
        room.AddressField.Confirmed += room.ArkadasaKatil;
        room.NameField.Confirmed += room.GirisYap;
        room.NameField.Other = room.AddressField;
        room.AddressField.Other = room.NameField;

        room.BestTimes = LeaderboardScreen.Build(canvas, Race.PickedGhost.Pick);
        // Keys and pad in the order a player reads the panel.
        var order = new List<UiButton>();
        // These strings must match the names given above: a renamed button is not found, and the
        // null dereference stops the build.
        foreach (var target in new[] { "quickMatch", "invations", "playWitfFriends", "skorTahtasi", "AdAlani", "GirisYap" })
            order.Add(card.Transform.FindDeep(target)!.Object.Get<UiButton>());
        // Adds oda0, red0, oda1, red1 and so on, between Sign in and the address field. Rows are
        // listed even while hidden, since the array is fixed here.
        for (int i = 0; i < RoomRows; i++)
        {
            order.Add(list.Transform.Find($"oda{i}")!.Object.Get<UiButton>());
            order.Add(list.Transform.Find($"red{i}")!.Object.Get<UiButton>());
        }
        foreach (var target in new[] { "AdresAlani", "DavetEt", "DavetEtIsim", "ArkadasaKatil", "CikisYap", "backMulti" })
            order.Add(card.Transform.FindDeep(target)!.Object.Get<UiButton>());
        panel.Add(new PanelKeys { Buttons = order.ToArray(), Above = room.BestTimes?.Root });
        return room;
    }

    /// <summary>
    /// The button gets no click action of its own; the caller adds the component that answers the
    /// tap to the returned object.
    /// </summary>
    static SceneObject Target(SceneObject card, string name, string caption, Vector2 at, Rgba color)
    {
        var o = card.Button(name, caption, Anchor.Center, at, new(300, 64), color, null, 28);
        o.Add(new AudioSource { Clip = Sounds.Click });
        return o;
    }

    static TypedField Field(SceneObject parent, string name, Vector2 at, Vector2 size, bool address)
    {
        // A field is a button with an empty caption whose label shows the typed text, which is why
        // the key order can treat it as a UiButton.
        var o = parent.Button(name, "", Anchor.Center, at, size, FieldColor, null, 24, Palette.Ink);
        return o.Add(new TypedField { Label = o.Transform.GetChild(0).Object.Get<UiText>(), Address = address, MaxLength = address ? 40 : 16 });
    }
}
