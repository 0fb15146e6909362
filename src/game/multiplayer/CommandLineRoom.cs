using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Network;
using PedalPeak.Scenes;

namespace PedalPeak.Multiplayer;

/// <summary>
/// "--host [PORT]" and "--join HOST:PORT": straight into a two-player room from the command line, for players on
/// networks without broadcast and for tests. Such runs keep real-time pace even headless, so two games race in step.
/// </summary>
public static class CommandLineRoom
{
    public const string HostOption = "--host", JoinOption = "--join";

    public static readonly (string Option, string Meaning)[] Help =
    [
        ("--host [PORT]", "open a two-player room (default port 47820) and wait in the menu for the other rider"),
        ("--join HOST:PORT", "join the two-player room at that address (with --scene 24: the waiting start)"),
        ("--duel-length METRES", "shorten the two-player course (tests)"),
        ("--room-trace FILE", "write each two-player frame's poses and panels to FILE (tests)"),
    ];

    /// <summary>Before the first scene is made: a room run starts in the menu; "--scene 22" or "24" names the race it goes to.</summary>
    public static void ReadOptions(Options options)
    {
        bool host = options.Extra.ContainsKey(HostOption), join = options.Extra.ContainsKey(JoinOption);
        if (!host && !join) return;
        if (host && join) throw new ArgumentException($"{HostOption} and {JoinOption} can't be used together");
        // "--scene 24" races the waiting variant: each countdown starts on the other game's start message.
        _raceScene = options.Scene is SceneCatalog.TwoPlayer or SceneCatalog.WaitingRace ? options.Scene : null;
        if (options.Scene is null or SceneCatalog.TwoPlayer or SceneCatalog.WaitingRace) options.Scene = SceneCatalog.Menu;
    }

    static int? _raceScene;

    public static void Configure(Engine engine, Options options)
    {
        bool host = options.Extra.TryGetValue(HostOption, out var portText);
        bool join = options.Extra.TryGetValue(JoinOption, out var address);
        if (!host && !join) return;

        var link = RoomLink.Ensure(engine);
        if (host)
        {
            int port = RoomSettings.DefaultPort;
            if (portText is { Length: > 0 } && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
                throw new ArgumentException($"{HostOption} wants a port from 1 to 65535, got '{portText}'");
            if (!link.Host(port)) throw new ArgumentException($"{HostOption}: could not open a room on port {port}");
        }
        else
        {
            if (!RoomSearchTarget.TryParseRoomAddress(address!, out var room))
                throw new ArgumentException($"{JoinOption} wants HOST:PORT (an address, or localhost), got '{address}'");
            if (!link.Join(room)) throw new ArgumentException($"{JoinOption}: could not reach {room}");
        }
        engine.RealTimePace = true;
        if (_raceScene is int race) link.RaceScene = race;
    }
}
