/*
 * Feeds GameContent.ReadSettings and the text readers JSON of the wrong shape, a FIFO and a link
 * to an endless device, and checks what comes back. xUnit makes a new instance for each test case,
 * so the constructor gives every case its own folder and Dispose deletes it with its contents.
 * Make turns the case's string into the file, and calls Run to start mkfifo when a pipe is wanted,
 * so that command must exist on the machine.
 */
using System.Diagnostics;
using PedalPeak.Words;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Content;

/// <summary>Settings and content files that are odd (wrong kinds, wrong roots, FIFOs, devices) fall back to defaults with an error; none stops the game.</summary>
public sealed class ContentReaderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pedal-peak-content-" + Guid.NewGuid().ToString("N"));

    public ContentReaderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // "fifo" and "device" make the file a FIFO or a link to /dev/zero instead of writing the text.
    [Theory]
    [InlineData("""{"company":"A","email":"b@c","roomSearch":"127.0.0.2"}""", "A", "b@c", "127.0.0.2", false)]
    [InlineData("""{"company":123,"email":["x"],"roomSearch":null}""", "", "", "", true)]
    [InlineData("""{"company":"A","roomSearch":5}""", "A", "", GameContent.NotAnAddress, true)]
    [InlineData("""[1,2,3]""", "", "", "", true)]
    [InlineData("""null""", "", "", "", true)]
    [InlineData("""{"company":""", "", "", "", true)]
    [InlineData("fifo", "", "", "", true)]
    [InlineData("device", "", "", "", true)]
    public void Settings_of_every_odd_kind_fall_back_to_defaults_with_a_logged_error(string content, string company, string email, string search, bool error)
    {
        string path = Path.Combine(_dir, "settings.json");
        Make(path, content);
        // The error count is static and shared by the whole process, so the test looks for growth
        // from here and not for a fixed number.
        int errors = Log.ErrorCount;

        var settings = GameContent.ReadSettings(path);

        Assert.Equal(new GameContent.Settings(company, email, search), settings);
        if (error) Assert.True(Log.ErrorCount > errors);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public async Task A_content_text_that_is_not_a_regular_file_reads_as_missing_and_does_not_hang(string kind)
    {
        Make(Path.Combine(_dir, "items.xml"), kind);
        var texts = TextResources.Folder(_dir);
        // Opening a FIFO with no writer blocks, and /dev/zero has no end. The read therefore runs
        // on a pool thread and races a ten-second delay: a hang fails the test instead of stalling
        // the run.
        var read = Task.Run(() => texts.TryLoad("items", out _));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "the read hung");
        Assert.False(await read);
        Assert.False(LanguageFile.Open("Chinese", Path.Combine(_dir, "items.xml"), null, "").Get("play").Length > 0);
    }

    static void Make(string path, string content)
    {
        if (content == "fifo") Run("mkfifo", path);
        else if (content == "device") File.CreateSymbolicLink(path, "/dev/zero");
        else File.WriteAllText(path, content);
    }

    static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The pipe must exist before the caller opens it, so wait for mkfifo to end.
        p.WaitForExit();
    }
}
