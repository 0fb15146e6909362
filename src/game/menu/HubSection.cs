/*
 * Builds the home view's scene objects in code, under parents the caller passes in. Build sets up
 * the signpost: it makes the boards first, then hands their captions to the shared MenuLabels,
 * then attaches each section's component and returns them as Parts. The parked bike and the title
 * arch are separate calls that need nothing from Build, and the class keeps no state between
 * calls.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>The home view's signpost: one board per section, the quit board and the language hint; and the title arch.</summary>
public static class HubSection
{
    /// <summary>
    /// Four sections come back as their components; Exit is the bare board, with its exitt already
    /// attached.
    /// </summary>
    public sealed record Parts(Singleplayerr Single, multiplayerr Multi, settingss Settings, shopp Shop, SceneObject Exit);

    /// <summary>
    /// The section boards stand 0.6 apart, so a height of 0.52 leaves a gap of 0.08; a taller board
    /// needs wider steps in Build.
    /// </summary>
    static readonly Vector2 BoardSize = new(2.5f, 0.52f);
    const float TextSize = 0.32f;

    public static Parts Build(SceneObject hub, MenuLabels labels)
    {
        hub.Drawn("post", new Vector3(0.9f, 0, 0.05f), MenuProps.Post(3.3f));
        var single = hub.Plate("Singleplayerr", new Vector3(-0.3f, 2.85f, 0), BoardSize, Palette.Go, "单人游戏", TextSize);
        var multi = hub.Plate("multiplayerr", new Vector3(-0.15f, 2.25f, 0), BoardSize, Palette.Link, "多人游戏", TextSize);
        var settings = hub.Plate("settingss", new Vector3(-0.3f, 1.65f, 0), BoardSize, Palette.InkSoft, "设置", TextSize);
        var shop = hub.Plate("shopp", new Vector3(-0.15f, 1.05f, 0), BoardSize, Palette.Accent, "商店", TextSize);
        var exit = hub.Plate("exitt", new Vector3(1.95f, 0.55f, 0.1f), new Vector2(1.0f, 0.42f), Rgba.Hex(0xC0392B), "退出", 0.26f);
        exit.Add(new exitt());

        // Must come before the components are made: Singleplayerr copies labels.singleplayer into
        // te at that moment.
        labels.singleplayer = Caption(single);
        labels.multiplayer = Caption(multi);
        labels.settings = Caption(settings);
        labels.shop = Caption(shop);
        labels.exit = Caption(exit);

        var hint = hub.PlatedText("languageHint", new Vector3(-0.3f, 0.55f, 0), "Language · 语言 → 设置", 0.19f, new Vector2(1.9f, 0.3f), MenuBuild.Warm);
        return new Parts(
            single.Add(new Singleplayerr { te = labels.singleplayer }),
            multi.Add(new multiplayerr()),
            settings.Add(new settingss { language = hint.Object }),
            shop.Add(new shopp()),
            exit);
    }

    /// <summary>The player's bike leant beside the signpost, in the paint the shop shows.</summary>
    public static void AddParkedBike(SceneObject hub, Material paint)
    {
        var bike = hub.Child("parkedBike", new Vector3(3.1f, 0, 0.7f));
        bike.Transform.LocalRotation = Rotations.FromEuler(0, -60, 6);
        ShopSection.ShowBike(bike, paint);
    }

    /// <summary>The arch over the road with the game's name.</summary>
    public static void BuildArch(SceneObject arch)
    {
        arch.Drawn("arch", Vector3.Zero, MenuProps.Arch(MenuLayout.ArchSpan, MenuLayout.ArchHeight));
        // Hung from ArchHeight, so the title follows when the arch's height changes.
        arch.Text("title", new Vector3(0, MenuLayout.ArchHeight - 0.55f, -0.14f), "PEDAL PEAK", 0.72f, MenuBuild.Warm);
    }

    /// <summary>
    /// Relies on Plate naming its text child "text"; without that child this throws.
    /// </summary>
    static TextMesh Caption(SceneObject plate) => plate.Transform.Find("text")!.Object.GetComponent<TextMesh>()!;
}
