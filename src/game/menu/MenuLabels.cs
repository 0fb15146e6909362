using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>
/// The menu's translatable 3D texts, named like the label fields they show. The set builds them in the game's
/// default language; the label loader rewrites them. Words the set has no place for yet live on hidden objects
/// under "spareLabels", so every label still has an object. Fields ending in 2 repeat a word in a second place
/// (the second buy button, the stall's sign, the settings and two-player boards' titles).
/// </summary>
public sealed class MenuLabels
{
    public TextMesh? singleplayer, stamina, checkpoint, multiplayer, multiplayer2, quality, language, sound, onn, onn2, off, off2,
        music, vibration, buy, buy2, diffuculty, watchvideo, tilt, low, normal, high, button, quit, youwin, youlose,
        settings, settings2, control, exit, shop, shop2, hizlioyun, arkadasoyun, gelendavet;

    /// <summary>Hidden holder for words without a place in the set.</summary>
    public SceneObject? Spare;

    /// <summary>A hidden label under <see cref="Spare"/>.</summary>
    public TextMesh SpareLabel(string name, string text)
    {
        var o = Spare!.Scene.CreateObject(name, Spare.Transform);
        return o.Add(new TextMesh { Text = text, CharacterSize = 0.2f });
    }
}
