using Microsoft.Data.Sqlite;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Shop;

namespace PedalPeak.Tests.Saves;

/// <summary>Two games on one data folder share one save: neither loses nor invents coins, and each sees the other's changes.</summary>
public sealed class SharedSaveTests : IDisposable
{
    const int Start = 3000;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pedal-peak-shared-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = [];

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    PreferenceStore Open() => PreferenceStore.Open(_dir, _log.Add);

    // Each step: which game (A or B), what it does (buy = a purchase of that price, earn = a race's coins).
    [Theory]
    [InlineData("A buy 400|B buy 200")]                         // a level in one window, a colour in the other
    [InlineData("A earn 650|B buy 400")]                        // a race finished, then a purchase on an older balance
    [InlineData("A buy 2900|B buy 2900")]                       // only one of them can afford it
    [InlineData("B earn 250|A buy 400|B buy 100|A earn 60|B buy 3000")]
    public void Purchases_in_two_games_on_one_save_keep_money_plus_spent_equal_to_start_plus_earned(string script)
    {
        using var a = Open();
        a.SetInt("money", Start);
        using var b = Open();
        Assert.Equal(Start, b.GetInt("money"));

        int spent = 0, earned = 0, item = 0;
        foreach (var step in script.Split('|'))
        {
            var p = step.Split(' ');
            var game = p[0] == "A" ? a : b;
            int amount = int.Parse(p[2]);
            if (p[1] == "earn") { game.AddInt("money", amount); earned += amount; continue; }
            // The game decides on what it shows; the purchase checks again against the disk.
            if (game.GetInt("money") < amount) continue;
            if (Purchase.Commit(game, "item" + item++, amount, m => m >= amount)) spent += amount;
        }

        a.Refresh();
        b.Refresh();
        using var disk = Open();
        Assert.Equal(Start + earned - spent, disk.GetInt("money"));
        Assert.True(disk.GetInt("money") >= 0);
        Assert.Equal(disk.GetInt("money"), a.GetInt("money"));
        Assert.Equal(disk.GetInt("money"), b.GetInt("money"));
        int owned = Enumerable.Range(0, item).Count(i => disk.GetInt("item" + i) == 1);
        Assert.Equal(owned, Enumerable.Range(0, item).Count(i => a.GetInt("item" + i) == 1));
    }

    [Fact]
    public async Task Two_games_spending_at_once_from_threads_lose_and_invent_nothing()
    {
        using var a = Open();
        a.SetInt("money", Start);
        using var b = Open();
        var work = new[] { a, b }.Select(s => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++) s.AddInt("money", -1);
        })).ToArray();
        await Task.WhenAll(work);
        using var disk = Open();
        Assert.Equal(Start - 200, disk.GetInt("money"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Scores_and_ghosts_written_by_one_game_read_in_the_other()
    {
        using var a = Open();
        using var b = Open();
        new Leaderboards(a).ReportScore(61000, "course01");
        new SaveBlobs(a).Put("ghost1", [1, 2, 3]);
        Assert.Equal(61000, Assert.Single(new Leaderboards(b).Best("course01", 5)).Score);
        Assert.Equal([1, 2, 3], new SaveBlobs(b).Get("ghost1"));
    }

    // Cells the game never writes, put there by hand or by a damaged disk: each reads as absent, is logged and removed.
    [Theory]
    [InlineData("UPDATE scores SET reported_at = 9223372036854775807", "scores")]
    [InlineData("UPDATE scores SET score = 'fast'", "scores")]
    [InlineData("UPDATE blobs SET data = 'not bytes'", "blobs")]
    [InlineData("UPDATE prefs SET value = 'lots' WHERE key = 'money'", "prefs")]
    [InlineData("UPDATE profile SET value = x'01'", "profile")]
    public void An_odd_cell_reads_as_absent_is_logged_and_cleaned(string damage, string table)
    {
        using (var s = Open())
        {
            s.SetInt("money", 1234);
            new Leaderboards(s).ReportScore(61000, "course01");
            new SaveBlobs(s).Put("ghost1", [1, 2, 3]);
            new LocalProfile(s).SetPlayerName("Ada");
        }
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_dir, PreferenceStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The prefs table checks its cells; a hand-edited file may not have.
            cmd.CommandText = table == "prefs" ? "PRAGMA ignore_check_constraints = 1; " + damage : damage;
            cmd.ExecuteNonQuery();
        }

        using var store = Open();
        var boards = new Leaderboards(store, _log.Add);
        var blobs = new SaveBlobs(store, _log.Add);
        Assert.Equal(table == "scores" ? 0 : 1, boards.Best("course01", 5).Count);
        Assert.Equal(table == "blobs" ? null : new byte[] { 1, 2, 3 }, blobs.Get("ghost1"));
        Assert.Equal(table == "prefs" ? 0 : 1234, store.GetInt("money"));
        Assert.Equal(table == "profile" ? LocalProfile.DefaultName : "Ada", new LocalProfile(store).PlayerName);
        if (table is "scores" or "blobs")
        {
            Assert.Contains(_log, l => l.Contains("reads as absent"));
            Assert.Equal(0, RowCount(table));   // cleaned: the next start reads nothing odd
        }
    }

    long RowCount(string table)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, PreferenceStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM {table}";
        return (long)cmd.ExecuteScalar()!;
    }
}
