namespace PedalPeak.Bike;

/// <summary>Dresses the race rider as the rider chosen in the shop.</summary>
public sealed class adamMat : RiderDress
{
}
