using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Controls;

/// <summary>
/// A tappable control-scheme label: white while its scheme is chosen; a tap plays its click, greys the other two
/// labels, whitens itself and stores its scheme. The three labels differ only in the value and field names.
/// </summary>
public abstract class SchemeOption : Component
{
    public static readonly Rgba Chosen = Rgba.White;
    public static readonly Rgba NotChosen = new(128, 128, 128);

    /// <summary>The "kontrol" value this label stands for.</summary>
    protected abstract int Value { get; }
    protected abstract UiText? OtherA { get; }
    protected abstract UiText? OtherB { get; }

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.Control) == Value) SetColor(GetComponent<UiText>(), Chosen);
    }

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        SetColor(OtherA, NotChosen);
        SetColor(OtherB, NotChosen);
        SetColor(GetComponent<UiText>(), Chosen);
        Prefs.SetInt(PrefKeys.Control, Value);
    }

    static void SetColor(UiText? text, Rgba color)
    {
        if (text != null) text.Color = color;
    }
}
