using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Scenes;

/// <summary>
/// The menu's words beyond the label fields, on the texts the set built in the default language, found by name:
/// they follow the language button's loader, at the start and on every tap.
/// </summary>
public static class MenuWords
{
    public static GameWords Add(Scene scene, ItemLoader labels, SceneObject canvas)
    {
        var words = scene.CreateObject("gameWords").Add(new GameWords { Labels = labels });
        TextMesh? Mesh(string name, string? child = null)
        {
            var o = scene.Find(name, includeInactive: true);
            return (child == null ? o : o?.Transform.Find(child)?.Object)?.GetComponent<TextMesh>();
        }
        SceneObject? Ui(string path) => canvas.Transform.Find(path)?.Object;

        words.Show("parkTitle", Mesh("bikePark", "text"))
            .Show("parkLine1", Mesh("bikeParkLine"))
            .Show("parkLine2", Mesh("bikeParkLine2"))
            .Show("languageHint", Mesh("languageHint"))
            .Show("menuKeys", Ui("keyHints"))
            .Show("welcome", Ui("welcome/box"))
            .Show("welcomeOk", Ui("welcome/close"))
            .Show("leaderboard", Ui("skorButton"));
        var chooser = SchemeChooserPanel.Name + "/card/";
        words.Show("chooserNote", Ui(chooser + "note"))
            .Show("chooserButtons", Ui(chooser + "chooseButtons/detail"))
            .Show("chooserTilt", Ui(chooser + "chooseTilt/detail"))
            .Show("chooserStick", Ui(chooser + "chooseStick/detail"))
            .Show("chooserKeys", Ui(chooser + "keys"));

        // Lines under the park board and the names in the shop shrink rather than run off their place.
        SetMaxWidth(Mesh("bikeParkLine"), 1.6f);
        SetMaxWidth(Mesh("bikeParkLine2"), 1.6f);
        SetMaxWidth(Mesh("colorName"), 2.2f);
        SetMaxWidth(Mesh("riderName"), 1.4f);

        // The shop's colour and rider names are shown with their state by the captions, which read them here.
        var shop = scene.Find("shopSection", includeInactive: true);
        if (shop != null)
            foreach (var caption in shop.Components.OfType<CarouselCaption>())
                caption.Words = words;
        return words;
    }

    static void SetMaxWidth(TextMesh? text, float metres)
    {
        if (text != null) text.MaxWidth = metres;
    }
}
