using System.Globalization;
using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Sound;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Leaderboard;

/// <summary>
/// The leaderboard screen: the best local times of one course at a time (rank, "mm:ss:hh", player, date),
/// a course picker (arrows, Left/Right keys or d-pad, in the direction the eye sees on a right-to-left screen),
/// the local and world tabs (their buttons, or Tab and the pad's bumpers as the settings pages turn theirs),
/// closed with its button, Esc or pad East.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const int Rows = 10;

    /// <summary>The screen's root (shown and hidden), the course title and the row labels.</summary>
    public SceneObject? Root;
    public UiText? Title;
    public UiText? Empty;
    /// <summary>The scene's words: the course title and the empty line in the chosen language.</summary>
    public PedalPeak.Words.GameWords? Words;
    public UiText[] Ranks = Array.Empty<UiText>(), Times = Array.Empty<UiText>(), Riders = Array.Empty<UiText>(), Dates = Array.Empty<UiText>();

    /// <summary>The world tab, when the screen has one: it fills the rows while it shows.</summary>
    public WorldTab? World;

    /// <summary>The course shown, counted from 0 in the level table.</summary>
    public int CourseIndex;

    public bool IsOpen => Root != null && Root.ActiveSelf;

    public void Show() => Show(CourseIndex);

    public void Show(int course)
    {
        CourseIndex = Wrap(course);
        Root?.SetActive(true);
        Fill();
    }

    public void Close()
    {
        Root?.SetActive(false);
        ClosedAtFrame = Engine.Clock.FrameCount;
    }

    /// <summary>The frame the screen last closed: the key that closed it does nothing else that frame.</summary>
    public long ClosedAtFrame { get; private set; } = -1;

    public void NextCourse() => Show(CourseIndex + 1);
    public void PreviousCourse() => Show(CourseIndex - 1);

    protected override void EveryFrame()
    {
        if (!IsOpen) return;
        var nav = Input.Actions;
        if (Input.WentDown(nav.Back) || Input.WentDown(PadButton.Back)) Close();
        else if (Input.Pressed(nav.Next) || Input.Pressed(nav.Previous))
        {
            if (World == null) Show(CourseIndex + (Input.Pressed(nav.Next) ? 1 : -1));
            else if (World.On) World.ShowLocal();
            else World.ShowWorld();
        }
        else if (Input.Pressed(nav.Right)) Show(CourseIndex + Ahead);
        else if (Input.Pressed(nav.Left)) Show(CourseIndex - Ahead);
    }

    /// <summary>
    /// The course the right arrow goes to: the next one, or on a right-to-left screen (the next button on the left)
    /// the previous one.
    /// </summary>
    int Ahead => Root?.GetComponent<UiRect>() is { Mirrored: true } ? -1 : 1;

    static int Wrap(int course)
    {
        int n = LevelTable.All.Count;
        return ((course % n) + n) % n;
    }

    void Fill()
    {
        var level = LevelTable.All[CourseIndex];
        if (Title != null)
            Title.Text = level.Number == LevelTable.DuelLevel ? Word("lbDuelCourse", "Two-player course")
                : Word("lbCourse", "Course {0}", level.Number.ToString(CultureInfo.InvariantCulture));
        if (World != null)
        {
            World.Fill(level.Number);
            if (World.On) return;
        }
        var best = Engine.Services.Get<Leaderboards>().Best(level.LeaderboardId, Rows);
        string name = Engine.Services.Get<LocalProfile>().PlayerName;
        for (int i = 0; i < Ranks.Length; i++)
        {
            bool on = i < best.Count;
            Ranks[i].Text = !on ? "" : Words?.Place("lbPlace", "{0}", i + 1) ?? (i + 1).ToString(CultureInfo.InvariantCulture);
            Times[i].Text = on ? Time(best[i].Score) : "";
            Riders[i].Text = on ? name : "";
            Dates[i].Text = on ? best[i].ReportedAt.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
        if (Empty != null) Empty.Text = best.Count == 0 ? Word("lbEmpty", "No times yet: finish this course to set one") : "";
    }

    string Word(string word, string fallback, string value = "") =>
        Words?.Word(word, fallback, value) ?? fallback.Replace("{0}", value);

    /// <summary>A board score (milliseconds) as "mm:ss:hh".</summary>
    public static string Time(long ms)
    {
        if (ms < 0) ms = 0;
        long minutes = ms / 60000, seconds = ms / 1000 % 60, hundredths = ms / 10 % 100;
        return TimeText.Join(TimeText.Part((int)Math.Min(minutes, int.MaxValue)), TimeText.Part((int)seconds), TimeText.Part((int)hundredths));
    }

    static readonly Rgba RowTint = new(30, 42, 56, 18);
    const float RowHeight = 38, CardWidth = 760, CardHeight = 700;

    /// <summary>The screen on a canvas: a dark backdrop, a card with the local and world tabs, the course picker and ten rows.
    /// <paramref name="pickGhost"/> keeps a downloaded run for the next race (the race's own keeper, handed in by the scene).</summary>
    public static LeaderboardScreen Build(SceneObject canvas, Func<Engine, int, byte[], string, bool> pickGhost)
    {
        var screen = canvas.Backdrop("SkorTahtasi", new Rgba(8, 12, 18, 200)).Inactive();
        var card = screen.Panel("card", Anchor.Center, Vector2.Zero, new(CardWidth, CardHeight), Palette.Paper, 20);
        card.Label("title", "Best times", Anchor.Top, new(0, 18), new(500, 50), 38, Palette.Ink);

        var board = screen.Add(new LeaderboardScreen { Root = screen });
        var world = screen.Add(new WorldTab { Board = board, PickGhost = pickGhost });
        board.World = world;
        // Local and world tabs either side of the title.
        world.LocalButton = card.Button("yerel", "Local", Anchor.TopLeft, new(24, 22), new(110, 44), WorldTab.TabOn, world.ShowLocal, 22, Palette.Ink).Get<UiImage>();
        world.WorldButton = card.Button("dunya", "World", Anchor.TopRight, new(-24, 22), new(110, 44), WorldTab.TabOff, world.ShowWorld, 22, Palette.Ink).Get<UiImage>();
        var picker = card.Group("picker", Anchor.Top, new(0, 78), new(560, 52));
        picker.Button("onceki", "<", Anchor.Left, Vector2.Zero, new(64, 52), Palette.Link, board.PreviousCourse, 32).Add(new AudioSource { Clip = Sounds.Click });
        board.Title = picker.Label("course", "", Anchor.Center, Vector2.Zero, new(400, 52), 30, Palette.Ink).Get<UiText>();
        picker.Button("sonraki", ">", Anchor.Right, Vector2.Zero, new(64, 52), Palette.Link, board.NextCourse, 32).Add(new AudioSource { Clip = Sounds.Click });

        var head = card.Group("head", Anchor.Top, new(0, 142), new(680, 30));
        Columns(head, "#", "Time", "Rider", "Date", 22, Palette.InkSoft);
        world.DateHeading = head.Transform.Find("tarih")?.Object;

        board.Ranks = new UiText[LeaderboardScreen.Rows];
        board.Times = new UiText[LeaderboardScreen.Rows];
        board.Riders = new UiText[LeaderboardScreen.Rows];
        board.Dates = new UiText[LeaderboardScreen.Rows];
        var races = new List<SceneObject>();
        for (int i = 0; i < LeaderboardScreen.Rows; i++)
        {
            var row = i % 2 == 0
                ? card.Panel($"row{i}", Anchor.Top, new(0, 176 + i * RowHeight), new(680, RowHeight), RowTint, 6)
                : card.Group($"row{i}", Anchor.Top, new(0, 176 + i * RowHeight), new(680, RowHeight));
            var (rank, time, rider, date) = Columns(row, "", "", "", "", 26, Palette.Ink);
            board.Ranks[i] = rank; board.Times[i] = time; board.Riders[i] = rider; board.Dates[i] = date;
            int index = i;
            races.Add(row.Button("yaris", "Race", Anchor.Right, new(-6, 0), new(110, RowHeight - 6), Palette.Go, () => world.Race(index), 20).Inactive());
        }
        world.RaceButtons = races.ToArray();
        // Under the tenth row: the own rank and the pager, then the line that answers a row's race button.
        var pager = card.Group("pager", Anchor.Bottom, new(0, -104), new(680, 36)).Inactive();
        world.Own = pager.Label("own", "", Anchor.Left, new(10, 0), new(440, 40), 22, Palette.Ink, TextAlign.Left).Get<UiText>();
        pager.Button("up", "↑", Anchor.Right, new(-150, 0), new(50, 38), Palette.Link, world.PreviousPage, 22);
        world.PageText = pager.Label("page", "", Anchor.Right, new(-66, 0), new(80, 40), 22, Palette.InkSoft).Get<UiText>();
        pager.Button("down", "↓", Anchor.Right, new(-10, 0), new(50, 38), Palette.Link, world.NextPage, 22);
        world.Pager = pager;
        world.Status = card.Label("status", "", Anchor.Bottom, new(0, -74), new(680, 26), 20, Palette.InkSoft).Get<UiText>();
        board.Empty = card.Label("empty", "", Anchor.Top, new(0, 300), new(640, 40), 26, Palette.InkSoft).Get<UiText>();
        card.Button("kapat", "Close (Esc)", Anchor.Bottom, new(0, -14), new(240, 50), Palette.Stop, board.Close, 26)
            .Add(new AudioSource { Clip = Sounds.Click });
        return board;
    }

    static (UiText, UiText, UiText, UiText) Columns(SceneObject row, string a, string b, string c, string d, float size, Rgba color) => (
        row.Label("sira", a, Anchor.Left, new(10, 0), new(60, RowHeight), size, color, TextAlign.Left).Get<UiText>(),
        row.Label("zaman", b, Anchor.Left, new(80, 0), new(180, RowHeight), size, color, TextAlign.Left).Get<UiText>(),
        row.Label("oyuncu", c, Anchor.Left, new(270, 0), new(250, RowHeight), size, color, TextAlign.Left).Get<UiText>(),
        row.Label("tarih", d, Anchor.Right, new(-10, 0), new(150, RowHeight), size, color, TextAlign.Right).Get<UiText>());
}
