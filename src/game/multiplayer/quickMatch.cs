using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>Tap target of the multiplayer menu: plays its click, then calls <see cref="CokOyuncuBaglanti.EsBul"/>.</summary>
public sealed class quickMatch : Component
{
    public CokOyuncuBaglanti? CokOyuncu;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        CokOyuncu?.EsBul();
    }
}
