/*
 * Adds the label loader to the language button and hands it the texts it rewrites. Most come from
 * the fields of MenuLabels; the rest are looked up once by name, on the board that holds the
 * button and under the canvas.
 */
using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Menu;

/// <summary>
/// The menu variant of the label loader, on the settings board's language button, showing the menu's labels, the
/// board's vibration switches and joystick scheme, and the first-visit scheme chooser's title and two captions.
/// </summary>
public static class MenuLanguage
{
    /// <summary>
    /// Call this after the sections, the settings board and the scheme chooser are built:
    /// references are copied here, so a label assigned to MenuLabels later never reaches this
    /// loader.
    /// </summary>
    public static ItemLoader Add(SceneObject languageButton, MenuLabels l, SceneObject canvas)
    {
        var board = languageButton.Transform.Parent;
        // A missing board, child or text component gives null rather than an exception, so
        // renaming an object quietly leaves its loader field empty.
        TextMesh? OnBoard(string name) => board?.Find(name)?.Object.GetComponent<TextMesh>();
        UiText? OnCanvas(string path) => canvas.Transform.Find(path)?.Object.GetComponent<UiText>();
        // Prefix for paths from the canvas down; the title, for example, is looked up as the
        // panel's name followed by "/card/title".
        var chooser = SchemeChooserPanel.Name + "/card/";
        return languageButton.Add(new ItemLoader
        {
            menu = true,
            singleplayer = l.singleplayer, stamina = l.stamina, checkpoint = l.checkpoint, multiplayer = l.multiplayer,
            quality = l.quality, language = l.language, sound = l.sound,
            onn = l.onn, onn2 = l.onn2, off = l.off, off2 = l.off2, music = l.music, vibration = l.vibration,
            control1 = OnCanvas(chooser + "title"), til1t = OnCanvas(chooser + "chooseTilt/Text"), button1 = OnCanvas(chooser + "chooseButtons/Text"),
            joystick1 = OnCanvas(chooser + "chooseStick/Text"),
            buy = l.buy, diffuculty = l.diffuculty, watchvideo = l.watchvideo, tilt = l.tilt,
            low = l.low, normal = l.normal, high = l.high, button = l.button, quit = l.quit,
            youwin = l.youwin, youlose = l.youlose, settings = l.settings, settings2 = l.settings2,
            control = l.control, exit = l.exit, shop = l.shop,
            hizlioyun = l.hizlioyun, arkadasoyun = l.arkadasoyun, gelendavet = l.gelendavet,
            buy2 = l.buy2, shop2 = l.shop2, multiplayer2 = l.multiplayer2,
            onn3 = OnBoard("vibirationOn"), off3 = OnBoard("vibirationOff"), joystick = OnBoard("joystickScheme"),
        });
    }
}
