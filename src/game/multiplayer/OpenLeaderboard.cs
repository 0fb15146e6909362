using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>Tap target of the menu that opens the leaderboard screen.</summary>
public sealed class OpenLeaderboard : Component
{
    public CokOyuncuBaglanti? CokOyuncu;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        CokOyuncu?.SkorTahtasınıGöster();
    }
}
