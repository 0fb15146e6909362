using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>Marks the multiplayer menu's back target; its button calls <see cref="CokOyuncuBaglanti.BackMulti"/>.</summary>
public sealed class backMulti : Component
{
}
