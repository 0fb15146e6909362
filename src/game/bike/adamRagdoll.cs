namespace PedalPeak.Bike;

/// <summary>Dresses a rider model (the ragdoll or the animated rider) in the chosen rider's jersey.</summary>
public sealed class adamRagdoll : RiderDress
{
}
