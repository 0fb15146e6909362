/*
 * Starts the server program as a separate process and checks what can be seen from outside: its
 * output, its exit code, its files and its HTTP answers. Server builds the start information for
 * both tests. One test reads the address from the first line of output and calls it, the other
 * passes bad options and expects the program to end by itself.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PedalPeak.Tests.Server;

/// <summary>The server as an operator starts it: its own process, options on the command line.</summary>
public class ServerProgramTests
{
    static ProcessStartInfo Server(params string[] args)
    {
        // Redirecting the output requires UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PedalPeak.Server.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    [Fact]
    public async Task The_server_program_says_where_it_serves_and_answers_there()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-serverprocess-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, so the real one is known only from the line
        // the program prints.
        using var p = Process.Start(Server("--port", "0", "--data", dir))!;
        try
        {
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var url = Regex.Match(line ?? "", @"http://127\.0\.0\.1:\d+").Value;
            Assert.False(string.IsNullOrEmpty(url), line);
            using var http = new HttpClient { BaseAddress = new Uri(url) };
            var status = await http.GetFromJsonAsync<JsonElement>("/api/status");
            // HTTP and UDP are served on the same port number.
            Assert.Equal(new Uri(url).Port, status.GetProperty("udpPort").GetInt32());
            Assert.True(File.Exists(Path.Combine(dir, "service.db")));
        }
        finally
        {
            p.Kill();
            // Kill doesn't wait for the process to end, and its files may stay locked until it
            // has, so the folder is deleted only after the exit.
            await p.WaitForExitAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--listen", "somewhere")]
    [InlineData("--cert", "a.pem")]
    [InlineData("--frobnicate")]
    public async Task A_bad_option_stops_the_start_with_a_line_saying_which(params string[] args)
    {
        using var p = Process.Start(Server(args))!;
        // This read ends when the process closes its error stream. A server that started despite
        // the bad option would keep it open and fail here after 30 s.
        var err = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync();
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(args[0], err);
    }
}
