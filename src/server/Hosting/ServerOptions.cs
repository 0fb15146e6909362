using System.Globalization;
using System.Net;
using PedalPeak.Service;

namespace PedalPeak.Server.Hosting;

/// <summary>The server's command line. Unknown or malformed options stop the start with a line saying which.</summary>
public sealed class ServerOptions
{
    /// <summary>TCP for HTTP and UDP for matchmaking, the same number. 0 picks a free one (tests).</summary>
    public int Port = MatchWire.DefaultPort;

    /// <summary>UDP elsewhere than <see cref="Port"/>: behind a reverse proxy that takes the HTTP port number (tickets say where).</summary>
    public int? UdpPort;

    /// <summary>UDP on another address than <see cref="Listen"/>: HTTP on loopback behind a proxy, UDP public.</summary>
    public IPAddress? UdpListen;

    /// <summary>Loopback unless told: a public server is a choice its operator makes with --listen.</summary>
    public IPAddress Listen = IPAddress.Loopback;

    public string DataDir = "server-data";

    /// <summary>A PostgreSQL connection string; none means the SQLite file in <see cref="DataDir"/>.</summary>
    public string? Database;

    public bool AllowAutopilot;

    /// <summary>PEM certificate and key for HTTPS served by the server itself.</summary>
    public string? CertFile, KeyFile;

    /// <summary>Behind a reverse proxy on this machine: take the client's address from X-Forwarded-For (loopback proxies only).</summary>
    public bool BehindProxy;

    /// <summary>Off only for load tests, where every simulated player shares one address.</summary>
    public bool RateLimits = true;

    public int MatchSeconds = 60;
    public int RoomSeconds = 600;
    public int RelayAfterSeconds = 4;

    /// <summary>Most UDP connections held at once.</summary>
    public int MaxConnections = 20000;

    public bool Quiet;

    public const string Usage = """
        dotnet run -c Release --project src/server -- [options]
          --port N              HTTP (TCP) and matchmaking (UDP) port, default 47830
          --udp-port N          matchmaking on another UDP port than --port (behind a reverse proxy)
          --udp-listen ADDRESS  matchmaking on another address than --listen (behind a reverse proxy)
          --listen ADDRESS      address to serve on, default 127.0.0.1 (0.0.0.0 or :: for everyone)
          --data DIR            folder for the SQLite database, default ./server-data
          --database CONNSTR    PostgreSQL connection string instead of SQLite
          --cert FILE --key FILE  PEM certificate and private key: serve HTTPS
          --behind-proxy        trust X-Forwarded-For/-Proto from a proxy on this machine
          --allow-autopilot     rank autopilot runs (tests)
          --match-seconds N     quick match gives up after N s, default 60
          --relay-after N       games without a direct path after N s use the relay, default 4
          --no-rate-limits      for load tests only
          --quiet               nothing on the console but start-up failures
        """;

    public static ServerOptions Parse(string[] args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            int Number(int min, int max)
            {
                var v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                    ? n : throw new ArgumentException($"{a} takes a number from {min} to {max}, not \"{v}\"");
            }
            switch (a)
            {
                case "--port": o.Port = Number(0, 65535); break;
                case "--udp-port": o.UdpPort = Number(1, 65535); break;
                case "--udp-listen":
                    var u = Value();
                    o.UdpListen = IPAddress.TryParse(u, out var uip) ? uip : throw new ArgumentException($"--udp-listen takes an IP address, not \"{u}\"");
                    break;
                case "--listen":
                    var l = Value();
                    o.Listen = IPAddress.TryParse(l, out var ip) ? ip : throw new ArgumentException($"--listen takes an IP address, not \"{l}\"");
                    break;
                case "--data": o.DataDir = Value(); break;
                case "--database": o.Database = Value(); break;
                case "--cert": o.CertFile = Value(); break;
                case "--key": o.KeyFile = Value(); break;
                case "--behind-proxy": o.BehindProxy = true; break;
                case "--allow-autopilot": o.AllowAutopilot = true; break;
                case "--match-seconds": o.MatchSeconds = Number(1, 3600); break;
                case "--relay-after": o.RelayAfterSeconds = Number(0, 60); break;
                case "--no-rate-limits": o.RateLimits = false; break;
                case "--quiet": o.Quiet = true; break;
                default: throw new ArgumentException($"unknown option {a}");
            }
        }
        if ((o.CertFile == null) != (o.KeyFile == null)) throw new ArgumentException("--cert and --key go together");
        return o;
    }
}
