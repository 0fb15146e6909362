using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The two-player race's own words (the notice that the other rider left, the banner when they finish), in the
/// language of the race's labels.
/// </summary>
public static class TwoPlayerWords
{
    public static GameWords Add(SceneObject canvas, string peerName, Multiplayer.CokOyuncuBaglanti room)
    {
        var words = canvas.GetComponent<GameWords>() ?? canvas.Add(new GameWords { Labels = canvas.GetComponent<ItemLoader>() });
        room.Words = words;
        SceneObject? Ui(string path) => canvas.Transform.Find(path)?.Object;
        words.Show("duelLeft", Ui("OyuncuAyrildi/card/text"))
            .Show("duelLeftHint", Ui("OyuncuAyrildi/card/hint"))
            .Show("duelMenu", Ui("OyuncuAyrildi/card/menu"))
            .Show("duelRideOn", Ui("OyuncuAyrildi/card/ride"));
        var finished = Ui("RakipBitirdi/text")?.GetComponent<UiText>();
        if (finished != null)
            words.Changed += () => finished.Text = words.Word("duelFinished", "{0} crossed the finish line!",
                peerName.Length > 0 ? peerName : words.Word("duelOther", "The other rider"));
        return words;
    }
}
