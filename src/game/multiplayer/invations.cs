using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>Tap target of the multiplayer menu: plays its click, then calls <see cref="CokOyuncuBaglanti.CheckInvitation"/>.</summary>
public sealed class invations : Component
{
    public CokOyuncuBaglanti? CokOyuncu;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        CokOyuncu?.CheckInvitation();
    }
}
