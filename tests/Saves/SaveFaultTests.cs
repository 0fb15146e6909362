/*
 * Tests how the save store behaves when the disk or folder beneath it refuses writes, is full or
 * disappears, and how the report and the on-screen banner reflect its state. A typical case writes
 * a save, creates a fault, opens a store, checks its values and its not-saving state, lifts the
 * fault, and then reads everything back through a second store. The fault makers at the end of the
 * first class return an action that undoes the fault, and they record mounts on a shared stack so
 * that Dispose can unmount what a failed test left behind. Mounting has to come before the save is
 * written, because a mount hides what the folder already holds. The last two classes use an
 * engine: one reads the JSON report back, the other steps frames until the banner appears and
 * goes.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Saves;

/// <summary>
/// Faults of the disk and folder under a save that is ours and intact: the store must keep the file, run on its
/// values, say it is not saving, and save again once the fault passes. Real faults where this machine allows
/// (root: a small tmpfs, read-only bind mounts; otherwise file modes), else an injected write failure.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder,
    /// mount stack and message lists.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pedal-peak-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled only through stores made by Open(), plus the readers that are handed _errors.Add.
    /// WriteSave passes its own empty callback, so the counts asserted later don't include messages
    /// from preparing the save.
    /// </summary>
    readonly List<string> _errors = [], _notes = [];
    /// <summary>
    /// Mount points still in place, the newest on top. An undo action pops its own entry, so
    /// Dispose does not unmount it a second time.
    /// </summary>
    readonly Stack<string> _mounts = new();

    string SavePath => Path.Combine(_dir, PreferenceStore.FileName);

    PreferenceStore Open() => PreferenceStore.Open(_dir, _notes.Add, _errors.Add);

    public SaveFaultTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Unmounting comes first, since a mount point can't be removed while it is mounted. Write
    /// permission is then put back, because a folder without it refuses to have its entries
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        while (_mounts.Count > 0) Run("umount", "-l", _mounts.Pop());
        try { MakeWritable(_dir); Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A save of ours with a few values, closed cleanly.</summary>
    void WriteSave()
    {
        // The using closes the store before the fault is made. The 1234 is the base for the sums
        // below: 1234 + 450 = 1684, 1234 - 100 = 1134, 1234 + 250 = 1484, 1234 + 100 = 1334.
        using var s = PreferenceStore.Open(_dir, _ => { });
        s.Batch(() => { s.SetInt("ilkBas", 1); s.SetInt("money", 1234); s.SetInt("Level2", 1); });
    }

    /// <summary>
    /// Keyed by bare file name, so two snapshots can be compared for added or missing files as well
    /// as for content.
    /// </summary>
    Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    public enum Fault { FullDisk, ReadOnlyFile, ReadOnlyFolder }

    [Theory]
    [InlineData(Fault.FullDisk, true)]
    [InlineData(Fault.ReadOnlyFile, true)]
    [InlineData(Fault.ReadOnlyFile, false)]   // nothing changed meanwhile: saving resumes all the same
    [InlineData(Fault.ReadOnlyFolder, true)]
    public void ARefusingDiskAtLaunchKeepsTheSaveRunsOnItsValuesAndSavesOnceItPasses(Fault fault, bool change)
    {
        // Only the full disk has an injected substitute; the read-only cases go through ReadOnly,
        // which makes a real fault or throws. The mount precedes WriteSave so that the save lands
        // on the small disk.
        bool real = fault == Fault.FullDisk ? MountTmpfs() : true;
        WriteSave();
        var before = Snapshot();
        // The fault is made between writing the save and opening the store, so a real one is met
        // at launch. An injected one has nothing on disk to undo, hence the empty action.
        Action clear = fault switch
        {
            Fault.FullDisk => real ? FillDisk() : () => { },
            Fault.ReadOnlyFile => ReadOnly(SavePath),
            _ => ReadOnly(_dir),
        };

        var store = Open();
        try
        {
            // FailWrites belongs to an open store, so the injected failure starts right after Open
            // rather than during it.
            if (fault == Fault.FullDisk && !real) store.FailWrites = () => true;
            Assert.Equal(1234, store.GetInt("money"));       // never a fresh game over a readable save
            Assert.Equal(1, store.GetInt("ilkBas"));
            Assert.NotNull(store.NotSaving);
            if (change) store.AddInt("money", 450);          // goes on in memory, not reported as saved
            // Not saving and having unsaved changes are separate states: with change false the
            // store reports that it can't save, yet has nothing waiting.
            Assert.Equal(change, store.HasUnsavedChanges);
            Assert.False(store.RetryUnsaved());
            Assert.Single(_errors);                          // one error for the spell, not one per write
            Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
            if (fault != Fault.FullDisk) Assert.Equal(before[PreferenceStore.FileName], File.ReadAllBytes(SavePath));

            // Both ways of lifting the fault run in every case; the one that doesn't apply has no
            // effect.
            clear();
            store.FailWrites = null;
            Assert.True(store.RetryUnsaved());
            Assert.Null(store.NotSaving);
            Assert.False(store.HasUnsavedChanges);
        }
        finally { store.Dispose(); }

        // The first store is disposed by now, so these values come from the disk and not from its
        // memory: 1234 + 450 = 1684 with the change, 1234 without.
        using var reopened = Open();
        Assert.Equal(change ? 1684 : 1234, reopened.GetInt("money"));
        Assert.Equal(1, reopened.GetInt("Level2"));
        Assert.Null(reopened.NotSaving);
    }

    [Fact]
    public void ADiskThatFillsDuringPlayKeepsEveryChangeAndWritesThemAllWithTheNextWriteThatSucceeds()
    {
        bool real = MountTmpfs();
        WriteSave();
        var store = Open();
        try
        {
            Assert.Null(store.NotSaving);
            // Filled only after Open, so the launch succeeds and the fault begins in the middle of
            // play.
            var free = real ? FillDisk() : () => { };
            if (!real) store.FailWrites = () => true;

            // Two separate writes are refused, this batch and the single set after it, yet only
            // one error may be logged for the spell.
            store.Batch(() => { store.AddInt("money", -100); store.AddInt("icecek", 1); });   // a purchase
            store.SetInt("Level3", 1);
            Assert.NotNull(store.NotSaving);
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(_errors);

            free();
            store.FailWrites = null;
            store.SetInt("check", 2);                        // the next write that gets through takes the rest along
            Assert.Null(store.NotSaving);
            Assert.False(store.HasUnsavedChanges);
            Assert.Contains(_notes, n => n.Contains("works again"));
        }
        finally { store.Dispose(); }

        // Proves that the refused writes reached the disk together with the last one: money is
        // 1234 - 100 = 1134, and icecek, absent from the save, counts up from 0 to 1.
        using var reopened = Open();
        Assert.Equal((1134, 1, 1, 2), (reopened.GetInt("money"), reopened.GetInt("icecek"), reopened.GetInt("Level3"), reopened.GetInt("check")));
    }

    [Fact]
    public void AStrayJournalBesideAnIntactSaveIsNotTakenForDamage()
    {
        WriteSave();
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var journal = new byte[4096];
        new Random(5).NextBytes(journal);
        journal[0] = 0xD9;                                   // non-zero first byte: SQLite sees a hot journal
        File.WriteAllBytes(SavePath + "-journal", journal);

        using var store = Open();
        Assert.Equal(1234, store.GetInt("money"));
        Assert.Null(store.NotSaving);
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
        Assert.Empty(_errors);
        // Nothing is asserted after this write; it only has to complete without throwing.
        store.SetInt("money", 1);
    }

    [Fact]
    public void AForeignFileInAFolderThatRefusesChangesIsLeftByteForByte()
    {
        // A valid SQLite database under the save's name, but with a table that isn't the game's.
        // Pooling is off so that disposing the connection really closes the file before the
        // snapshot.
        using (var db = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('someone else''s');";
            cmd.ExecuteNonQuery();
        }
        var before = Snapshot();
        ReadOnly(_dir);

        using var store = Open();
        Assert.NotNull(store.NotSaving);
        Assert.Empty(store.Entries());
        store.SetInt("ilkBas", 1);
        // Comparing the names catches side files left in the folder; the loop after it then
        // compares the content of each file that was there before.
        Assert.Equal(before.Keys.Order(), Snapshot().Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_dir, name)));
    }

    [Fact]
    public void ANonFiniteStoredFloatReadsAsZeroAndIsLogged()
    {
        using (var s = PreferenceStore.Open(_dir, _ => { }))
        {
            s.SetFloat("olum", float.PositiveInfinity);
            s.SetFloat("other", float.NaN);
        }
        using var store = Open();
        Assert.Equal(0f, store.GetFloat("olum"));
        // The repeated read is deliberate: three reads over two keys must leave two notes.
        Assert.Equal(0f, store.GetFloat("olum"));
        Assert.Equal(0f, store.GetFloat("other"));
        Assert.Equal(2, _notes.Count);                      // once per key
        Assert.Contains(_notes, n => n.Contains("\"olum\""));
        Assert.True(double.IsPositiveInfinity(store.Entries().Single(e => e.Key == "olum").Value));   // kept as stored
    }

    [Fact]
    public async Task TheGameRunsOnAFullDiskAndLeavesTheSaveAsItWas()
    {
        if (!MountTmpfs()) return;   // needs a disk it can fill; the store's side is covered above by injection
        // The save and the log of an earlier run must exist before the disk fills, as there is no
        // room to create them afterwards.
        WriteSave();
        File.WriteAllText(Path.Combine(_dir, DataFolder.LogFileName), "earlier run\n");
        FillDisk();
        var before = File.ReadAllBytes(SavePath);
        // Kept outside the save folder, because the report has to be written while that disk is
        // full.
        string report = Path.Combine(Path.GetTempPath(), $"pedal-peak-fullreport-{Guid.NewGuid():N}.json");

        var start = new ProcessStartInfo(PreferenceStoreTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "PedalPeak.dll"), "--headless", "--scene", "2", "--frames", "60", "--data-dir", _dir, "--report", report })
            start.ArgumentList.Add(a);
        start.Environment["PEDALPEAK_ROOM_SEARCH"] = "127.0.0.1";
        try
        {
            using var p = Process.Start(start)!;
            // Stderr is drained in the background while stdout is read to its end. Reading them
            // one after the other could hang both processes once the child fills the pipe nobody
            // is reading.
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            var errors = await stderr;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
            Assert.Contains("progress is kept in memory", errors);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(1234, json.RootElement.GetProperty("prefs").GetProperty("money").GetInt32());   // ran on the save's values
            Assert.True(json.RootElement.GetProperty("errors").GetInt32() >= 1);
            Assert.Equal(before, File.ReadAllBytes(SavePath));
            Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
        }
        finally { File.Delete(report); }
    }

    // Every write of the game, not only the keys, waits for the disk and goes out once it takes writes again.
    [Theory]
    [InlineData("score")]
    [InlineData("ghost")]
    [InlineData("profile")]
    [InlineData("all")]   // a race finish: coins, score and ghost in one step
    public void A_score_ghost_or_name_written_while_the_disk_refuses_is_kept_and_written_once_it_passes(string what)
    {
        // Each case passes through one Batch, so even "all", with coins, score and ghost, counts
        // as one refused step with one error.
        bool real = MountTmpfs();
        WriteSave();
        var store = Open();
        try
        {
            var free = real ? FillDisk() : () => { };
            if (!real) store.FailWrites = () => true;
            var ghost = new byte[real ? 200_000 : 1000];   // bigger than what a full disk has left
            // A marker in the last byte: reading 7 back at the end shows that the ghost came back
            // with its tail and wasn't cut short.
            ghost[^1] = 7;
            store.Batch(() =>
            {
                if (what is "score" or "all") new Leaderboards(store).ReportScore(61000, "course01");
                if (what is "ghost" or "all") new SaveBlobs(store).Put("ghost1", ghost);
                if (what is "profile") new LocalProfile(store).SetPlayerName("Ada");
                if (what is "all") store.AddInt("money", 250);
            });
            Assert.NotNull(store.NotSaving);                 // the banner shows, the report says notSaving
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(_errors);

            free();
            store.FailWrites = null;
            Assert.True(store.RetryUnsaved());
            Assert.False(store.HasUnsavedChanges);
        }
        finally { store.Dispose(); }

        using var reopened = Open();
        if (what is "score" or "all") Assert.Equal(61000, Assert.Single(new Leaderboards(reopened).Best("course01", 5)).Score);
        if (what is "ghost" or "all") Assert.Equal(7, new SaveBlobs(reopened).Get("ghost1")![^1]);
        if (what is "profile") Assert.Equal("Ada", new LocalProfile(reopened).PlayerName);
        // Only "all" adds coins, 1234 + 250 = 1484; in the other cases money must be untouched by
        // the retry.
        Assert.Equal(what == "all" ? 1484 : 1234, reopened.GetInt("money"));
    }

    [Fact]
    public void Reading_a_ghost_or_a_board_from_a_save_that_can_only_be_read_works_without_its_tables()
    {
        // This save holds only plain values; no ghost or score has been stored in it, and the
        // read-only file keeps the tables for them from being added.
        WriteSave();
        var restore = ReadOnly(SavePath);
        using var store = Open();
        Assert.NotNull(store.NotSaving);
        // Both readers report into the same list as the store, so a complaint from either would
        // break the single-error check below.
        Assert.Null(new SaveBlobs(store, _errors.Add).Get("ghost1"));
        Assert.Empty(new Leaderboards(store, _errors.Add).Best("course01", 5));
        Assert.Single(_errors);                               // the store's own line; the reads found no table and said nothing
        restore();
    }

    [Fact]
    public void Side_files_left_write_protected_by_an_earlier_run_take_the_saves_permissions()
    {
        if (OperatingSystem.IsWindows()) return;
        WriteSave();
        // The first store stays open on purpose: SQLite removes the -wal and -shm files when the
        // last connection closes cleanly, and there would be nothing left to protect.
        using (var first = Open())
        {
            first.SetInt("check", 1);                          // open: the -wal and -shm are there
            foreach (var side in new[] { "-wal", "-shm" })
                File.SetUnixFileMode(SavePath + side, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // Opening is what must repair the modes, so they are compared before the second store
            // writes.
            using var second = Open();
            foreach (var side in new[] { "-wal", "-shm" })
                Assert.Equal(File.GetUnixFileMode(SavePath), File.GetUnixFileMode(SavePath + side));
            second.SetInt("check", 2);
            Assert.Null(second.NotSaving);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // moved away rather than deleted
    public void A_save_folder_deleted_while_the_game_runs_is_noticed_and_made_again_with_every_value(bool moved)
    {
        WriteSave();
        var store = Open();
        try
        {
            if (moved) Directory.Move(_dir, _dir + "-moved");
            else Directory.Delete(_dir, recursive: true);
            // Refresh has to notice the loss without any write being attempted; the AddInt after
            // it is what makes the folder again.
            store.Refresh();
            Assert.NotNull(store.NotSaving);
            Assert.Single(_errors);
            store.AddInt("money", 100);                        // a purchase right after: made again, not lost
            Assert.Null(store.NotSaving);
        }
        finally
        {
            store.Dispose();
            if (moved) Directory.Delete(_dir + "-moved", recursive: true);
        }
        // Only money changed after the folder went (1234 + 100 = 1334), so ilkBas and Level2 show
        // that the whole set was written anew and not just the latest change.
        using var reopened = Open();
        Assert.Equal((1334, 1, 1), (reopened.GetInt("money"), reopened.GetInt("ilkBas"), reopened.GetInt("Level2")));
    }

    [Fact]
    public void A_WAL_with_content_but_no_shm_on_a_full_disk_is_read_not_skipped()
    {
        // A WAL with changes in it, copied while its game runs, without the -shm: as a kill leaves them.
        string elsewhere = _dir + "-source";
        // The copies are taken inside this using because a clean close would move the WAL's
        // content into the main file and remove the WAL.
        using (var running = PreferenceStore.Open(elsewhere, _ => { }))
        {
            running.Batch(() => { running.SetInt("ilkBas", 1); running.SetInt("money", 3000); });
            // Overwrites the 3000 of the first batch, so reading 2600 later proves that the end of
            // the WAL was used.
            running.Batch(() => { running.SetInt("money", 2600); running.SetInt("Level2", 1); });
            if (!MountTmpfs()) { Directory.Delete(elsewhere, true); return; }   // needs a disk it can fill
            File.Copy(Path.Combine(elsewhere, PreferenceStore.FileName), SavePath);
            File.Copy(Path.Combine(elsewhere, PreferenceStore.FileName + "-wal"), SavePath + "-wal");
        }
        Directory.Delete(elsewhere, true);
        // Guards the test's own setup: with an empty WAL the checks below would not exercise
        // reading it.
        Assert.True(new FileInfo(SavePath + "-wal").Length > 0);
        // Filled after the copies are in place, which leaves no room to create the missing -shm.
        var free = FillDisk();

        var store = Open();
        try
        {
            Assert.NotNull(store.NotSaving);
            Assert.Equal((2600, 1), (store.GetInt("money"), store.GetInt("Level2")));   // the newest values, not the main file's
            store.AddInt("money", -400);

            free();
            Assert.True(store.RetryUnsaved());
        }
        finally { store.Dispose(); }
        using var reopened = Open();
        // 2600 from the WAL less the 400 spent while the disk was full gives 2200.
        Assert.Equal((2200, 1), (reopened.GetInt("money"), reopened.GetInt("Level2")));
    }

    // ---------------------------------------------------------------- fault makers

    static bool CanMount => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>Puts the save folder on its own 1 MB tmpfs; false when this machine can't.</summary>
    bool MountTmpfs()
    {
        // The path is recorded only after the mount succeeds, so a false result leaves nothing to
        // unmount and the caller can go on in the ordinary folder.
        if (!CanMount || !Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", _dir)) return false;
        _mounts.Push(_dir);
        return true;
    }

    /// <summary>Fills the folder's disk to the last byte; the returned action frees it again.</summary>
    Action FillDisk()
    {
        string filler = Path.Combine(_dir, "filler");
        // With no buffer, each write goes straight to the file, so a full disk shows up in the
        // loop and not later when the stream is closed.
        using (var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            // Blocks, then bytes: a partly used last page would otherwise leave room for a small write.
            foreach (int size in new[] { 4096, 1 })
            {
                var block = new byte[size];
                // Only the IOException of a full disk ends this loop. Call FillDisk only after
                // MountTmpfs has returned true; on an ordinary folder it would fill the machine's
                // own disk.
                try { while (true) { f.Write(block); f.Flush(); } }
                catch (IOException) { }
            }
        }
        return () => File.Delete(filler);
    }

    /// <summary>Makes a file or folder refuse writes (even to root, by a read-only bind mount); the returned action undoes it.</summary>
    Action ReadOnly(string path)
    {
        // Binding the path onto itself makes it a mount of its own, so the remount below turns
        // just this path read-only and not the whole file system around it.
        if (CanMount && Run("mount", "--bind", path, path))
        {
            // Recorded before the remount is checked, so Dispose removes the bind even when that
            // assertion fails.
            _mounts.Push(path);
            Assert.True(Run("mount", "-o", "remount,ro,bind", path), "remount read-only failed");
            // Lazily: the store still holds the read-only file open, as a running game would.
            return () => Run("umount", "-l", _mounts.Pop());
        }
        // Reached when mounting is not possible or the bind failed; from here on the fault rests
        // on file modes alone.
        Skip.IfRoot();
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("file modes are Unix's");
        var mode = File.GetUnixFileMode(path);
        // Clears the write bit for owner, group and others, so 0644 becomes 0444 and 0755 becomes
        // 0555; the undo action sets the remembered mode again.
        File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return () => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode); };
    }

    /// <summary>
    /// Gives back the owner's write bit on the folder and the files directly in it, which is what
    /// Dispose needs after a test that never ran its undo action.
    /// </summary>
    static void MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.UserWrite);
        foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, File.GetUnixFileMode(f) | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// True only when the command ran and exited with 0. A command that can't be started, for
    /// instance because it isn't installed, gives false as well, so callers can fall back to
    /// another kind of fault.
    /// </summary>
    static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    static class Skip
    {
        // Root ignores file modes: without mounts there is no honest read-only fault to make.
        public static void IfRoot()
        {
            if (Environment.IsPrivilegedProcess) throw new InvalidOperationException("root without mount rights: no way to make a read-only fault here");
        }
    }
}

/// <summary>
/// JSON has no number for NaN or the infinities, so the report must carry them as the strings "NaN"
/// and "-Infinity", while an int stays an exact number up to 2147483647.
/// </summary>
public class ReportTests
{
    [Fact]
    public void The_report_writes_every_value_the_store_holds_even_a_NaN()
    {
        var e = TestEngine.Start(_ => { });
        e.Prefs.SetFloat("olum", float.NaN);
        e.Prefs.SetFloat("far", float.NegativeInfinity);
        e.Prefs.SetInt("money", int.MaxValue);
        string file = Path.Combine(Path.GetTempPath(), $"pedal-peak-report-{Guid.NewGuid():N}.json");
        try
        {
            var options = Options.Parse(["--report", file]);
            GameHost.WriteReport(options, e, e.Prefs);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var prefs = json.RootElement.GetProperty("prefs");
            Assert.Equal("NaN", prefs.GetProperty("olum").GetString());
            Assert.Equal("-Infinity", prefs.GetProperty("far").GetString());
            Assert.Equal(int.MaxValue, prefs.GetProperty("money").GetInt32());
        }
        finally { File.Delete(file); }
    }
}

/// <summary>
/// Drives the notice with a real store and stepped frames, so the retry is triggered by game time
/// and the test never waits on a clock.
/// </summary>
public class SaveNoticeTests
{
    [Fact]
    public void The_banner_shows_while_the_disk_refuses_and_goes_once_a_retry_gets_through()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pedal-peak-notice-" + Guid.NewGuid().ToString("N"));
        var prefs = PreferenceStore.Open(dir, _ => { });
        try
        {
            var engine = Platform.Core.Engine.Create(new Platform.Core.SceneList().Add(0, () => new TestEngine.LambdaScene("s", _ => { })), prefs, TestEngine.Machine);
            var notice = SaveNotice.Create(engine);
            engine.ActivateNow(0);
            engine.Step();
            Assert.False(notice.Banner!.ActiveSelf);

            bool full = true;
            // The hook reads the captured variable at each call, so setting full to false later
            // ends the fault without touching the store.
            prefs.FailWrites = () => full;
            prefs.SetInt("money", 10);
            engine.Frames(2);
            Assert.True(notice.Banner.ActiveSelf);             // kept across the load, shown in every scene

            full = false;
            // Turns the retry interval into frames at 60 a second, with two to spare: an interval
            // of 5 would mean 302 frames.
            engine.Frames((int)(notice.RetryEvery * 60) + 2);  // the next retry writes what was refused
            Assert.False(notice.Banner.ActiveSelf);
            Assert.False(prefs.HasUnsavedChanges);
        }
        finally { prefs.Dispose(); }
        try
        {
            // Opened after the first store is disposed, so the 10 must have reached the disk
            // through the notice's retry or the close.
            using var reopened = PreferenceStore.Open(dir, _ => { });
            Assert.Equal(10, reopened.GetInt("money"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
