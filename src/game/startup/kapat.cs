using PedalPeak.Platform.Core;

namespace PedalPeak.Startup;

/// <summary>Closes a panel and its box.</summary>
public sealed class kapat : Component
{
    public Transform? Panel;
    public Transform? box;

    public void Kapa()
    {
        Panel?.Object.SetActive(false);
        box?.Object.SetActive(false);
    }
}
