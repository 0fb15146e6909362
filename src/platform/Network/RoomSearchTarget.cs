using System.Globalization;
using System.Net;

namespace PedalPeak.Platform.Network;

/// <summary>
/// Where the room search sends its question. Players ask the local network (the LAN broadcast); the
/// environment variable <see cref="EnvironmentVariable"/> or the "roomSearch" setting point it elsewhere,
/// e.g. at 127.0.0.1 for tests and for two games on one machine.
/// </summary>
public static class RoomSearchTarget
{
    public const string EnvironmentVariable = "PEDALPEAK_ROOM_SEARCH";

    /// <summary>The address to ask and where the choice came from (for the log).</summary>
    public readonly record struct Choice(IPEndPoint Target, string Source)
    {
        public bool IsBroadcast => Target.Address.Equals(IPAddress.Broadcast);
        public bool IsLoopback => IPAddress.IsLoopback(Target.Address);
    }

    /// <summary>Resolves from the process environment and the game's setting.</summary>
    public static Choice Resolve(string? setting, int defaultPort) =>
        Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable), setting, defaultPort);

    /// <summary>
    /// The variable wins over the setting, the setting over the broadcast. A variable or a setting that is given
    /// but can't be read falls back to loopback, never to the broadcast: whoever set it did not want the
    /// network asked.
    /// </summary>
    public static Choice Resolve(string? environment, string? setting, int defaultPort)
    {
        if (environment != null)
        {
            if (TryParse(environment, defaultPort, out var fromEnv)) return new Choice(fromEnv, EnvironmentVariable);
            return new Choice(new IPEndPoint(IPAddress.Loopback, defaultPort), $"{EnvironmentVariable} (unreadable '{environment}', loopback used)");
        }
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (TryParse(setting, defaultPort, out var fromSetting)) return new Choice(fromSetting, "setting roomSearch");
            return new Choice(new IPEndPoint(IPAddress.Loopback, defaultPort), $"setting roomSearch (unreadable '{setting}', loopback used)");
        }
        return new Choice(new IPEndPoint(IPAddress.Broadcast, defaultPort), "the local network (broadcast)");
    }

    /// <summary>Reads "ADDRESS", "ADDRESS:PORT" or "[IPv6]:PORT"; host names are not looked up.</summary>
    public static bool TryParse(string text, int defaultPort, out IPEndPoint endPoint)
    {
        endPoint = null!;
        text = text.Trim();
        if (text.Length == 0) return false;
        if (IPAddress.TryParse(text, out var bare))
        {
            endPoint = new IPEndPoint(bare, defaultPort);
            return true;
        }
        if (IPEndPoint.TryParse(text, out var full) && full.Port != 0)
        {
            endPoint = full;
            return true;
        }
        return false;
    }

    /// <summary>Reads "HOST:PORT" typed by a player; "localhost" is loopback, other names are not looked up.</summary>
    public static bool TryParseRoomAddress(string text, out IPEndPoint endPoint)
    {
        endPoint = null!;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon > 0 && string.Equals(text[..colon], "localhost", StringComparison.OrdinalIgnoreCase))
        {
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535) return false;
            endPoint = new IPEndPoint(IPAddress.Loopback, port);
            return true;
        }
        return IPEndPoint.TryParse(text, out endPoint!) && endPoint.Port != 0;
    }
}
