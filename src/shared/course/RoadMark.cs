using System.Numerics;

namespace PedalPeak.Course;

/// <summary>A place on the road centre with the heading of travel (world Euler y, degrees) and its distance along the road.</summary>
public readonly record struct RoadMark(Vector3 Position, float Yaw, float Distance);
