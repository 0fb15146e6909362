/*
 * Builds the single-player board once, under the section object it is given, and wires its
 * components to one another. The picture comes first, because the padlock's veil, both arrows and
 * the level button refer to it; the padlock, price tag and weather plaques follow, because the
 * arrows take them too. Both arrows share the same picture and price arrays, indexed from 0 for
 * level 1. Two label fields are filled on the way, and the pieces that other menu code needs come
 * back as a record.
 */
using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Sound;
using PedalPeak.Startup;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// The single-player section: the course picture on its stand (the level button), the two arrows, the padlock and
/// price tag of a locked course, the weather plaque, difficulty and the back board. Opens on level 1.
/// </summary>
public static class LevelSection
{
    public sealed record Parts(Basla Button, singleSagsol Next, singleSagsol Previous, satinAl Padlock, SceneObject BikeParkSpot);

    static readonly Vector2 PictureSize = new(3.2f, 1.8f);
    const float PictureBottom = 0.95f;

    public static Parts Build(SceneObject section, MenuLabels labels, SceneObject loadingScreen)
    {
        // The picture's centre is 0.95 + 1.8 / 2 = 1.85 above the section's origin; padlock and
        // arrows use the same height, so they stay level with it.
        float centreY = PictureBottom + PictureSize.Y / 2;
        // Index 0 is read below for the opening picture and price, so the level table must hold at
        // least one solo level.
        var pictures = new Material[LevelTable.SoloLevels];
        var prices = new int[LevelTable.SoloLevels];
        for (int i = 0; i < pictures.Length; i++)
        {
            // Levels count from 1 and the arrays from 0: slot 0 holds level 1, and an arrow's sayi
            // is such a slot.
            var level = LevelTable.Level(i + 1);
            pictures[i] = new Material { Texture = CourseThumbnails.For(level), Unlit = true };
            prices[i] = level.Price;
        }

        var position = section.Text("position", new Vector3(0, 3.2f, 0), "1/" + LevelTable.SoloLevels, 0.36f);

        section.Drawn("stand", new Vector3(0, 0, 0.02f), MenuProps.PictureStand(PictureSize, PictureBottom));
        var picture = section.Drawn("Basla", new Vector3(0, centreY, -0.05f), MenuProps.Picture(PictureSize), pictures[0]);
        // One box serves picture and start board: 2.6 high and centred 0.4 down, it spans 1.7
        // below to 0.9 above the picture's centre, and the board's lower edge is at 1.55 below.
        picture.Add(new Platform.Physics.BoxCollider { Size = new Vector3(PictureSize.X, PictureSize.Y + 0.8f, 0.2f), Center = new Vector3(0, -0.4f, 0), IsTrigger = true });
        picture.Add(new Platform.Audio.AudioSource { Clip = Sounds.Click });
        var start = picture.Drawn("start", new Vector3(0, -PictureSize.Y / 2 - 0.4f, 0), MenuProps.Plate(new Vector2(1.5f, 0.5f), Palette.Go, Palette.Go.Scale(0.6f)));
        start.Text("text", new Vector3(0, 0, -0.07f), "▶", 0.36f);

        // While the course is locked the padlock darkens its picture and covers the start board.
        var padlock = section.Drawn("Lock", new Vector3(0, centreY, -0.35f), MenuProps.Padlock());
        // The scale also enlarges the padlock's children, so their offsets and sizes are divided
        // by 1.4 to come out in section units. The veil thus ends up 3.2 by 1.8, at depth -0.35 +
        // 0.26 = -0.09, just in front of the picture at -0.05.
        padlock.Transform.LocalScale = new Vector3(1.4f);
        padlock.Tappable(new Vector3(0.9f, 0.9f, 0.3f));
        var veil = padlock.Drawn("veil", new Vector3(0, 0, 0.26f) / 1.4f, MenuProps.Picture(PictureSize / 1.4f));
        veil.Add(new DimmedPicture { Source = picture.GetComponent<MeshRenderer>() });
        var cover = new Rgba(24, 28, 36);
        padlock.Drawn("cover", new Vector3(0, -PictureSize.Y / 2 - 0.4f, 0.24f) / 1.4f, MenuProps.Plate(new Vector2(1.6f, 0.6f) / 1.4f, cover, cover));
        // The padlock's sound plays from the section, so hiding the padlock on a purchase does not cut it off.
        var buy = padlock.Add(new satinAl { sagsol = section.Transform, Sound = section.Add(new Platform.Audio.AudioSource { Clip = Sounds.Click }) });
        padlock.SetActive(false);

        var priceTag = section.Child("LevelPara", new Vector3(0.1f, PictureBottom - 0.45f, -0.45f));
        priceTag.Text("price", new Vector3(0.15f, 0, 0), prices[0].ToString(System.Globalization.CultureInfo.InvariantCulture), 0.34f, Palette.Gold, align: -1);
        priceTag.Drawn("coin", new Vector3(-0.15f, 0, 0), MenuProps.Coin(0.17f));
        priceTag.SetActive(false);
        buy.PriceTag = priceTag.Transform;

        var weather = new SceneObject[4];
        string[] names = { "Gunesli", "Gace", "Yagmurlu", "Karli" };
        for (int k = 0; k < 4; k++)
        {
            // The four plaques share one spot, so just one should be active at a time; their order
            // must match the indexes handed to the arrows below.
            weather[k] = section.Drawn(names[k], new Vector3(2.5f, 0.62f, -0.05f), MenuProps.Weather(k));
            weather[k].SetActive(k == 0);
        }

        var next = Arrow(section, "levelNext", true, centreY);
        var previous = Arrow(section, "levelPrev", false, centreY);
        foreach (var arrow in new[] { next, previous })
        {
            // Each arrow gets the same objects and arrays, so either one can redraw the whole
            // board.
            arrow.Sİngle = picture.Transform;
            arrow.leveller = pictures;
            arrow.paralar = prices;
            arrow.LevelPara = priceTag.Transform;
            arrow.pro = position;
            arrow.Lock = padlock;
            arrow.Gunesli = weather[0];
            arrow.Gace = weather[1];
            arrow.Yagmurlu = weather[2];
            arrow.Karli = weather[3];
        }
        // Each arrow has its own sayi, and this link lets it reach the other's. LevelInfo reads
        // only the next arrow's, so that one must also follow steps made with the previous arrow.
        next.Diger = previous.Transform;
        previous.Diger = next.Transform;

        var button = picture.Add(new Basla { Level = 2, Lock = padlock, canvas = loadingScreen, a = 0 });

        labels.diffuculty = section.Text("label_diffuculty", new Vector3(-3.2f, 1.1f, -0.05f), "难度", 0.2f, MenuBuild.Warm, align: -1);
        var stars = section.Text("stars", new Vector3(-3.2f, 0.81f, -0.05f), LevelInfo.StarsOf(LevelTable.Level(1)), 0.26f, Palette.Gold, align: -1);
        labels.checkpoint = section.Text("label_checkpoint", new Vector3(-3.2f, 0.51f, -0.05f), "检查点", 0.2f, MenuBuild.Warm, align: -1);
        var details = section.Text("details", new Vector3(-3.2f, 0.25f, -0.05f), "", 0.2f, align: -1);
        // The details text can start empty: LevelInfo's remembered index is -1, so the arrow's 0
        // counts as a change and fills it on the first frame.
        section.Add(new LevelInfo { Carousel = next, Stars = stars, Details = details });

        section.BackPlate(new Vector3(-2.75f, 3.45f, -0.05f));
        var parkSpot = section.Child("bikeParkSpot", new Vector3(3.9f, 1.6f, 0));
        return new Parts(button, next, previous, buy, parkSpot);
    }

    static singleSagsol Arrow(SceneObject section, string name, bool right, float y)
    {
        // The left arrow mirrors the right one's x and is turned half round by the builder; both
        // start at index 0, matching the picture, price and "1/" text set above.
        var o = section.Arrow(name, new Vector3(right ? 2.35f : -2.35f, y, -0.1f), 0.95f, MenuBuild.Light, right);
        return o.Add(new singleSagsol { sag = right, sayi = 0 });
    }
}
