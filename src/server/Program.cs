using PedalPeak.Server.Hosting;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
await using var server = await ServiceHost.StartAsync(options);
Console.WriteLine($"game service on {server.BaseUrl} (HTTP) and UDP port {server.Port}, store: {(server.Store.IsPostgres ? "PostgreSQL" : "SQLite in " + Path.GetFullPath(options.DataDir))}");
await server.WaitForShutdownAsync();
return 0;
