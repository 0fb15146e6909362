using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Leaderboard;

/// <summary>
/// The leaderboard screen's world tab: the top 100 of the game service for the course shown, ten rows a page
/// (Page Up/Down or the page buttons), the player's own rank, and on every row a button that downloads
/// that run's ghost to race in the next race on the course. ↑/↓ (d-pad, stick) move a frame over those buttons,
/// on to the next or previous page past the ends, and confirm (Enter, A) presses the framed one.
/// </summary>
public sealed class WorldTab : Component
{
    public const int PageRows = LeaderboardScreen.Rows, MaxRows = 100;

    public LeaderboardScreen? Board;
    /// <summary>Keeps a downloaded run (engine, level, bytes, rider) for the next race on its course; false for bytes that are not a ghost.</summary>
    public Func<Engine, int, byte[], string, bool>? PickGhost;
    public UiImage? LocalButton, WorldButton;
    /// <summary>One per row: downloads that row's ghost.</summary>
    public SceneObject[] RaceButtons = Array.Empty<SceneObject>();
    public UiText? Own, PageText;
    /// <summary>What a row's race button did (downloading, picked, refused), under the rows it answers.</summary>
    public UiText? Status;
    public SceneObject? Pager;
    /// <summary>The date column's heading: the online rows put their race button there instead.</summary>
    public SceneObject? DateHeading;

    public static readonly Rgba TabOn = new(242, 201, 76, 255), TabOff = new(190, 200, 210, 255);

    /// <summary>The world tab is showing.</summary>
    public bool On { get; private set; }
    public int Page { get; private set; }

    Shown? _data;
    int _level = -1, _asked = -1;
    /// <summary>The row whose race button is framed, -1 for none.</summary>
    int _focus = -1;
    FocusFrame? _frame;

    sealed record Shown(int Level, IReadOnlyList<WorldRow> Rows, WorldRow? Own);

    public void ShowLocal()
    {
        On = false;
        Tabs();
        if (Board != null) Board.Show();
    }

    public void ShowWorld()
    {
        On = true;
        Page = 0;
        _data = null;
        _focus = -1;
        Tabs();
        if (Board != null) Board.Show();
    }

    public void NextPage() => Turn(+1);
    public void PreviousPage() => Turn(-1);

    void Turn(int by)
    {
        if (!On || _data == null) return;
        int pages = Math.Max(1, (Math.Min(_data.Rows.Count, MaxRows) + PageRows - 1) / PageRows);
        Page = Math.Clamp(Page + by, 0, pages - 1);
        Rows();
    }

    /// <summary>The framed race button, if its row shows one.</summary>
    public UiButton? Focused => On && _focus >= 0 && _focus < RaceButtons.Length && RaceButtons[_focus].ActiveInHierarchy
        ? RaceButtons[_focus].GetComponent<UiButton>() : null;

    protected override void EveryFrame()
    {
        if (!On || Board == null || !Board.IsOpen) { Light(null); return; }
        var nav = Input.Actions;
        if (Input.Pressed(nav.Down)) MoveFocus(+1);
        else if (Input.Pressed(nav.Up)) MoveFocus(-1);
        else if (Input.Pressed(nav.PageDown)) NextPage();
        else if (Input.Pressed(nav.PageUp)) PreviousPage();
        else if (Input.WentDown(nav.Confirm)) Focused?.Click();
        Light(Focused);
    }

    /// <summary>To the next row with a race button that way; past the page's last (first) one, to the next (previous) page.</summary>
    void MoveFocus(int step)
    {
        int from = Focused != null ? _focus : step > 0 ? -1 : RaceButtons.Length;
        if (FocusFrom(from, step)) return;
        int page = Page;
        Turn(step);
        if (Page != page) FocusFrom(step > 0 ? -1 : RaceButtons.Length, step);
    }

    bool FocusFrom(int from, int step)
    {
        for (int k = from + step; k >= 0 && k < RaceButtons.Length; k += step)
            if (RaceButtons[k].ActiveInHierarchy) { _focus = k; return true; }
        return false;
    }

    void Light(UiButton? button)
    {
        if (button == null && _frame == null) return;
        _frame ??= FocusFrame.Create(Object);
        _frame.Show(button);
    }

    /// <summary>The screen shows a course: the local rows stay the screen's own, the world rows come from the service.</summary>
    public void Fill(int level)
    {
        if (level != _level) { _level = level; Page = 0; _data = null; _focus = -1; Note(""); }
        if (!On) Note("");
        Pager?.SetActive(On);
        DateHeading?.SetActive(!On);
        Tabs();
        if (!On) { Clear(showButtons: false); return; }
        var service = Engine.Services.Get<GameService>();
        if (_data?.Level == level) { Rows(); return; }
        Clear(showButtons: false);
        if (service.Server == null || service.State == ServiceState.Unreachable)
        {
            Say(service.Server == null ? W("lbWorldNone", "World leaderboard offline: no game service set") : Offline(service.Problem));
            return;
        }
        Say(W("lbWorldAsking", "Asking the game service..."));
        if (_asked == level) return;
        _asked = level;
        service.Leaderboard(level, r =>
        {
            if (_asked == level) _asked = -1;
            if (!On || level != _level) return;
            if (!r.Ok) { Say(r.Reached ? r.Error : Offline(r.Error)); return; }
            _data = new Shown(level, r.Value!.Rows, r.Value.Own);
            Rows();
        });
    }

    /// <summary>Downloads the ghost of row <paramref name="index"/> of the page and keeps it for the next race on the course.</summary>
    public void Race(int index)
    {
        if (!On || _data == null) return;
        int i = Page * PageRows + index;
        if (i < 0 || i >= _data.Rows.Count) return;
        var row = _data.Rows[i];
        int level = _data.Level;
        Note(W("lbGhostLoading", "Downloading {0}'s ghost...", row.Name));
        Engine.Services.Get<GameService>().Ghost(row.Ghost, r =>
        {
            if (!r.Ok) { Note(r.Reached ? r.Error : Offline(r.Error)); return; }
            if (PickGhost?.Invoke(Engine, level, r.Value!, row.Name) != true) { Note(W("lbGhostBad", "That ghost could not be read")); return; }
            Note(W("lbGhostPicked", "{0}'s ghost rides with you in your next race on this course", row.Name) + $" ({LeaderboardScreen.Time(row.TimeMs)})");
        });
    }

    void Rows()
    {
        if (Board == null || _data == null) return;
        var rows = _data.Rows;
        int first = Page * PageRows;
        for (int k = 0; k < Board.Ranks.Length; k++)
        {
            int i = first + k;
            bool on = i < rows.Count && i < MaxRows;
            Board.Ranks[k].Text = on ? rows[i].Rank.ToString(CultureInfo.InvariantCulture) : "";
            Board.Times[k].Text = on ? LeaderboardScreen.Time(rows[i].TimeMs) : "";
            Board.Riders[k].Text = on ? rows[i].Name : "";
            Board.Dates[k].Text = "";
            if (k < RaceButtons.Length) RaceButtons[k].SetActive(on && rows[i].Ghost.Length > 0);
        }
        int pages = Math.Max(1, (Math.Min(rows.Count, MaxRows) + PageRows - 1) / PageRows);
        if (PageText != null) PageText.Text = $"{Page + 1}/{pages}";
        Say(rows.Count == 0 ? W("lbWorldEmpty", "No world times yet: be the first") : "");
        if (Own != null)
            Own.Text = _data.Own is { } own
                ? W("lbWorldOwn", "Your world rank: {0}", own.Rank.ToString(CultureInfo.InvariantCulture)) + $"  ({LeaderboardScreen.Time(own.TimeMs)})"
                : Engine.Services.Get<GameService>().SignedIn ? W("lbWorldNoOwn", "You have no world time on this course yet") : W("lbWorldSignIn", "Sign in to rank worldwide");
    }

    void Clear(bool showButtons)
    {
        foreach (var b in RaceButtons) b.SetActive(showButtons);
        if (Own != null) Own.Text = "";
        if (PageText != null) PageText.Text = "";
        if (!On || Board == null) return;
        for (int k = 0; k < Board.Ranks.Length; k++)
            Board.Ranks[k].Text = Board.Times[k].Text = Board.Riders[k].Text = Board.Dates[k].Text = "";
    }

    void Tabs()
    {
        if (LocalButton != null) LocalButton.Color = On ? TabOff : TabOn;
        if (WorldButton != null) WorldButton.Color = On ? TabOn : TabOff;
    }

    string W(string word, string fallback, string value = "") =>
        Board?.Words?.Word(word, fallback, value) ?? fallback.Replace("{0}", value);

    string Offline(string why) => W("lbWorldDown", "World leaderboard offline ({0})", why);

    void Say(string text)
    {
        if (Board?.Empty != null) Board.Empty.Text = text;
    }

    /// <summary>The answer to a row's race button: under the rows, where it covers none of them.</summary>
    void Note(string text)
    {
        if (Status != null) Status.Text = text;
        else Say(text);
    }
}
