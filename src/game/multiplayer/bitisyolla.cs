using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>The two-player finish trigger: the first collider in makes the local rider's finish message, once.</summary>
public sealed class bitisyolla : Component
{
    public bool once = true;
    public CokOyuncuHareket? cokoyuncu;

    protected override void TriggerEntered(object other)
    {
        if (!once) return;
        cokoyuncu?.BittiYolla();
        once = false;
    }
}
