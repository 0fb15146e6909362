using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Scenes;
using PedalPeak.Startup;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>The single-player section's way into the bike park: a board with a line on what it is (words "parkTitle", "parkLine1", "parkLine2").</summary>
public static class BikeParkBoard
{
    static readonly Rgba Face = Palette.Go;

    public static SceneObject Add(SceneObject spot, SceneObject loadingScreen)
    {
        var board = spot.Plate("bikePark", Vector3.Zero, new Vector2(1.5f, 0.5f), Face, "自行车公园", 0.26f);
        spot.PlatedText("bikeParkLine", new Vector3(0, -0.45f, -0.05f), "三种车随意骑", 0.14f, new Vector2(1.5f, 0.2f), MenuBuild.Warm);
        spot.PlatedText("bikeParkLine2", new Vector3(0, -0.65f, -0.05f), "不计时", 0.14f, new Vector2(1.5f, 0.2f), MenuBuild.Warm);
        // Loads in the background behind the menu's loading screen, as a course does.
        board.Add(new Basla { Level = SceneCatalog.BikePark - 1, canvas = loadingScreen });
        return board;
    }
}
