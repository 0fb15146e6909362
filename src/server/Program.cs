using PedalPeak.Server.Hosting;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
RunningServer server;
try { server = await ServiceHost.StartAsync(options); }
catch (Exception e) when (e is IOException or System.Data.Common.DbException or System.Net.Sockets.SocketException
    or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException or ArgumentException)
{
    // One line that says what to fix: a port in use, a database that doesn't answer, a certificate that won't load.
    Console.Error.WriteLine("the game service could not start: " + e.Message);
    return 1;
}
await using var running = server;
Console.WriteLine($"game service on {server.BaseUrl} (HTTP) and UDP port {server.Port}, store: {(server.Store.IsPostgres ? "PostgreSQL" : "SQLite in " + Path.GetFullPath(options.DataDir))}");
// A line a minute for the operator: who is here and what the matchmaker is doing.
using var status = options.Quiet ? null : new Timer(_ =>
{
    var s = server.Matchmaker.Stats;
    Console.WriteLine($"{DateTime.UtcNow:HH:mm} {s.Connected} games connected, {s.Queued} waiting for a quick match, {s.Rooms} rooms; {s.Matches} matches, {s.Relayed} messages relayed since start");
}, null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
await server.WaitForShutdownAsync();
return 0;
