using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Race;

/// <summary>A button that keeps pulsing between two sizes to draw the eye; tapping it opens a panel.</summary>
public sealed class buyuKucul : Component
{
    public const float Big = 180, Small = 159, Speed = 50;

    /// <summary>Growing (else shrinking).</summary>
    public bool buyu = true;

    /// <summary>Opened by <see cref="Ac"/>.</summary>
    public Transform? Panel;

    /// <summary>Also opened by <see cref="Ac"/>.</summary>
    public Transform? box;

    UiRect? _rect;

    // Runs once before the first frame.
    protected override void BeforeFirstFrame() => _rect = GetComponent<UiRect>();

    // Runs every frame.
    protected override void EveryFrame()
    {
        if (_rect == null) return;
        float target = buyu ? Big : Small;
        _rect.Size = MoveTowards(_rect.Size, new Vector2(target, target), Speed * Clock.Delta);
        if (buyu && _rect.Size.X > Big - 1) buyu = false;
        else if (!buyu && _rect.Size.X < Small + 1) buyu = true;
    }

    public void Ac()
    {
        Panel?.Object.SetActive(true);
        box?.Object.SetActive(true);
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
