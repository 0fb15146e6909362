using System.Globalization;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;

namespace PedalPeak.Leaderboard;

/// <summary>
/// The leaderboard screen: the best local times of one course at a time (rank, "mm:ss:hh", player, date),
/// a course picker (arrows, Left/Right keys, pad shoulder or d-pad), closed with its button, Esc or pad East.
/// </summary>
public sealed class SkorTahtasi : Component
{
    public const int Rows = 10;

    /// <summary>The screen's root (shown and hidden), the course title and the row labels.</summary>
    public SceneObject? Ekran;
    public UiText? Baslik;
    public UiText? Bos;
    /// <summary>The scene's words: the course title and the empty line in the chosen language.</summary>
    public PedalPeak.Words.GameWords? Words;
    public UiText[] Sira = Array.Empty<UiText>(), Zaman = Array.Empty<UiText>(), Oyuncu = Array.Empty<UiText>(), Tarih = Array.Empty<UiText>();

    /// <summary>The world tab, when the screen has one: it fills the rows while it shows.</summary>
    public WorldBoard? Dunya;

    /// <summary>The course shown, counted from 0 in the level table.</summary>
    public int Parkur;

    public bool Acik => Ekran != null && Ekran.ActiveSelf;

    public void Goster() => Goster(Parkur);

    public void Goster(int course)
    {
        Parkur = Wrap(course);
        Ekran?.SetActive(true);
        Fill();
    }

    public void Kapat()
    {
        Ekran?.SetActive(false);
        ClosedAtFrame = Engine.Clock.FrameCount;
    }

    /// <summary>The frame the screen last closed: the key that closed it does nothing else that frame.</summary>
    public long ClosedAtFrame { get; private set; } = -1;

    public void Sonraki() => Goster(Parkur + 1);
    public void Onceki() => Goster(Parkur - 1);

    protected override void EveryFrame()
    {
        if (!Acik) return;
        var nav = Input.Actions;
        if (Input.WentDown(nav.Back) || Input.WentDown(PadButton.Back)) Kapat();
        else if (Input.Pressed(nav.Right) || Input.Pressed(nav.Next)) Sonraki();
        else if (Input.Pressed(nav.Left) || Input.Pressed(nav.Previous)) Onceki();
    }

    static int Wrap(int course)
    {
        int n = LevelTable.All.Count;
        return ((course % n) + n) % n;
    }

    void Fill()
    {
        var level = LevelTable.All[Parkur];
        if (Baslik != null)
            Baslik.Text = level.Number == LevelTable.DuelLevel ? Word("lbDuelCourse", "Two-player course")
                : Word("lbCourse", "Course {0}", level.Number.ToString(CultureInfo.InvariantCulture));
        if (Dunya != null)
        {
            Dunya.Fill(level.Number);
            if (Dunya.On) return;
        }
        var best = Engine.Services.Get<Leaderboards>().Best(level.LeaderboardId, Rows);
        string name = Engine.Services.Get<LocalProfile>().PlayerName;
        for (int i = 0; i < Sira.Length; i++)
        {
            bool on = i < best.Count;
            Sira[i].Text = !on ? "" : Words?.Place("lbPlace", "{0}", i + 1) ?? (i + 1).ToString(CultureInfo.InvariantCulture);
            Zaman[i].Text = on ? Time(best[i].Score) : "";
            Oyuncu[i].Text = on ? name : "";
            Tarih[i].Text = on ? best[i].ReportedAt.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
        if (Bos != null) Bos.Text = best.Count == 0 ? Word("lbEmpty", "No times yet: finish this course to set one") : "";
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
}
