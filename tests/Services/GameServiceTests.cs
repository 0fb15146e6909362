/*
 * Checks the client when no service can be reached, and how it reads a server address. The offline
 * test signs in against no server, a closed port and a silent one, and polls until the callback
 * has run. It times the call and each poll, since neither may wait for the network.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Services;

/// <summary>The game service client offline: no server, none answering, a bad address.</summary>
public class GameServiceTests
{
    [Fact]
    public void With_no_server_a_closed_port_or_a_silent_one_every_call_says_offline_through_the_poll_and_none_waits()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);   // takes the connection, never answers
        silent.Start();
        int silentPort = ((IPEndPoint)silent.LocalEndpoint).Port;
        int closedPort;
        // Binding to port 0 finds a free port, and disposing the listener leaves it with nobody
        // listening, so a connection there is refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); closedPort = ((IPEndPoint)probe.LocalEndpoint).Port; }

        foreach (var server in new Uri?[] { null, new($"http://127.0.0.1:{closedPort}/"), new($"http://127.0.0.1:{silentPort}/") })
        {
            // The one-second timeout is what ends the silent case, well inside the ten seconds the
            // loop below allows.
            using var service = new GameService(server, new LocalProfile(PreferenceStore.InMemory()), TimeSpan.FromSeconds(1));
            // A configured server starts as Unknown and turns Unreachable only after a failed
            // call, while having none is known from the start.
            Assert.Equal(server == null ? ServiceState.NoServer : ServiceState.Unknown, service.State);
            ServiceResult<ServicePlayer>? got = null;
            var call = Stopwatch.StartNew();
            service.SignIn("Ada", r => got = r);
            // The call itself returns at once; its answer only ever arrives inside Poll.
            Assert.True(call.ElapsedMilliseconds < 500, $"{server}: SignIn took {call.ElapsedMilliseconds} ms");
            Assert.Null(got);
            var clock = Stopwatch.StartNew();
            while (got == null && clock.Elapsed.TotalSeconds < 10)
            {
                var poll = Stopwatch.StartNew();
                service.Poll();
                Assert.True(poll.ElapsedMilliseconds < 200, $"{server}: a poll took {poll.ElapsedMilliseconds} ms");
                Thread.Sleep(10);
            }
            Assert.NotNull(got);
            Assert.False(got!.Value.Ok);
            // Ok alone would not tell a refusal by the service from no contact at all; Reached
            // being false does.
            Assert.False(got.Value.Reached);
            Assert.False(service.SignedIn);
            Assert.Equal(server == null ? ServiceState.NoServer : ServiceState.Unreachable, service.State);
        }
    }

    /// <summary>
    /// Blank text is accepted and means no server. An origin comes back with a trailing slash,
    /// while a path with a query, another scheme, a user name and password or a missing scheme is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("", true, null)]
    [InlineData("  ", true, null)]
    [InlineData("http://127.0.0.1:47830", true, "http://127.0.0.1:47830/")]
    [InlineData("https://pp.example/api?x=1", false, null)]
    [InlineData("ftp://127.0.0.1", false, null)]
    [InlineData("http://user:pw@127.0.0.1/", false, null)]
    [InlineData("127.0.0.1:47830", false, null)]
    public void A_server_address_is_an_http_or_https_origin(string text, bool ok, string? server)
    {
        // The address is null both for blank and for refused text, so only the returned flag tells
        // the two apart.
        Assert.Equal(ok, GameService.TryParseServer(text, out var u));
        Assert.Equal(server, u?.ToString());
    }
}
