using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Scenery;
using PedalPeak.Settings;
using PedalPeak.Shop;

namespace PedalPeak.Race;

/// <summary>
/// What the menu's choices put into a race scene: the stored sound setting, terrain detail and wind by quality,
/// the bike's paint from the shop, and the crash rumble.
/// </summary>
public static class RaceChoices
{
    public static void Add(Scene scene, BikeRig bike)
    {
        var settings = scene.CreateObject("settings");
        settings.Add(new sess());

        var terrain = scene.Find("Terrain", includeInactive: true);
        if (terrain != null)
        {
            if (terrain.GetComponent<TerrainDetail>() == null) terrain.Add(new TerrainDetail());
            terrain.Add(new terraindetail());
        }
        var wind = scene.CreateObject("wind");
        wind.Add(new windzonee());
        scene.CreateObject("windZone", wind.Transform).Add(new WindZone());

        // The shop's colour: the same start-up as the shop's arrows, on this bike's paint.
        settings.Add(new PisikletSec { col = ShopCatalog.PaintColours(), Para = ShopCatalog.PaintPrices(), mat = BikeFactory.Paint(bike.Root) });
        settings.Add(new CrashRumble { Bike = bike.Bike });
    }
}
