using System.Net;
using System.Net.Sockets;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Services;

/// <summary>Looking a player up by name: the real game service's player search on loopback, or the given profiles offline.</summary>
public class FindUserTests
{
    static readonly ServicePlayer[] Local = [new("L1", "Ada"), new("L2", "Bo"), new("L3", "Bo")];

    [Fact]
    public void A_name_is_found_among_the_services_players_when_it_answers_and_among_the_given_ones_when_not()
    {
        using var server = new ServiceServer();
        var ids = new Dictionary<string, string>();
        foreach (var name in new[] { "Ada", "Adam" })
        {
            using var p = server.NewPlayer(name);
            var r = ServiceServer.Await<ServicePlayer>(p, d => p.Service.SignIn(name, d));
            Assert.True(r.Ok, r.Error);
            ids[name] = r.Value!.Id;
        }
        int closed;
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); closed = ((IPEndPoint)probe.LocalEndpoint).Port; }

        var cases = new (Uri? Server, string Name, string? Expected)[]
        {
            (server.Url, "Ada", ids["Ada"]),     // the service's own player, not the local one of that name
            (server.Url, "Adam", ids["Adam"]),
            (server.Url, "ada", null),           // the search ignores case, the name must match exactly
            (server.Url, "Bo", null),            // the service answered: nobody of that name there
            (new Uri($"http://127.0.0.1:{closed}/"), "Bo", "L2"),   // none answering: the first of the given ones
            (new Uri($"http://127.0.0.1:{closed}/"), "Ada", "L1"),
            (null, "Bo", "L2"),
            (null, "Cy", null),
        };
        foreach (var (url, name, expected) in cases)
        {
            using var service = new GameService(url, new LocalProfile(PreferenceStore.InMemory()), TimeSpan.FromSeconds(2));
            bool answered = false;
            ServicePlayer? found = null;
            CokOyuncuBaglanti.FindUser(service, Local, name, p => { found = p; answered = true; });
            // Over the network the answer only ever comes through the poll, never within the call.
            if (url != null) Assert.False(answered, $"{name} answered within the call");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!answered && clock.Elapsed.TotalSeconds < 10) { service.Poll(); Thread.Sleep(2); }
            Assert.True(answered, $"{url} {name}: no answer");
            Assert.Equal(expected, found?.Id);
        }
    }
}
