using System.Numerics;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Sound;
using PedalPeak.Ui;

namespace PedalPeak.Leaderboard;

/// <summary>The leaderboard screen on a canvas: a dark backdrop, a card with the course picker and ten rows.</summary>
public static class LeaderboardScreen
{
    static readonly Rgba RowTint = new(30, 42, 56, 18);
    const float RowHeight = 40, CardWidth = 760, CardHeight = 660;

    public static SkorTahtasi Build(SceneObject canvas)
    {
        var screen = canvas.Backdrop("SkorTahtasi", new Rgba(8, 12, 18, 200)).Inactive();
        var card = screen.Panel("card", Anchor.Center, Vector2.Zero, new(CardWidth, CardHeight), Palette.Paper, 20);
        card.Label("title", "Best times", Anchor.Top, new(0, 18), new(500, 50), 38, Palette.Ink);

        var board = screen.Add(new SkorTahtasi { Ekran = screen });
        var world = screen.Add(new WorldBoard { Board = board });
        board.Dunya = world;
        // Local and world tabs either side of the title.
        world.LocalTab = card.Button("yerel", "Local", Anchor.TopLeft, new(24, 22), new(110, 44), WorldBoard.TabOn, world.ShowLocal, 22, Palette.Ink).Get<UiImage>();
        world.WorldTab = card.Button("dunya", "World", Anchor.TopRight, new(-24, 22), new(110, 44), WorldBoard.TabOff, world.ShowWorld, 22, Palette.Ink).Get<UiImage>();
        var picker = card.Group("picker", Anchor.Top, new(0, 78), new(560, 52));
        picker.Button("onceki", "<", Anchor.Left, Vector2.Zero, new(64, 52), Palette.Link, board.Onceki, 32).Add(new AudioSource { Clip = Sounds.Click });
        board.Baslik = picker.Label("course", "", Anchor.Center, Vector2.Zero, new(400, 52), 30, Palette.Ink).Get<UiText>();
        picker.Button("sonraki", ">", Anchor.Right, Vector2.Zero, new(64, 52), Palette.Link, board.Sonraki, 32).Add(new AudioSource { Clip = Sounds.Click });

        var head = card.Group("head", Anchor.Top, new(0, 142), new(680, 30));
        Columns(head, "#", "Time", "Rider", "Date", 22, Palette.InkSoft);

        board.Sira = new UiText[SkorTahtasi.Rows];
        board.Zaman = new UiText[SkorTahtasi.Rows];
        board.Oyuncu = new UiText[SkorTahtasi.Rows];
        board.Tarih = new UiText[SkorTahtasi.Rows];
        var races = new List<SceneObject>();
        for (int i = 0; i < SkorTahtasi.Rows; i++)
        {
            var row = i % 2 == 0
                ? card.Panel($"row{i}", Anchor.Top, new(0, 176 + i * RowHeight), new(680, RowHeight), RowTint, 6)
                : card.Group($"row{i}", Anchor.Top, new(0, 176 + i * RowHeight), new(680, RowHeight));
            var (rank, time, rider, date) = Columns(row, "", "", "", "", 26, Palette.Ink);
            board.Sira[i] = rank; board.Zaman[i] = time; board.Oyuncu[i] = rider; board.Tarih[i] = date;
            int index = i;
            races.Add(row.Button("yaris", "Race", Anchor.Right, new(-6, 0), new(110, RowHeight - 6), Palette.Go, () => world.Race(index), 20).Inactive());
        }
        world.RaceButtons = races.ToArray();
        var pager = card.Group("pager", Anchor.Bottom, new(0, -84), new(680, 40)).Inactive();
        world.Own = pager.Label("own", "", Anchor.Left, new(10, 0), new(440, 40), 22, Palette.Ink, TextAlign.Left).Get<UiText>();
        pager.Button("up", "↑", Anchor.Right, new(-150, 0), new(50, 38), Palette.Link, world.PreviousPage, 22);
        world.PageText = pager.Label("page", "", Anchor.Right, new(-66, 0), new(80, 40), 22, Palette.InkSoft).Get<UiText>();
        pager.Button("down", "↓", Anchor.Right, new(-10, 0), new(50, 38), Palette.Link, world.NextPage, 22);
        world.Pager = pager;
        board.Bos = card.Label("empty", "", Anchor.Top, new(0, 300), new(640, 40), 26, Palette.InkSoft).Get<UiText>();
        card.Button("kapat", "Close (Esc)", Anchor.Bottom, new(0, -18), new(240, 56), Palette.Stop, board.Kapat, 26)
            .Add(new AudioSource { Clip = Sounds.Click });
        return board;
    }

    static (UiText, UiText, UiText, UiText) Columns(SceneObject row, string a, string b, string c, string d, float size, Rgba color) => (
        row.Label("sira", a, Anchor.Left, new(10, 0), new(60, RowHeight), size, color, TextAlign.Left).Get<UiText>(),
        row.Label("zaman", b, Anchor.Left, new(80, 0), new(180, RowHeight), size, color, TextAlign.Left).Get<UiText>(),
        row.Label("oyuncu", c, Anchor.Left, new(270, 0), new(250, RowHeight), size, color, TextAlign.Left).Get<UiText>(),
        row.Label("tarih", d, Anchor.Right, new(-10, 0), new(150, RowHeight), size, color, TextAlign.Right).Get<UiText>());
}
