namespace PedalPeak.Saved;

/// <summary>Names of the saved values; one place so every component spells them the same. A leaf: it imports nothing, so
/// any feature may name it without joining another feature's dependencies.</summary>
public static class PrefKeys
{
    public const string FirstLaunchDone = "ilkBas";
    public const string Money = "money";
    public const string Slow = "Slow";
    public const string Drinks = "icecek";
    public const string Check = "check";
    public const string Fall = "olum";
    public const string NoContinueOffer = "Reklam";
    public const string Language = "dil";
    public const string Control = "kontrol";
    public const string ChooserAnswered = "isCanShow";
    public const string Quality = "quality";
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Vibration = "vib";
    public const string SelectedColour = "secilenRenk";
    public const string SelectedRider = "acilanAdam";
    public const string Agreement = "1001";

    public static string Level(int n) => "Level" + n;
    public static string Colour(int n) => "bisikletRenk" + n;
    public static string Rider(int n) => "adam" + n;
}
