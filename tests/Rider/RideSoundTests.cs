/*
 * Checks how the ride sounds answer to speed, a lifted front wheel and the hand brake. Build
 * floats a bike body without gravity and wires four looping sources to sesControl; Frame sets the
 * inputs and runs one engine step; the tests then read playing state, volume and pitch off the
 * sources. The fade and restart tests run several frames on one rig, since their results depend on
 * the frames before.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Sound;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Rider;

[Collection(BikeSpeedCollection.Name)]
public class RideSoundTests
{
    /// <summary>A bike body floating at a set speed with its status marker and the ride sounds.</summary>
    sealed class Rig
    {
        public required Engine E;
        public required sesControl Sound;
        public required RigidBody Body;
        public required ZerbikTest Bike;
        public required Transform Status;

        public static Rig Build()
        {
            Rig? rig = null;
            var e = TestEngine.Start(s =>
            {
                var root = s.CreateObject("rigid_bike");
                var body = root.Add(new RigidBody { UseGravity = false });
                var bike = root.Add(new ZerbikTest());
                var status = s.CreateObject("status", root.Transform);
                status.Transform.LocalScale = Vector3.Zero;
                // None of the speeds in the table gives a volume of 0.33, so a row that still
                // reads 0.33 shows that the volume was not touched.
                AudioSource Source(AudioClip clip, bool loop) => root.Add(new AudioSource { Clip = clip, Loop = loop, Volume = 0.33f });
                var sound = root.Add(new sesControl
                {
                    bike = body,
                    test = status.Transform,
                    temasSesi = Source(RaceSounds.Rolling, true),
                    rüzgarSesi = Source(RaceSounds.Wind, true),
                    rüzgarSesi2 = Source(RaceSounds.WindLow, true),
                    zincirSesi = Source(RaceSounds.Chain, true),
                });
                rig = new Rig { E = null!, Sound = sound, Body = body, Bike = bike, Status = status.Transform };
            });
            // The engine is only there once Start returns, while the rig is made inside the scene
            // callback, so E is filled in last.
            rig!.E = e;
            return rig;
        }

        public void Frame(float kmh, float frontInAir = 0, bool handBrake = false)
        {
            Status.LocalScale = Status.LocalScale with { X = frontInAir };
            Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
            Bike.frenActive = handBrake;
            E.Step(1f / 60);
        }
    }

    /// <summary>
    /// Three formulas give the numbers: rolling volume is speed / 80, wind pitch speed / 60 and
    /// chain pitch speed / 130 + 0.8, so 40 km/h makes 0.5, 0.667 and 1.108. Where wind or chain is
    /// silent the pitch stays 1, but the rolling volume follows the speed from 3.9 up even when the
    /// sound is stopped.
    /// </summary>
    [Theory]
    //          km/h    air  brake  → rolling: plays, volume   wind: plays, pitch   chain: plays, pitch
    [InlineData(10f,    0f,  false,    false, 0.125f,           false, 1f,           true, 10 / 130f + 0.8f)]  // rolling stops at exactly 10
    [InlineData(10.1f,  0f,  false,    true,  10.1f / 80,       false, 1f,           true, 10.1f / 130 + 0.8f)]
    [InlineData(40f,    0f,  false,    true,  0.5f,             true,  40 / 60f,     true, 40 / 130f + 0.8f)]  // 0.5 at 40 km/h
    [InlineData(40f,    1f,  false,    false, 0.5f,             true,  40 / 60f,     true, 40 / 130f + 0.8f)]  // front wheel up: no rolling
    [InlineData(3f,     0f,  false,    false, 0.33f,            false, 1f,           false, 1f)]               // at 3 the volume keeps its value
    [InlineData(30f,    0f,  false,    true,  30 / 80f,         false, 1f,           true, 30 / 130f + 0.8f)]  // wind only above 30…
    [InlineData(60f,    0f,  false,    true,  0.75f,            true,  1f,           true, 60 / 130f + 0.8f)]  // …pitch 1 at 60
    [InlineData(26f,    0f,  false,    true,  26 / 80f,         false, 1f,           true, 1f)]                // chain pitch 1 at 26
    [InlineData(26f,    0f,  true,     true,  26 / 80f,         false, 1f,           false, 1f)]               // hand brake: no chain
    [InlineData(4f,     0f,  false,    false, 0.05f,            false, 1f,           true, 4 / 130f + 0.8f)]   // chain from 4
    [InlineData(3.9f,   0f,  false,    false, 3.9f / 80,        false, 1f,           false, 1f)]
    public void Ride_sounds_follow_the_speed(float kmh, float frontInAir, bool handBrake,
        bool rolling, float rollingVolume, bool wind, float windPitch, bool chain, float chainPitch)
    {
        var rig = Rig.Build();
        rig.Frame(kmh, frontInAir, handBrake);
        var s = rig.Sound;
        Assert.Equal(rolling, s.temasSesi!.IsPlaying);
        Assert.Equal(rollingVolume, s.temasSesi.Volume, 4);
        Assert.Equal(wind, s.rüzgarSesi!.IsPlaying);
        Assert.Equal(windPitch, s.rüzgarSesi.Pitch, 4);
        Assert.Equal(chain, s.zincirSesi!.IsPlaying);
        Assert.Equal(chainPitch, s.zincirSesi.Pitch, 4);
    }

    [Fact]
    public void Wind_fades_out_at_30_and_the_second_source_starts_silent()
    {
        var rig = Rig.Build();
        rig.Frame(50);
        Assert.True(rig.Sound.rüzgarSesi2!.IsPlaying);
        // At 50 km/h the target is 50 / 120 = 0.417 and one frame covers 2/60 of the gap, so 0
        // becomes 0.0139; a start from 0.33 would read about 0.333.
        Assert.Equal(50 / 120f * 2 / 60f, rig.Sound.rüzgarSesi2.Volume, 4); // from 0, not from its scene volume
        for (int i = 0; i < 180; i++) rig.Frame(50);
        // Each frame leaves 29/30 of the gap, so after 181 frames about 0.2% is left and the
        // volume is near 0.4158, still short of the target.
        Assert.InRange(rig.Sound.rüzgarSesi2.Volume, 0.41f, 50 / 120f);
        for (int i = 0; i < 120; i++) rig.Frame(30);
        Assert.True(rig.Sound.rüzgarSesi!.Volume < 0.01f && rig.Sound.rüzgarSesi2.Volume < 0.01f);
    }

    [Fact]
    public void A_chain_stopped_by_the_hand_brake_starts_again_after_it()
    {
        var rig = Rig.Build();
        rig.Frame(20);
        // The speed stays at 20 km/h, well over the 4 the chain needs, so the brake alone can
        // explain the stop and the restart.
        rig.Frame(20, handBrake: true);
        Assert.False(rig.Sound.zincirSesi!.IsPlaying);
        rig.Frame(20);
        Assert.True(rig.Sound.zincirSesi.IsPlaying);
    }
}
