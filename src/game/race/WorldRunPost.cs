using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Race;

/// <summary>
/// Sends a finished solo race to the world leaderboard of its course: the race clock in milliseconds and the
/// run's ghost, when signed in to a game service. A run the built-in rider rode goes marked as such (the
/// service refuses those unless it was started to take them). The answer shows on the result panel.
/// </summary>
public sealed class WorldRunPost : Component
{
    public GhostRecorder? Recorder;
    public finish? Finish;
    public int Level;

    /// <summary>The result panel's line for the world rank, made on the first post.</summary>
    public UiText? Line;

    bool _wasArmed = true;

    /// <summary>What the last post came to, for the log and tests: "", "posted", or the refusal.</summary>
    public string Outcome { get; private set; } = "";

    protected override void EveryFrame()
    {
        if (Finish == null) return;
        bool armed = Finish.once;
        if (_wasArmed && !armed) Post();
        _wasArmed = armed;
    }

    void Post()
    {
        var service = Engine.Services.Get<GameService>();
        if (!service.SignedIn || Recorder == null || Finish == null) return;
        float time = Finish.Ride?.Timer ?? Finish.Timer;
        var ghost = Recorder.ThisRun(time);
        if (ghost == null) return;
        bool autopilot = false;
        foreach (var o in Scene.AllObjects()) if (o.GetComponent<Controls.Autopilot>() != null) { autopilot = true; break; }
        long ms = (long)Math.Round(time * 1000.0);
        Show("正在发送到在线排行榜...");
        service.PostRun(Level, ms, ghost, autopilot, r =>
        {
            Outcome = r.Ok ? "posted" : r.Error;
            Log.Info(r.Ok ? $"world: run of {ms} ms on level {Level} ranked {r.Value!.Rank}{(r.Value.Best ? " (new best)" : "")}"
                : $"world: run on level {Level} not ranked: {r.Error}");
            // The result panel speaks the race's language, Chinese; a refusal's reason is the service's own.
            Show(r.Ok ? "在线排名：第 " + r.Value!.Rank.ToString(CultureInfo.InvariantCulture) + " 名"
                : r.Reached ? "未计入在线排行榜：" + r.Error : "");
        });
    }

    void Show(string text)
    {
        if (Line == null && Finish?.BitisPanel?.Find("card") is { } card)
            Line = card.Object.Label("worldRank", "", Anchor.Center, new(-380, 90), new(300, 40), 24, new Rgba(40, 90, 160, 255), TextAlign.Left).Get<UiText>();
        if (Line != null && !Line.Object.IsDestroyed) Line.Text = text;
    }
}
