/*
 * Starts the whole service from parsed options and returns a handle that can stop it. StartAsync
 * opens the store, makes the tickets from a key kept there, binds the matchmaker's UDP port and
 * only then builds and starts the HTTP app, because the app may have to take the port number the
 * matchmaker got. The same store, tickets and matchmaker go to the endpoints as singletons and to
 * RunningServer, which shuts them down in DisposeAsync.
 */
using PedalPeak.Server.Web;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using PedalPeak.Server.Leaderboards;
using PedalPeak.Server.Matchmaking;
using PedalPeak.Server.Players;
using PedalPeak.Server.Store;

namespace PedalPeak.Server.Hosting;

/// <summary>A started server: its port (the same number for HTTP and UDP), its store and its matchmaker.</summary>
public sealed class RunningServer(WebApplication app, ServiceStore store, Matchmaker matchmaker, Tickets tickets, int port, string baseUrl) : IAsyncDisposable
{
    public Tickets Tickets => tickets;
    /// <summary>
    /// The HTTP port. With --udp-port the UDP one is separate, and Matchmaker.Port has it.
    /// </summary>
    public int Port => port;
    public string BaseUrl => baseUrl;
    public ServiceStore Store => store;
    public Matchmaker Matchmaker => matchmaker;
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // HTTP stops first, so requests in flight can finish while the matchmaker and store they
        // use still exist.
        await app.StopAsync();
        await app.DisposeAsync();
        matchmaker.Dispose();
        await store.DisposeAsync();
    }
}

/// <summary>Puts the service together: the store, the matchmaker on UDP and the HTTP API on the same port number.</summary>
public static class ServiceHost
{

    public static async Task<RunningServer> StartAsync(ServerOptions o)
    {
        var store = o.Database != null
            ? await ServiceStore.OpenPostgresAsync(o.Database)
            : await ServiceStore.OpenSqliteAsync(o.DataDir);
        var key = await store.KeyAsync("tickets", () => RandomNumberGenerator.GetBytes(32));
        var tickets = new Tickets(key, TimeProvider.System);
        // A function, because a retry below needs a fresh matchmaker with the same settings and
        // tickets.
        Matchmaker NewMatchmaker() => new(new Matchmaker.Settings
        {
            MatchSeconds = o.MatchSeconds, RoomSeconds = o.RoomSeconds,
            RelayAfterSeconds = o.RelayAfterSeconds, MaxConnections = o.MaxConnections,
        }, tickets);
        var matchmaker = NewMatchmaker();

        // With --port 0 the matchmaker picks a free UDP port and HTTP takes the same number (tried a few times,
        // as the TCP port may be taken when the UDP one is not).
        for (int attempt = 0; ; attempt++)
        {
            int udp = o.UdpPort ?? o.Port;
            var udpAt = o.UdpListen ?? o.Listen;
            if (!matchmaker.Start(udpAt, udp))
                throw new IOException($"UDP port {udp} on {udpAt} is in use");
            // With --port 0 alone, HTTP takes the number UDP was given. With --port 8080
            // --udp-port 9000 it stays 8080.
            int port = o.UdpPort == null ? matchmaker.Port : o.Port;
            try
            {
                var app = Build(o, port, store, tickets, matchmaker);
                await app.StartAsync();
                // Still 0 only for --port 0 together with --udp-port: Kestrel then chose the port,
                // and app.Urls shows it only after the start.
                if (port == 0) port = new Uri(app.Urls.First().Replace("0.0.0.0", "127.0.0.1").Replace("[::]", "[::1]")).Port;
                string host = o.Listen.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{o.Listen}]" : o.Listen.ToString();
                if (o.Listen.Equals(IPAddress.Any)) host = "127.0.0.1";
                if (o.Listen.Equals(IPAddress.IPv6Any)) host = "[::1]";
                string scheme = o.CertFile != null ? "https" : "http";
                return new RunningServer(app, store, matchmaker, tickets, port, $"{scheme}://{host}:{port}");
            }
            catch (IOException) when (o.Port == 0 && o.UdpPort == null && attempt < 5)
            {
                // Disposing frees the UDP port, and the new matchmaker asks for port 0 again.
                // Attempts 0 to 4 get here; a sixth failure goes to the caller, as does the first
                // with a fixed port.
                matchmaker.Dispose();
                matchmaker = NewMatchmaker();
            }
        }
    }

    static WebApplication Build(ServerOptions o, int port, ServiceStore store, Tickets tickets, Matchmaker matchmaker)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.Logging.ClearProviders();
        if (!o.Quiet) builder.Logging.AddSimpleConsole(c => c.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Api.MaxJsonBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxConcurrentConnections = 20000;
            k.AddServerHeader = false;
            k.Listen(o.Listen, port, listen =>
            {
                // ServerOptions.Parse refuses a certificate without a key, so KeyFile is set here
                // too.
                if (o.CertFile != null) listen.UseHttps(X509Certificate2.CreateFromPemFile(o.CertFile, o.KeyFile));
            });
        });
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(tickets);
        builder.Services.AddSingleton(matchmaker);
        builder.Services.AddSingleton(o);
        // Registered even with --no-rate-limits, since UseRateLimiter and the endpoints that name
        // a policy need it; Configure gets the flag.
        builder.Services.AddRateLimiter(r => RateLimits.Configure(r, o.RateLimits));
        if (o.BehindProxy)
            builder.Services.Configure<ForwardedHeadersOptions>(f =>
            {
                f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                // Forwarded headers count only when the connection comes from loopback; from
                // elsewhere they are ignored.
                f.KnownProxies.Clear();
                f.KnownProxies.Add(IPAddress.Loopback);
                f.KnownProxies.Add(IPAddress.IPv6Loopback);
            });

        var app = builder.Build();
        // Must run before the rate limiter, or every client behind the proxy would appear under
        // the proxy's address.
        if (o.BehindProxy) app.UseForwardedHeaders();
        app.UseRateLimiter();
        // Games can learn the matchmaking port here, as it may differ from the HTTP one.
        app.MapGet("/api/status", () => Results.Json(new { ok = true, service = "pedalpeak", udpPort = matchmaker.Port }));
        PlayerEndpoints.Map(app);
        LeaderboardEndpoints.Map(app, o.AllowAutopilot);
        RoomEndpoints.Map(app);
        return app;
    }
}
