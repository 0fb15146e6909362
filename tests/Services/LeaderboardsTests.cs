/*
 * Checks that scores live in the same save as the other preferences, survive a reopening and go
 * when the save is cleared. Each test works in its own temporary folder and deletes it at the end.
 * A store must be disposed before its folder is opened again or deleted, so what the second store
 * reads has come from disk.
 */
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Services;

public class LeaderboardsTests
{
    [Fact]
    public void Scores_keep_in_the_save_best_first_and_board_names_are_only_data()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pp-boards-" + Guid.NewGuid().ToString("N"));
        // The quote and the statement text would break a query put together from strings; the name
        // must come back as an ordinary board with its one score.
        const string Odd = "course'); DROP TABLE scores; --";
        try
        {
            using (var store = PreferenceStore.Open(dir, _ => { }))
            {
                store.SetInt("money", 5);
                var boards = new Leaderboards(store);
                bool? told = null;
                Assert.True(boards.ReportScore(83000, "course01", ok => told = ok));
                // The callback has already run when ReportScore returns, so no waiting is needed.
                Assert.True(told);
                boards.ReportScore(79000, "course01");
                boards.ReportScore(91000, "course01");
                boards.ReportScore(1000, Odd);
            }
            using (var again = PreferenceStore.Open(dir, m => Assert.Fail(m)))
            {
                var boards = new Leaderboards(again);
                // Lower is better: of 83000, 79000 and 91000, the best two are 79000 and 83000, in
                // that order.
                Assert.Equal(new long[] { 79000, 83000 }, boards.Best("course01", 2).Select(s => s.Score));
                Assert.Equal(1000, Assert.Single(boards.Best(Odd, 10)).Score);
                Assert.Empty(boards.Best("course02", 10));
                Assert.Equal(5, again.GetInt("money"));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

public class ClearAllTests
{
    [Fact]
    public void Clearing_the_save_clears_the_leaderboards_too()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pp-clear-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = PedalPeak.Platform.Saves.PreferenceStore.Open(dir, _ => { }))
            {
                var boards = new PedalPeak.Platform.Services.Leaderboards(store);
                boards.ReportScore(168000, "course01");
                store.SetInt("money", 5);
                Assert.Single(boards.Best("course01", 10));
                store.DeleteAll();
                Assert.Empty(boards.Best("course01", 10));
                Assert.Equal(0, store.GetInt("money"));
            }
            using var reopened = PedalPeak.Platform.Saves.PreferenceStore.Open(dir, _ => { });
            Assert.Empty(new PedalPeak.Platform.Services.Leaderboards(reopened).Best("course01", 10));
            // No entry of any kind may remain, which also catches leftovers that Best would not
            // list.
            Assert.Empty(reopened.Entries());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
