/*
 * Sets up a temporary folder with a real save, some bad input files and several other names for
 * the save, then puts command lines through the parser and the file check. xunit makes a new
 * instance for each row, so the constructor and Dispose surround every row. A refused line is also
 * given to GameHost.Run, to see the exit code and an unchanged save; an accepted one stops after
 * the check, so no game is started.
 */
using System.Diagnostics;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Tests.Saves;

/// <summary>Command lines that would hang the game or overwrite a save are refused with one line and exit code 2.</summary>
public sealed class OptionRefusalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pedal-peak-options-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(_dir, "data");

    public OptionRefusalTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(_dir, "ok.txt"), "10 tap play\n");
        File.WriteAllBytes(Path.Combine(_dir, "big.txt"), new byte[OptionChecks.MaxInputBytes + 1]);
        // Opening a pipe to read blocks until a writer comes, and none does here, so the check has
        // to tell by the file's type.
        Run("mkfifo", Path.Combine(_dir, "fifo"));
        // A symbolic link may point at a file that isn't there yet; the hard link further down
        // needs the save to exist, so it comes after the store has written and closed it.
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-save"), Path.Combine(Data, PreferenceStore.FileName));
        using (var s = PreferenceStore.Open(Data, _ => { })) s.SetInt("money", 77);
        Run("ln", Path.Combine(Data, PreferenceStore.FileName), Path.Combine(_dir, "hard-link.json"));
        // A second name for the whole folder: a bind mount (root only; the row says so when it can't be made).
        Directory.CreateDirectory(Alias);
        _bound = OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess && Run("mount", "--bind", Data, Alias);
    }

    string Alias => Path.Combine(_dir, "alias");
    readonly bool _bound;

    public void Dispose()
    {
        // The mount has to go before the recursive delete, which would otherwise walk into the
        // data folder through its second name.
        if (_bound) Run("umount", "-l", Alias);
        Directory.Delete(_dir, recursive: true);
    }

    // {dir} is the test folder, {data} the data folder.
    [Theory]
    [InlineData("--data-dir|", "--data-dir wants a folder")]
    [InlineData("--data-dir|   ", "--data-dir wants a folder")]
    [InlineData("--input|{dir}/fifo", "is not a regular file")]
    [InlineData("--input|/dev/zero", "is not a regular file")]
    [InlineData("--input|{dir}", "is a folder")]
    [InlineData("--input|{dir}/missing.txt", "does not exist")]
    [InlineData("--input|{dir}/big.txt", "larger than 16 MB")]
    [InlineData("--report|{data}/save.db", "would overwrite the save")]
    [InlineData("--report|{data}/save.db-wal", "would overwrite the save")]
    [InlineData("--report|{data}/../data/pedal-peak.log", "would overwrite the save")]
    [InlineData("--report|{dir}/link-to-save", "would overwrite the save")]
    [InlineData("--report|{dir}/hard-link.json", "would overwrite the save")]
    [InlineData("--report|{alias}/save.db", "would overwrite the save")]
    [InlineData("--screenshot|{alias}/pedal-peak.log@5", "would overwrite the save")]
    [InlineData("--report|{alias}/save.db-journal", "would overwrite the save")]   // not there yet: the folder is ours
    [InlineData("--screenshot|{data}/save.db@5", "would overwrite the save")]
    [InlineData("--input|{dir}/ok.txt|--report|{dir}/report.json", null)]
    [InlineData("--report|{data}/report.json", null)]   // a file of its own in the data folder is fine
    public void RefusedWithOneLine(string line, string? expected)
    {
        if (line.Contains("{alias}") && !_bound)
        {
            Console.WriteLine($"skipped {line}: a bind mount needs root on Linux");
            return;
        }
        // Split keeps empty parts, so "--data-dir|" becomes the option followed by an empty
        // argument, which is the case under test.
        var args = line.Split('|').Select(a => a.Replace("{dir}", _dir).Replace("{data}", Data).Replace("{alias}", Alias)).ToList();
        // Rows about --data-dir bring their own; the others get the test's folder, which keeps
        // them off the player's real save.
        if (!args.Contains("--data-dir")) args.AddRange(["--data-dir", Data]);
        args.Add("--headless");

        string? refusal;
        try
        {
            var options = Options.Parse(args);
            // A refusal comes in two ways: Parse throws with the text, or CheckFiles returns it,
            // with null for an accepted line.
            refusal = GameHost.CheckFiles(options, DataFolder.Resolve(options.DataDir), out _);
        }
        catch (ArgumentException e) { refusal = e.Message; }

        if (expected is null) { Assert.Null(refusal); return; }
        Assert.NotNull(refusal);
        Assert.Contains(expected, refusal);
        Assert.DoesNotContain('\n', refusal);

        // The real host: exit code 2 before anything is opened, and the save is as it was.
        var before = File.ReadAllBytes(Path.Combine(Data, PreferenceStore.FileName));
        // No scenes are needed: the run has to end in the check, before a scene is asked for.
        var game = new GameDefinition { Title = "Pedal Peak", Scenes = new Platform.Core.SceneList() };
        Assert.Equal(2, GameHost.Run(args.ToArray(), game));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Data, PreferenceStore.FileName)));
    }

    static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
