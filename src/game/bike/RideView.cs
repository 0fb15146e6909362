namespace PedalPeak.Bike;

/// <summary>Where the riding camera rides, in the order the camera key steps through them.</summary>
public enum RideView { Chase, Close, Handlebar }
