/*
 * Describes the game to the host in one GameDefinition: scenes, fonts, command-line options with
 * their help, and three hooks. ReadOptions takes the choices that must be known before the window
 * opens, WarmUp prepares sounds and textures in parallel, and Configure sets up input, adverts,
 * content, settings and the objects that outlive a scene. The order inside Configure matters,
 * since later steps use or override what earlier ones put in place.
 */
using PedalPeak.Ads;
using PedalPeak.Course;
using PedalPeak.Sound;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Services;
using PedalPeak.Scenes;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak;

/// <summary>Everything the host needs to know about this game.</summary>
public static class GameSetup
{
    /// <summary>
    /// Taken from the program's own folder, not the working directory, so the game finds its
    /// content wherever it is started from.
    /// </summary>
    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// An option is named here and read elsewhere: "--ads", for one, is listed in ValueOptions and
    /// then picked out of options.Extra in Configure. A new option needs both, and a line in
    /// ExtraHelp to be explained.
    /// </summary>
    public static GameDefinition Definition() => new()
    {
        Title = "Pedal Peak",
        Scenes = GameScenes.Create(),
        StartScene = SceneCatalog.Consent,
        FontPath = Path.Combine(ContentDir, "fonts", "GameSans.otf"),
        FallbackFontPaths = [Path.Combine(ContentDir, "fonts", "GameSansArabic.ttf")],
        WarmUp = WarmUp,
        ReadOptions = ReadOptions,
        Configure = Configure,
        SaveNoticeText = "进度未能保存：存档无法写入，可以写入时会自动保存\nProgress is not being saved: the save folder refuses writes; it saves again as soon as it can.",
        ValueOptions = new[] { "--ads", Settings.DesktopPrefs.RenderScaleOption, Scenery.QualityStartup.Option, Words.Languages.Option, Multiplayer.CommandLineRoom.JoinOption, RunChoices.DuelLengthOption, RunChoices.TraceOption, Multiplayer.CommandLineService.ServerOption },
        Flags = new[] { RunChoices.AutopilotOption, Multiplayer.CommandLineService.QuickMatchOption },
        OptionalValueOptions = new[] { Multiplayer.CommandLineRoom.HostOption },
        ExtraHelp =
        [
            ("--ads on|uncapped|instant|off", "adverts as usual, as usual but every card asked for shows (screenshots), rewarded at once without showing (tests, the bot), or none"),
            ("--autopilot", "a built-in rider rides the races"),
            ("--quality 0|1|2", "graphics preset for this run only (low, normal, high); the saved setting is kept"),
            ("--language N", "show language N (1-10, 6 Arabic) at every start this run; the saved one is kept"),
            ("--render-scale F", "draw the 3D view at this share of the window (0.25 to 1) for this run only"),
            .. Multiplayer.CommandLineRoom.Help,
            .. Multiplayer.CommandLineService.Help,
        ],
    };

    /// <summary>From the start, beside the window and the first scene: the sounds and surface textures the scenes take from (the menu's music only on the way to the menu).</summary>
    static void WarmUp(Options options) => Parallel.Invoke(Sounds.MakeAll, RaceSounds.MakeAll,
        () => { if (options.Scene is null or <= SceneCatalog.Menu) _ = MenuMusic.Clip; },
        () => _ = SurfaceTextures.Ground, () => _ = SurfaceTextures.Asphalt, () => _ = SurfaceTextures.Waves);

    /// <summary>Before the window opens: the run's choices that make scenes, and the first scene of a room run.</summary>
    public static void ReadOptions(Engine engine, Options options)
    {
        // The factories in GameScenes ask for RunChoices while building a scene, so the choices
        // are read before the first one is made.
        RunChoices.Read(engine, options.Extra);
        Multiplayer.CommandLineRoom.ReadOptions(options);
    }

    /// <summary>Once per run, before the first scene: input bindings and the objects that live across scenes.</summary>
    public static void Configure(Engine engine, Options options)
    {
        BindInput(engine.Input);
        // Without the option, the service keeps the mode and cap it already has.
        if (options.Extra.TryGetValue("--ads", out var ads))
        {
            // The match is exact, so "On" or an empty value ends in the exception instead of a
            // silent default.
            engine.Ads.Mode = ads switch
            {
                "on" or "uncapped" => AdService.AdMode.On,
                "instant" => AdService.AdMode.Instant,
                "off" => AdService.AdMode.Off,
                _ => throw new ArgumentException($"--ads wants on, uncapped, instant or off, got '{ads}'"),
            };
            // "on" and "uncapped" both give AdMode.On; this flag is what tells them apart, false
            // for "uncapped" and true for the other three.
            engine.Ads.Capped = ads != "uncapped";
        }
        GameContent.Load(ContentDir);
        // Stored settings go in before DesktopPrefs, which also sees this run's options: where
        // both set the same thing, the later call wins.
        Menu.StoredSettings.Apply(engine);
        Settings.DesktopPrefs.Apply(engine, options);
        // Put in the persistent scene so the keys work in every scene; the window's place is
        // remembered only if the run was not given a size.
        engine.PersistentScene.CreateObject("WindowKeys").Add(new Settings.WindowKeys { RememberPlace = !options.SizeGiven });
        // Registered before the advert overlay is made, because the overlay looks these resources
        // up when it first needs its translated words.
        engine.Services.Put<TextResources>(TextResources.Folder(ContentDir)); // the label file "items"
        AdServiceOverlay.Create(engine);
        Scenery.QualityStartup.Configure(engine, options.Extra);
        Words.Languages.Configure(options.Extra);
        Multiplayer.CommandLineRoom.Configure(engine, options);
        Multiplayer.CommandLineService.Configure(engine, options);
    }

    public static void BindInput(InputState input) => Bike.RideActions.BindAxes(input);
}
