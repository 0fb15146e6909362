using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using PedalPeak.Server.Hosting;

namespace PedalPeak.Tests.Server;

/// <summary>A signed-in test player: what the game keeps in its save.</summary>
public sealed record TestPlayer(string Id, string Secret, string Name)
{
    public string Bearer => Id + "." + Secret;
}

/// <summary>
/// Game service servers for the tests, on loopback: one on SQLite in a temporary folder, and one on the throwaway
/// PostgreSQL that tools/test.sh starts (its connection string in PEDALPEAK_TEST_POSTGRES). Rate limits are off
/// here (every test player comes from one address); the rate-limit test starts its own server.
/// </summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public const string PostgresVariable = "PEDALPEAK_TEST_POSTGRES";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "pedalpeak-service-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, RunningServer> _servers = new();

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>The stores the tests run against: SQLite always, PostgreSQL when the test script gave one.</summary>
    public static TheoryData<string> Stores()
    {
        var d = new TheoryData<string> { "sqlite" };
        if (PostgresConnection != null) d.Add("postgres");
        return d;
    }

    public RunningServer this[string store] => _servers[store];

    public async Task InitializeAsync()
    {
        _servers["sqlite"] = await ServiceHost.StartAsync(Options(o => o.DataDir = _dir));
        if (PostgresConnection is { } pg) _servers["postgres"] = await ServiceHost.StartAsync(Options(o => o.Database = pg));
    }

    public static ServerOptions Options(Action<ServerOptions>? change = null)
    {
        var o = new ServerOptions { Port = 0, RateLimits = false, Quiet = true, MatchSeconds = 2, RelayAfterSeconds = 1 };
        change?.Invoke(o);
        return o;
    }

    public async Task DisposeAsync()
    {
        foreach (var s in _servers.Values) await s.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static HttpClient Client(RunningServer s) => new() { BaseAddress = new Uri(s.BaseUrl), Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>A name no earlier run of the tests has taken (the PostgreSQL cluster may outlive one run).</summary>
    public static string UniqueName(string stem) => stem + Random.Shared.Next(100000, 999999);

    public static async Task<TestPlayer> NewPlayerAsync(HttpClient http, string? name = null)
    {
        var r = await http.PostAsJsonAsync("/api/players", new { name = name ?? UniqueName("R") });
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        var j = await r.Content.ReadFromJsonAsync<JsonElement>();
        return new TestPlayer(j.GetProperty("id").GetString()!, j.GetProperty("secret").GetString()!, j.GetProperty("name").GetString()!);
    }

    public static HttpRequestMessage As(TestPlayer? p, HttpMethod method, string path, object? json = null)
    {
        var m = new HttpRequestMessage(method, path);
        if (p != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Bearer);
        if (json != null) m.Content = JsonContent.Create(json);
        return m;
    }

    public static async Task<(int Status, JsonElement Body)> SendAsync(HttpClient http, HttpRequestMessage m)
    {
        var r = await http.SendAsync(m);
        var text = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }
}

[CollectionDefinition(Name)]
public sealed class ServiceCollection : ICollectionFixture<ServiceFixture>
{
    public const string Name = "game service";
}

public class ServiceStoreSetupTests
{
    [Fact]
    public void The_test_script_gives_the_service_tests_a_real_postgresql()
    {
        if (Environment.GetEnvironmentVariable("PEDALPEAK_TEST_SCRIPT") == "1")
            Assert.True(ServiceFixture.PostgresConnection != null, "tools/test.sh started no PostgreSQL: install Debian's postgresql package");
    }
}
