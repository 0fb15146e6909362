using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Race;

/// <summary>
/// The race variant of the label loader, on the race canvas itself: the four race texts it translates, found by
/// their buttons' names.
/// </summary>
public static class RaceLabels
{
    public static ItemLoader Add(SceneObject canvas) =>
        canvas.Add(new ItemLoader
        {
            menu = false,
            watchForCheack = Caption(canvas, "ChecktenBasla"), // continue panel: watch a video to go on
            resstart = Caption(canvas, "PlayerRes"),            // pause panel: restart
            kisavideo = Caption(canvas, "watchCoins"),          // result panel's coins offer: a short video
            ok = Caption(canvas, "settings/close"),             // control settings: confirm and close
        });

    /// <summary>The caption of the button at a path under any object of the canvas.</summary>
    static UiText? Caption(SceneObject canvas, string path)
    {
        int slash = path.IndexOf('/');
        var first = canvas.Transform.FindDeep(slash < 0 ? path : path[..slash]);
        var button = slash < 0 ? first : first?.Find(path[(slash + 1)..]);
        return button?.Find("Text")?.Object.GetComponent<UiText>();
    }
}
