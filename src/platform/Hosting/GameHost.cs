using System.Diagnostics;
using System.Text.Json;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Hosting;

/// <summary>What the game hands the host: its scenes, its font and its start-up wiring.</summary>
public sealed class GameDefinition
{
    public required string Title;
    public required SceneList Scenes;
    public int StartScene;
    public string? FontPath;

    /// <summary>Fonts for the characters <see cref="FontPath"/> lacks, in the order they are tried.</summary>
    public string[] FallbackFontPaths = Array.Empty<string>();

    /// <summary>Game options that take a value (e.g. "--level") or none; they land in <see cref="Options.Extra"/>.</summary>
    public string[] ValueOptions = Array.Empty<string>();
    public string[] Flags = Array.Empty<string>();
    /// <summary>Game options whose value may be left out (e.g. "--host [PORT]"); a missing value lands as "".</summary>
    public string[] OptionalValueOptions = Array.Empty<string>();
    /// <summary>The game's own options for --help, as option and meaning.</summary>
    public (string Option, string Meaning)[] ExtraHelp = [];

    /// <summary>The banner shown while progress is not being saved; null for the engine's own wording.</summary>
    public string? SaveNoticeText;

    /// <summary>Reads the game's options that make scenes or pick the first one, before the window opens (the first scene is then prepared while it does).</summary>
    public Action<Engine, Options>? ReadOptions;

    /// <summary>Makes content that no scene waits for yet, on a worker thread from the start (sounds, textures); what a scene then asks for waits for it.</summary>
    public Action<Options>? WarmUp;

    /// <summary>Wires input bindings, services and kept overlay objects once, before the first scene.</summary>
    public Action<Engine, Options>? Configure;
}

/// <summary>Runs the game: parses options, opens saves and the window (or none), loops frames, writes the report.</summary>
public static class GameHost
{
    public static int Run(string[] args, GameDefinition game)
    {
        var timeline = new StartupTimeline();
        Options options;
        try
        {
            options = Options.Parse(args, game.ValueOptions, game.Flags, game.OptionalValueOptions);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{game.Title}: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.Write(Options.HelpText(game.Title, game.ExtraHelp));
            return 0;
        }
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine($"{game.Title}: no display found (DISPLAY is not set); run with --headless for a windowless run.");
            return 2;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        if (CheckFiles(options, dataDir, out var script) is { } refusal)
        {
            Console.Error.WriteLine($"{game.Title}: {refusal}");
            return 2;
        }
        Log.OpenFile(Path.Combine(dataDir, DataFolder.LogFileName));
        Log.Info($"{game.Title} starting; data folder {dataDir}");
        // Content no scene waits for yet (the game's sounds, say) is made on worker threads from now on.
        if (game.WarmUp is { } warm)
            Task.Run(() =>
            {
                try { warm(options); }
                catch (Exception e) { Log.Exception("warming up", e); }
            });
        // While the window opens: the save and the sound device open, the engine is made and the first scene's
        // content is prepared, all on worker threads.
        var setUp = Task.Run(() => SetUp(game, options, dataDir, timeline));

        IDisplay display;
        Backend.Raylib.RaylibDisplay? window = null;
        if (options.Headless) display = new HeadlessDisplay();
        else
        {
            window = new Backend.Raylib.RaylibDisplay(game.Title, options.Width, options.Height, options.Fullscreen, options.Fps,
                game.FontPath == null ? game.FallbackFontPaths : [game.FontPath, .. game.FallbackFontPaths]);
            display = window;
        }
        timeline.DisplayReady = timeline.Now;

        Started started;
        try { started = setUp.GetAwaiter().GetResult(); }
        catch (ArgumentException e)
        {
            display.Dispose();
            Console.Error.WriteLine($"{game.Title}: {e.Message}");
            return 2;
        }
        using var prefs = started.Prefs;
        var (engine, start, first) = (started.Engine, started.Start, started.First);
        int exit = 0;
        try
        {
            if (window != null) window.Attach(engine);
            engine.DrawsFrames = window != null;
            if (script != null)
            {
                engine.UseScript(script);
                window?.UseRealInput(false); // a scripted run replays the same way whatever the mouse does
            }
            SaveNotice.Create(engine, game.SaveNoticeText);
            try { game.Configure?.Invoke(engine, options); }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"{game.Title}: {e.Message}");
                return 2;
            }
            if (engine.RealTimePace && display is HeadlessDisplay headless) headless.Paced = true;
            // Two games racing keep real-time pace and load beside it; any other headless run is the same on every machine.
            engine.FramesWaitForLoads = options.Headless && !engine.RealTimePace;
            var (description, content, prepared) = first.Take();
            timeline.ScenePrepared = prepared;
            engine.ActivateNow(start, description, content);
            timeline.SceneBuilt = timeline.Now;
            _timeline = timeline;

            bool firstFrameLogged = false;
            Action<InputState> poll = display.Poll; // made once: a method group per frame would allocate
            try
            {
                while (!engine.QuitRequested && !display.ShouldClose)
                {
                    if (options.Frames is long max && engine.Clock.FrameCount >= max) break;
                    float dt = engine.Clock.FrameCount == 0 ? 1f / 60 : display.NextFrameDelta();
                    engine.BeginFrame(dt, poll);
                    display.Draw(engine);
                    foreach (var (path, frame) in options.Screenshots)
                        if (frame == engine.Clock.FrameCount)
                        {
                            if (display.Screenshot(Path.GetFullPath(path))) Log.Info($"screenshot of frame {frame} saved to {path}");
                            else Log.Warn($"screenshot {path}: no window to capture");
                        }
                    engine.EndFrame();
                    if (engine.Clock.FrameCount == SteadyFrom)
                    {
                        _steadyBytes = GC.GetAllocatedBytesForCurrentThread();
                        // Live objects only (a full collection, once, and only in runs that write a report).
                        if (options.ReportFile != null) _steadyMemory = (GC.GetTotalMemory(true), Environment.WorkingSet);
                    }
                    if (!firstFrameLogged)
                    {
                        firstFrameLogged = true;
                        timeline.FirstFrame = timeline.Now;
                        Log.Info(timeline.ToString());
                    }
                }
            }
            catch (Exception e)
            {
                Log.Exception("frame loop", e);
                exit = 1;
            }

            // Counted here: what the report itself allocates is no frame's.
            _loopEndBytes = GC.GetAllocatedBytesForCurrentThread();
            if (options.ReportFile != null) WriteReport(options, engine, prefs, window?.Resources);
        }
        finally
        {
            // Scenes let go of what they hold on the display before the window closes.
            engine.Dispose();
            display.Dispose();
        }
        Log.Info("bye");
        Log.CloseFile();
        return exit;
    }

    sealed record Started(PreferenceStore Prefs, Engine Engine, int Start, ScenePreparation First);

    /// <summary>Off the window's thread: the save, the sound device, the engine, the game's options and the first scene's content under way.</summary>
    static Started SetUp(GameDefinition game, Options options, string dataDir, StartupTimeline timeline)
    {
        var audio = options.Headless ? null : Task.Run(Backend.Raylib.RaylibDisplay.CreateAudio);
        var prefs = PreferenceStore.Open(dataDir, Log.Warn, Log.Error);
        timeline.SaveOpen = timeline.Now;
        var engine = Engine.Create(game.Scenes, prefs, null, audio?.GetAwaiter().GetResult());
        engine.Services.Put(new Services.ServiceKey(Path.Combine(DataFolder.ResolveConfig(options.DataDir), Services.ServiceKey.FileName)));
        try
        {
            game.ReadOptions?.Invoke(engine, options);
            int start = options.Scene ?? game.StartScene;
            if (!game.Scenes.Contains(start)) throw new ArgumentException($"there is no scene {start}");
            return new Started(prefs, engine, start, ScenePreparation.Start(engine, start, () => timeline.Now));
        }
        catch
        {
            engine.Dispose();
            prefs.Dispose();
            throw;
        }
    }

    /// <summary>Reads the input script and checks the output files; null when all is fine, else the line to print.</summary>
    internal static string? CheckFiles(Options options, string dataDir, out InputScript? script)
    {
        script = null;
        if (options.InputFile != null)
        {
            if (OptionChecks.ReadInput(options.InputFile, out var text) is { } bad) return bad;
            try { script = InputScript.Parse(text, options.InputFile); }
            catch (FormatException e) { return $"input script: {e.Message}"; }
        }
        if (options.ReportFile != null && OptionChecks.RefuseSaveFile("--report", options.ReportFile, dataDir) is { } report) return report;
        foreach (var (path, _) in options.Screenshots)
            if (OptionChecks.RefuseSaveFile("--screenshot", path, dataDir) is { } shot) return shot;
        return null;
    }

    static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>From this frame on a run counts as steady: loading and first-use work are done.</summary>
    const long SteadyFrom = 600;
    static long _steadyBytes = -1, _loopEndBytes = -1;
    static (long Managed, long WorkingSet) _steadyMemory = (-1, -1);
    static StartupTimeline? _timeline;

    public static void WriteReport(Options options, Engine engine, PreferenceStore prefs, Rendering.GpuResources? gpu = null)
    {
        try
        {
            var full = Path.GetFullPath(options.ReportFile!);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = File.Create(full);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("scene", engine.ActiveScene.BuildIndex);
            w.WriteNumber("frames", engine.Clock.FrameCount);
            w.WriteNumber("gameTime", Math.Round(engine.Clock.TimePrecise, 4));
            w.WriteNumber("realTime", Math.Round(engine.Clock.RealTime, 4));
            w.WriteNumber("timeScale", engine.Clock.Scale);
            w.WriteStartObject("prefs");
            foreach (var (key, isFloat, value) in prefs.Entries())
                if (!double.IsFinite(value)) w.WriteString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));   // JSON has no NaN
                else if (isFloat) w.WriteNumber(key, (float)value);
                else w.WriteNumber(key, (int)value);
            w.WriteEndObject();
            if (prefs.NotSaving is { } why) w.WriteString("notSaving", why);
            w.WriteNumber("errors", Log.ErrorCount);
            if (gpu != null)
            {
                // The display's meshes, textures and ground detail on the GPU: held now, and let go at scene switches.
                w.WriteStartObject("gpu");
                w.WriteNumber("held", gpu.Count);
                w.WriteNumber("released", gpu.Released);
                w.WriteEndObject();
            }
            if (_timeline != null)
            {
                // Milliseconds from the process's start: how long each step of start-up took to be done.
                w.WriteStartObject("startupMs");
                foreach (var (name, ms) in _timeline.Steps)
                    if (double.IsFinite(ms)) w.WriteNumber(name, Math.Round(ms, 1));
                w.WriteEndObject();
            }
            long steadyFrames = engine.Clock.FrameCount - SteadyFrom;
            if (_steadyBytes >= 0 && steadyFrames > 0)
                w.WriteNumber("bytesPerFrame", Math.Round(((_loopEndBytes >= 0 ? _loopEndBytes : GC.GetAllocatedBytesForCurrentThread()) - _steadyBytes) / (double)steadyFrames, 1));
            // Memory once steady and at the end, in MB: a long run that grows is leaking.
            w.WriteStartObject("memoryMB");
            if (_steadyMemory.Managed >= 0)
            {
                w.WriteNumber("steadyManaged", Math.Round(_steadyMemory.Managed / 1048576.0, 1));
                w.WriteNumber("steadyWorkingSet", Math.Round(_steadyMemory.WorkingSet / 1048576.0, 1));
            }
            w.WriteNumber("managed", Math.Round(GC.GetTotalMemory(true) / 1048576.0, 1));
            // What the collector holds from the system (live objects, free space it keeps, its bookkeeping):
            // the working set less this is native memory, code and mapped files.
            w.WriteNumber("gcCommitted", Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, 1));
            w.WriteNumber("workingSet", Math.Round(Environment.WorkingSet / 1048576.0, 1));
            using (var self = System.Diagnostics.Process.GetCurrentProcess())
                w.WriteNumber("peakWorkingSet", Math.Round(self.PeakWorkingSet64 / 1048576.0, 1));
            w.WriteEndObject();
            w.WriteStartObject("watch");
            foreach (var name in options.Watch)
            {
                var o = engine.ActiveScene.Find(name, true) ?? engine.PersistentScene.Find(name, true);
                if (o == null) { w.WriteNull(name); continue; }
                w.WriteStartObject(name);
                WriteVec(w, "position", o.Transform.Position);
                WriteVec(w, "euler", o.Transform.EulerAngles);
                WriteVec(w, "scale", o.Transform.LocalScale);
                w.WriteBoolean("active", o.ActiveInHierarchy);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        catch (Exception e)
        {
            // The report is for tests and tools: whatever goes wrong with it, the game still ends cleanly.
            Log.Error($"report {options.ReportFile}: {e.Message}");
        }
    }

    static void WriteVec(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4)); w.WriteNumberValue(Math.Round(v.Y, 4)); w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
