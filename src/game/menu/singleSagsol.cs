using System.Globalization;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>
/// One arrow of the level carousel. A tap moves to the next or previous level (past the last it lands on the
/// third), shows its picture, number, price, padlock and weather, and keeps the other arrow on the same level.
/// </summary>
public sealed class singleSagsol : Component
{
    /// <summary>Level index past the last that the next arrow lands on.</summary>
    public const int WrapTo = 2;

    public Transform? Diger;
    public Transform? Sİngle;
    public Material[] leveller = Array.Empty<Material>();
    public int[] paralar = Array.Empty<int>();
    public Transform? LevelPara;
    public bool sag;
    public int sayi;
    public TextMesh? pro;
    public SceneObject? Lock;
    public SceneObject? Gunesli;
    public SceneObject? Yagmurlu;
    public SceneObject? Karli;
    public SceneObject? Gace;

    protected override void Tapped() => Step();

    public void Step()
    {
        GetComponent<AudioSource>()?.Play();
        int last = leveller.Length - 1;
        if (sag) sayi = sayi >= last ? WrapTo : sayi + 1;
        else sayi = sayi <= 0 ? last : sayi - 1;
        Show();
        var other = Diger?.Object.GetComponent<singleSagsol>();
        if (other != null) other.sayi = sayi;
    }

    /// <summary>Shows level <see cref="sayi"/>: button, picture, position, lock, price tag and weather.</summary>
    public void Show()
    {
        var button = Sİngle?.Object.GetComponent<Basla>();
        if (button != null) button.Level = sayi + 2;
        var picture = Sİngle?.Object.GetComponent<MeshRenderer>();
        if (picture != null && sayi >= 0 && sayi < leveller.Length) picture.Material = leveller[sayi];
        if (pro != null) pro.Text = (sayi + 1).ToString(CultureInfo.InvariantCulture) + "/" + leveller.Length.ToString(CultureInfo.InvariantCulture);

        int price = sayi >= 0 && sayi < paralar.Length ? paralar[sayi] : 0;
        if (Prefs.GetInt(PrefKeys.Level(sayi + 1)) == 1 || sayi == 0)
        {
            Lock?.SetActive(false);
            LevelPara?.Object.SetActive(false);
        }
        else
        {
            LevelPara?.Object.SetActive(true);
            Lock?.SetActive(true);
            var buy = Lock?.GetComponent<satinAl>();
            if (buy != null) { buy.a = sayi; buy.money = price; }
        }
        if (LevelPara != null && LevelPara.ChildCount > 0)
        {
            var tag = LevelPara.GetChild(0).Object.GetComponent<TextMesh>();
            if (tag != null) tag.Text = price.ToString(CultureInfo.InvariantCulture);
        }

        var weather = Preview(sayi);
        if (weather is int w)
        {
            Gunesli?.SetActive(w == 0);
            Gace?.SetActive(w == 1);
            Yagmurlu?.SetActive(w == 2);
            Karli?.SetActive(w == 3);
        }
    }

    /// <summary>Weather preview of a level index: 0 sunny, 1 night, 2 rain, 3 snow; null above 20 (no change).</summary>
    public static int? Preview(int index) => index switch
    {
        0 or 1 or 11 or 12 or 19 or 20 => 0,
        2 or 7 or 8 or 9 or 14 or 16 or 17 => 1,
        3 or 10 or 13 or 15 => 2,
        4 or 5 or 6 or 18 => 3,
        _ => null,
    };
}
