namespace PedalPeak.Platform.Animation;

/// <summary>
/// A component beside an <see cref="Animator"/> that places hands, feet and the look target. The animator calls it
/// every time it has posed the body and is about to reach for the goals; goal weights start each pass at 0.
/// </summary>
public interface ILimbGoals
{
    void SetGoals(Animator animator);
}
