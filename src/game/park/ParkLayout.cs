using System.Numerics;

namespace PedalPeak.Park;

/// <summary>A place on the park's ground (x, z in metres from its centre) with a heading in degrees (0 looks along +Z).</summary>
public readonly record struct ParkSpot(float X, float Z, float Yaw = 0);

/// <summary>A wedge or hump: where it stands, which way it faces, how long, wide and high it is (metres).</summary>
public readonly record struct ParkRamp(ParkSpot At, float Length, float Width, float Height);

/// <summary>
/// The bike park, as data: a loop of road, the jumps and humps inside it, a slalom of cones, a pond, trees, a
/// fence all round, and where each ride waits. <see cref="ParkGenerator"/> makes the ground and props from it.
/// </summary>
public sealed record ParkLayout(
    int Seed,
    Vector2[] Loop,
    ParkRamp[] Ramps,
    ParkRamp[] Bumps,
    ParkSpot SlalomStart, int Cones, float ConeSpacing, float ConeOffset,
    ParkSpot Pond, float PondRadius,
    ParkSpot[] Trees,
    Vector2 FenceHalfSize,
    ParkSpot RaceBike, ParkSpot SecondBike, ParkSpot JointBike, ParkSpot Cart)
{
    /// <summary>The one park: a rounded 90 × 60 m loop, jumps down the middle, the slalom along the west side.</summary>
    public static readonly ParkLayout Default = new(
        Seed: 23001,
        Loop: new Vector2[] { new(-30, -36), new(0, -40), new(30, -36), new(40, -10), new(40, 20), new(30, 44), new(0, 48), new(-30, 44), new(-40, 20), new(-40, -10) },
        //             where (x, z, heading)        length width height
        Ramps: new ParkRamp[] { new(new(8, -16, 0), 5f, 3f, 0.6f), new(new(8, 14, 0), 6f, 3f, 1.0f) },
        Bumps: new ParkRamp[] { new(new(8, -4, 0), 3f, 3.5f, 0.25f), new(new(8, 3, 0), 3f, 3.5f, 0.25f), new(new(8, 28, 0), 4f, 3.5f, 0.35f) },
        SlalomStart: new(-18, -20, 0), Cones: 8, ConeSpacing: 5f, ConeOffset: 1.2f,
        Pond: new(-12, 30), PondRadius: 6f,
        Trees: new ParkSpot[]
        {
            new(-24, -6), new(-2, -26), new(20, -24), new(24, 2), new(22, 32), new(-26, 14), new(-4, 38), new(16, 40),
            new(-52, -44), new(-58, 0), new(-54, 40), new(54, -40), new(58, 4), new(52, 48), new(0, -56), new(-20, 62), new(24, 60),
        },
        FenceHalfSize: new(62, 70),
        RaceBike: new(-40, 0, 0),
        SecondBike: new(40, 0, 180),
        JointBike: new(0, -12, 0),
        Cart: new(-5, -4, 0));
}
