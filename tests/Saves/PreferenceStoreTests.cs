/*
 * Tests the save store against real files and a second process, and the rules that pick its
 * folder. Open sends the store's log lines to _log, so silence, or exactly one line, can be
 * checked along with the data. The kill tests start the save probe, read which writes it reported,
 * kill it and open the folder it left behind. The unusable-file tests plant a bad save.db and look
 * for its unchanged copy beside a fresh store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using PedalPeak.Platform.Saves;
using Xunit;

namespace PedalPeak.Tests.Saves;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so each has its own folder and an empty log. The
    /// folder is only named here: the store creates it, or a test that must put files there first.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pedal-peak-saves-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = [];

    string SavePath => Path.Combine(_dir, PreferenceStore.FileName);

    PreferenceStore Open() => PreferenceStore.Open(_dir, _log.Add);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    // ---------------------------------------------------------------- values

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ValuesKeepTheirTypeAndSurviveReopen(bool onDisk)
    {
        // The same checks run on both kinds of store. A using variable couldn't be reassigned at
        // the reopen, so the finally block disposes whichever store is current.
        var store = onDisk ? Open() : PreferenceStore.InMemory();
        try
        {
            store.SetInt("laps", int.MinValue);
            store.SetInt("Laps", int.MaxValue);         // keys are case-sensitive
            store.SetInt("zero", 0);                    // written 0 is a stored key, unlike a missing one
            store.SetFloat("nan", float.NaN);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("signed", 0f);
            store.SetFloat("signed", -0f);              // equal to 0f by ==, but not the same value
            store.SetInt("switch", 3);
            store.SetFloat("switch", 2.5f);             // writing as the other type replaces the entry

            if (onDisk) { store.Dispose(); store = Open(); }

            (string, bool, double)[] sorted =
                [("Laps", false, int.MaxValue), ("laps", false, int.MinValue), ("nan", true, double.NaN),
                 ("signed", true, -0.0), ("switch", true, 2.5), ("tiny", true, float.Epsilon), ("zero", false, 0)];
            // Entries come in ordinal key order, capitals first, as key, is-float flag and value
            // widened to double. Equals takes NaN as equal to itself but also -0 as equal to 0, so
            // the sign gets its own check below.
            Assert.Equal(sorted, store.Entries());
            Assert.Equal(int.MinValue, store.GetInt("laps"));
            Assert.Equal(int.MaxValue, store.GetInt("Laps"));
            Assert.Equal(0f, store.GetFloat("nan"));   // kept as stored, but no game value can be NaN
            Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
            Assert.True(float.IsNegative(store.GetFloat("signed")));
            Assert.Equal(2.5f, store.GetFloat("switch"));

            // Reading as the other type, or a key never written, gives the default.
            Assert.Equal(0f, store.GetFloat("laps"));
            Assert.Equal(0, store.GetInt("switch"));
            Assert.Equal(0, store.GetInt("never"));
            Assert.Equal(0f, store.GetFloat("never"));

            store.DeleteAll();
            store.SetInt("laps", int.MinValue);         // same value as before the delete: must still be written
            if (onDisk) { store.Dispose(); store = Open(); }

            Assert.Equal([("laps", false, (double)int.MinValue)], store.Entries().ToArray());
            Assert.Equal(0, store.GetInt("Laps"));
            // The NaN is reported when read, once; an in-memory store has no log.
            Assert.Equal(onDisk ? 1 : 0, _log.Count);
            Assert.All(_log, l => Assert.Contains("\"nan\"", l));
        }
        finally { store.Dispose(); }
    }

    [Fact]
    public void ABatchThatThrowsChangesNothingAndOneThatEndsIsOneStep()
    {
        using var store = Open();
        store.SetInt("money", 150);
        var written = new List<string>();
        store.Written += written.Add;

        // Inside the batch money drops to 50, a key is added and everything is deleted, then the
        // exception undoes the lot and reaches the caller: one entry, 150, is left.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.AddInt("money", -100);
            store.Batch(() => store.SetInt("icecek", 1));     // nested: joins the outer step
            store.DeleteAll();
            throw new InvalidOperationException("purchase interrupted");
        }));
        Assert.Equal([("money", false, 150.0)], store.Entries().ToArray());
        // An undone step raises no event either, so a listener never acts on a change that was
        // taken back.
        Assert.Empty(written);

        Assert.True(store.Batch(() => { store.AddInt("money", -100); store.AddInt("icecek", 1); }));
        Assert.Equal(["money", "icecek"], written);
        // Closed by hand so the reopen reads what is on disk; the using declaration disposes it
        // once more at the end, so Dispose must bear a second call.
        store.Dispose();
        using var reopened = Open();
        Assert.Equal([("icecek", false, 1.0), ("money", false, 50.0)], reopened.Entries().ToArray());
    }

    /// <summary>
    /// Plain int arithmetic would wrap int.MaxValue - 10 + 450 round to a negative number; here it
    /// stops at int.MaxValue. The long.MinValue row shows that an amount far outside int is clamped
    /// too.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 450L, int.MaxValue)]
    [InlineData(int.MinValue + 10, -450L, int.MinValue)]
    [InlineData(100, long.MinValue, int.MinValue)]
    [InlineData(3000, -100L, 2900)]
    public void CoinArithmeticSaturates(int start, long add, int expected)
    {
        using var store = PreferenceStore.InMemory();
        store.SetInt("money", start);
        Assert.Equal(expected, store.AddInt("money", add));
        Assert.Equal(expected, store.GetInt("money"));
    }

    // ---------------------------------------------------------------- durability

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public async Task EveryWriteReportedBeforeAKillIsOnDisk(int killAfter)
    {
        // Far more than we wait for, so the probe is mid-write when it dies.
        var (reported, stderr) = await RunProbeAndKill((killAfter + 20_000).ToString(CultureInfo.InvariantCulture), killAfter, TimeSpan.Zero);
        // The reader stops at exactly killAfter lines, so fewer means the probe ended by itself,
        // and its error text may say why.
        Assert.True(reported.Count == killAfter, $"probe stopped after {reported.Count} lines: {stderr}");
        Assert.DoesNotContain("log:", stderr);

        using var store = Open();
        foreach (var line in reported)
        {
            // A line reads like "probe.00001 float 1041385765", where the number is the bit
            // pattern of 1/7, so floats are compared exactly and not through rounded text.
            var f = line.Split(' ');
            int value = int.Parse(f[2], CultureInfo.InvariantCulture);
            if (f[1] == "int") Assert.Equal((f[0], value), (f[0], store.GetInt(f[0])));
            else Assert.Equal((f[0], value), (f[0], BitConverter.SingleToInt32Bits(store.GetFloat(f[0]))));
        }
        Assert.Empty(_log);   // the crashed file was recovered, not set aside
    }

    [Fact]
    public async Task AFirstLaunchKilledPartWayLeavesAllOfItOrNone()
    {
        (string, double)[] firstLaunch =
            [("Level1", 1), ("Slow", 3), ("dil", 8), ("ilkBas", 1), ("kontrol", 2), ("money", 3000), ("olum", 0), ("quality", 2)];
        var rng = new Random(13);
        int complete = 0, empty = 0;
        for (int round = 0; round < 10; round++)
        {
            // The probe clears the save and runs the game's first launch in a loop; the kill lands at a random point of it.
            var (reported, stderr) = await RunProbeAndKill("first-launch", rng.Next(1, 20), TimeSpan.FromMilliseconds(rng.NextDouble() * 4));
            Assert.True(reported.Count > 0, $"probe wrote nothing: {stderr}");
            Assert.DoesNotContain("log:", stderr);

            using var store = Open();
            var entries = store.Entries().Select(x => (x.Key, x.Value)).ToArray();
            // Empty is the moment between the probe's clearing and the launch's write. Timing
            // decides which state a round meets, so both are right, but a save with money and no
            // quality would fail the comparison.
            if (entries.Length == 0) empty++;
            else { Assert.Equal(firstLaunch, entries); complete++; }
        }
        Assert.Equal(10, complete + empty);
        Assert.Empty(_log);
    }

    /// <summary>Starts the save probe, reads lines until <paramref name="killAfter"/> of them came, waits, then SIGKILLs it.</summary>
    async Task<(List<string> Reported, string Stderr)> RunProbeAndKill(string mode, int killAfter, TimeSpan extra)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "PedalPeak.SaveProbe.dll");
        Assert.True(File.Exists(probe), $"{probe} missing: Tests.csproj copies it from tests/SaveProbe");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(_dir);
        start.ArgumentList.Add(mode);

        var reported = new List<string>();
        using var p = Process.Start(start)!;
        // Read from the start, side by side with the output: a full error pipe would block the
        // probe while this side waits for its next line.
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            while (reported.Count < killAfter)
            {
                // The wait only keeps a stuck probe from hanging the run.
                string? line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
                if (line is null) break;
                reported.Add(line);
            }
            if (extra > TimeSpan.Zero)
            {
                // A busy wait, since a sleep is too coarse for delays under 4 ms.
                var until = Stopwatch.GetTimestamp() + (long)(extra.TotalSeconds * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            }
        }
        finally
        {
            p.Kill(entireProcessTree: true);   // SIGKILL: no finalisers, no Dispose, no checkpoint
            // The process must be gone, and its file locks with it, before a caller opens the
            // store.
            p.WaitForExit();
        }
        return (reported, await errors);
    }

    internal static string DotnetHost()
    {
        // Tried in order: the host named by the environment, this process if it is dotnet itself,
        // the install folder of the running runtime, and last a bare "dotnet" left to the search
        // path.
        var sdkHost = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(sdkHost) && File.Exists(sdkHost)) return sdkHost;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        // <root>/shared/Microsoft.NETCore.App/<version>/ -> <root>/dotnet
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    // ---------------------------------------------------------------- unusable files

    public static TheoryData<string> UnusableFiles => new(UnusableFileMakers.Keys);

    /// <summary>
    /// Each maker fills the given folder so that it holds a save.db the store can't use. The theory
    /// passes just the keys, plain strings a test runner can show and store, and looks the maker
    /// up.
    /// </summary>
    static readonly Dictionary<string, Action<string>> UnusableFileMakers = new()
    {
        ["garbage bytes"] = dir => File.WriteAllBytes(Path.Combine(dir, "save.db"), Garbage(8192, seed: 1)),
        ["a short text file"] = dir => File.WriteAllText(Path.Combine(dir, "save.db"), "not a save\n"),
        ["another program's database"] = dir => ForeignDatabase(Path.Combine(dir, "save.db")).Dispose(),
        ["another program's database, crashed with a WAL"] = dir =>
        {
            // Copy the files while a writer still holds them, as a crash would leave them.
            string src = Path.Combine(dir, "elsewhere.db");
            // SQLite folds the WAL into the database and removes it when the last connection
            // closes, so both files are copied while this one is open. The pair must share a name,
            // since the WAL is found by adding -wal to it.
            using (ForeignDatabase(src))
            {
                File.Copy(src, Path.Combine(dir, "save.db"));
                File.Copy(src + "-wal", Path.Combine(dir, "save.db-wal"));
            }
            foreach (var f in Directory.GetFiles(dir, "elsewhere.db*")) File.Delete(f);
        },
        ["our file with damaged pages"] = dir =>
        {
            using (var store = PreferenceStore.Open(dir, _ => { }))
                for (int i = 0; i < 400; i++) store.SetInt($"track.{i:D3}.best-lap-milliseconds", i);
            string path = Path.Combine(dir, "save.db");
            var bytes = File.ReadAllBytes(path);
            // The first page holds SQLite's header with the application id, so the file still
            // looks like ours until a later page is read.
            Garbage(bytes.Length - 4096, seed: 2).CopyTo(bytes, 4096);   // keep only the header page
            File.WriteAllBytes(path, bytes);
        },
        ["our file from a newer game version"] = dir =>
        {
            using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "save.db")};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            // The id says the file is ours; the version of 99 is what marks it as too new.
            cmd.CommandText = $"PRAGMA application_id = {PreferenceStore.ApplicationId}; PRAGMA user_version = 99; CREATE TABLE prefs2 (k TEXT);";
            cmd.ExecuteNonQuery();
        },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void UnusableFileIsSetAsideAndTheStoreStartsFresh(string fixture)
    {
        // Twice in a row, so the second set-aside must find its own name instead of replacing the first.
        var kept = new Dictionary<string, byte[]>();
        for (int round = 1; round <= 2; round++)
        {
            Directory.CreateDirectory(_dir);
            UnusableFileMakers[fixture](_dir);
            // Keyed by what follows save.db in the name: "" for the database, "-wal" for its log.
            // Files set aside in round one are left out.
            var original = Directory.GetFiles(_dir, "save.db*")
                .Where(f => !Path.GetFileName(f).Contains(".unreadable-"))
                .ToDictionary(f => Path.GetFileName(f)[PreferenceStore.FileName.Length..], File.ReadAllBytes);
            _log.Clear();

            using (var store = Open())
            {
                string line = Assert.Single(_log);
                Assert.Equal(SavePath, store.FilePath);
                Assert.Empty(store.Entries());
                store.SetInt("round", round);

                // Companions are cut back to their database's name, so "save.db.unreadable-X-wal"
                // counts as "save.db.unreadable-X"; names from round one are dropped, and Single
                // then demands exactly one new name.
                string aside = Directory.GetFiles(_dir, "save.db.unreadable-*")
                    .Select(f => f.EndsWith("-wal") || f.EndsWith("-shm") || f.EndsWith("-journal") ? f[..f.LastIndexOf('-')] : f)
                    .Distinct().Single(f => !kept.ContainsKey(f));
                Assert.Contains(aside, line);
                // Each companion must keep its suffix under the new name, or SQLite could no
                // longer match a WAL with its database.
                foreach (var (suffix, bytes) in original)
                    Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
                kept[aside] = original[""];
            }

            using (var reopened = Open())
                Assert.Equal(round, reopened.GetInt("round"));
            Assert.Single(_log);
            // Clears the way for the next maker, since File.Copy throws when the target exists.
            File.Delete(SavePath);
        }
        foreach (var (aside, bytes) in kept) Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void FolderThatCannotBeCreatedFallsBackToMemory()
    {
        Directory.CreateDirectory(_dir);
        string notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "");

        // A folder can't be made below a plain file, even by root, so opening on disk is sure to
        // fail.
        using var store = PreferenceStore.Open(Path.Combine(notAFolder, "data"), _log.Add);
        Assert.Single(_log);
        Assert.NotNull(store.NotSaving);
        store.SetFloat("volume", 0.5f);
        Assert.Equal(0.5f, store.GetFloat("volume"));
    }

    static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A WAL-mode database with one table and no marker, left open.</summary>
    static SqliteConnection ForeignDatabase(string path)
    {
        var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);";
        cmd.ExecuteNonQuery();
        return db;
    }
}

public class DataFolderTests
{
    /// <summary>
    /// The override wins over everything. XDG_DATA_HOME counts in the Linux rows alone, and only as
    /// an absolute path: relative or empty falls back to the folder under home.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/games/pp", "/xdg", "/games/pp")]
    [InlineData("Linux", null, "/xdg", "/xdg/pedal-peak")]
    [InlineData("Linux", null, "relative/xdg", "/home/p/.local/share/pedal-peak")]
    [InlineData("Linux", null, "", "/home/p/.local/share/pedal-peak")]
    [InlineData("Windows", null, "/xdg", "/appdata/pedal-peak")]
    [InlineData("OSX", null, "/xdg", "/home/p/Library/Application Support/pedal-peak")]
    public void ResolvesOverrideThenPerUserFolder(string os, string? overrideDir, string xdg, string expected)
    {
        // OSPlatform's own names are upper case, so "Linux" is raised to match. Environment and
        // home folder are passed in as well, so the rows don't depend on the machine's own
        // settings.
        string dir = DataFolder.Resolve(overrideDir, OSPlatform.Create(os.ToUpperInvariant()),
            name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p", "/appdata");
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    // The service's key: apart from the save (the config folder), except in a folder given for the run.
    [Theory]
    [InlineData("Linux", "/games/pp", "/xdg", "/games/pp")]
    [InlineData("Linux", null, "/xdg", "/xdg/pedal-peak")]
    [InlineData("Linux", null, "relative/xdg", "/home/p/.config/pedal-peak")]
    [InlineData("Windows", null, "/xdg", "/appdata/pedal-peak")]
    [InlineData("OSX", null, "/xdg", "/home/p/Library/Application Support/pedal-peak")]
    public void KeepsTheServiceKeyInTheConfigFolder(string os, string? overrideDir, string xdg, string expected)
    {
        // XDG_DATA_HOME answers too, so a mix-up would show: the relative row would give
        // /data/pedal-peak instead of the .config folder.
        string dir = DataFolder.ResolveConfig(overrideDir, OSPlatform.Create(os.ToUpperInvariant()),
            name => name == "XDG_CONFIG_HOME" ? xdg : name == "XDG_DATA_HOME" ? "/data" : null, "/home/p", "/appdata");
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }
}
