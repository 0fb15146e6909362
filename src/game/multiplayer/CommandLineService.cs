using PedalPeak.Words;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Services;
using PedalPeak.Scenes;

namespace PedalPeak.Multiplayer;

/// <summary>
/// "--server URL" (the game service for this run, over the "server" setting) and "--quick-match" (a quick match
/// through the service from the menu, as "--host" and "--join" open rooms). With a server the game signs in at
/// start, in the background, unless the player signed out.
/// </summary>
public static class CommandLineService
{
    public const string ServerOption = "--server", QuickMatchOption = "--quick-match";

    public static readonly (string Option, string Meaning)[] Help =
    [
        ("--server URL", "the game service for this run (http:// or https://), over the \"server\" setting"),
        ("--quick-match", "start a quick match through the game service from the menu"),
    ];

    public static void Configure(Engine engine, Options options)
    {
        bool given = options.Extra.TryGetValue(ServerOption, out var text);
        if (!given) text = GameContent.Server;
        if (!GameService.TryParseServer(text, out var server))
        {
            if (given) throw new ArgumentException($"{ServerOption} wants an http:// or https:// address, got '{text}'");
            Log.Warn($"the \"server\" setting is not an http:// or https:// address ('{text}'): playing offline");
        }
        var service = GameService.Configure(engine, server);
        // Signed in from the start (the first start makes the account) unless the player signed out.
        if (server != null && !service.SignedOutByPlayer) service.SignIn(engine.Services.Get<LocalProfile>().PlayerName, _ => { });

        if (!options.Extra.ContainsKey(QuickMatchOption)) return;
        if (server == null) throw new ArgumentException($"{QuickMatchOption} needs a game service: give {ServerOption} URL or the \"server\" setting");
        if (options.Extra.ContainsKey(CommandLineRoom.HostOption) || options.Extra.ContainsKey(CommandLineRoom.JoinOption))
            throw new ArgumentException($"{QuickMatchOption} can't be used with {CommandLineRoom.HostOption} or {CommandLineRoom.JoinOption}");
        RoomLink.Ensure(engine).MeetThroughService(null);
        engine.RealTimePace = true;
        if (options.Scene is null or SceneCatalog.TwoPlayer) options.Scene = SceneCatalog.Menu;
    }
}
