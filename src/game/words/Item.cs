namespace PedalPeak.Words;

/// <summary>One language's texts from the label file; a text whose element is missing stays empty.</summary>
public sealed class Item
{
    public string name = "";
    public string singleplayer = "";
    public string stamina = "";
    public string checkpoint = "";
    public string multiplayer = "";
    public string quality = "";
    public string language = "";
    public string sound = "";
    public string onn = "";
    public string off = "";
    public string music = "";
    public string vibration = "";
    public string buy = "";
    public string diffuculty = "";
    public string watchvideo = "";
    public string tilt = "";
    public string low = "";
    public string normal = "";
    public string high = "";
    public string button = "";
    public string quit = "";
    public string youwin = "";
    public string youlose = "";
    public string settings = "";
    public string control = "";
    public string shop = "";
    public string ok = "";
    public string restart = "";
    public string kisavideo = "";
    public string hizlioyun = "";
    public string arkadasoyun = "";
    public string gelendavet = "";

    /// <summary>Name of the joystick control scheme (the menu lists all three schemes).</summary>
    public string joystick = "";

    /// <summary>
    /// The game's further words (the bike park, the shop's names, hints...), from the record's "words" element:
    /// one child element per word, named by its key. Shown through <see cref="GameWords"/>.
    /// </summary>
    public Dictionary<string, string> words = new(StringComparer.Ordinal);
}
