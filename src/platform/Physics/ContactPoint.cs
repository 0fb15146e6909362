using System.Numerics;

namespace PedalPeak.Platform.Physics;

/// <summary>Where two colliders touch and how fast they met along the contact normal.</summary>
internal readonly record struct ContactPoint(Vector3 Point, float Speed);
