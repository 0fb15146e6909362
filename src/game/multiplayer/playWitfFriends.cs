using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>Tap target of the multiplayer menu: plays its click, then calls <see cref="CokOyuncuBaglanti.PlaywithFriend"/>.</summary>
public sealed class playWitfFriends : Component
{
    public CokOyuncuBaglanti? CokOyuncu;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        CokOyuncu?.PlaywithFriend();
    }
}
