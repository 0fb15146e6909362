using PedalPeak.Course;
using System.Numerics;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Services;
using PedalPeak.Race;

namespace PedalPeak.Tests.Race;

public class CheckpointAndCrashTests
{
    [Theory]
    [InlineData(0, true, 1, 1, false, true)]    // first pass: stored, disarmed, chimes
    [InlineData(1, true, 1, 1, true, false)]    // its own number already stored: nothing, stays armed
    [InlineData(3, true, 1, 1, false, true)]    // after a respawn further on, the lower number is stored
    [InlineData(0, false, 1, 0, false, false)]  // disarmed until the next spawn
    public void A_checkpoint_stores_its_number_once_per_spawn(int stored, bool armed, int number, int storedAfter, bool armedAfter, bool chimed)
    {
        checkpoint gate = null!;
        var e = TestEngine.Start(s =>
        {
            var o = s.CreateObject("checkpoint" + number);
            o.Add(new AudioSource { Clip = new AudioClip("chime", new float[4410]) });
            gate = o.Add(new checkpoint { Check = number, once = armed });
        });
        e.Prefs.SetInt("check", stored);
        e.Step();
        gate.Pass();
        Assert.Equal((storedAfter, armedAfter, chimed), (e.Prefs.GetInt("check"), gate.once, gate.GetComponent<AudioSource>()!.IsPlaying));
    }

    /// <summary>A crash sensor with the bike's body and status marker, in race scene 3 or the two-player scene 22.</summary>
    sealed class SensorRig
    {
        public required Engine E;
        public required carpAlgila Sensor;
        public required RigidBody Body;
        public required Transform Status;
        public required SceneObject Panel;

        public static SensorRig In(int sceneIndex, Action<Platform.Saves.PreferenceStore> prefs)
        {
            SensorRig? rig = null;
            void Build(Scene s)
            {
                var bike = s.CreateObject("rigid_bike");
                var body = bike.Add(new RigidBody { UseGravity = false });
                var status = s.CreateObject("status", bike.Transform);
                status.Transform.LocalScale = new Vector3(1, 0, 0);   // front wheel in the air: kept
                var panel = s.CreateObject("Checkkk");
                panel.SetActive(false);
                var sensor = s.CreateObject("crashSensor", bike.Transform).Add(new carpAlgila { bikeRigid = body, test = status.Transform, Checkkk = panel });
                rig = new SensorRig { E = null!, Sensor = sensor, Body = body, Status = status.Transform, Panel = panel };
            }
            var e = TestEngine.With((3, Build), (22, Build));
            prefs(e.Prefs);
            e.ActivateNow(sceneIndex);
            e.Step();
            rig!.E = e;
            return rig;
        }

        /// <summary>One frame this long: the game clock moves on by it (it reads 0 up to then).</summary>
        public void Advance(float seconds) => E.Step(seconds);
    }

    [Theory]
    // km/h, tag: the speed threshold and ground
    [InlineData(3, 7.5f, "Untagged", 1, 0, 0f, 100f, false, false)]
    [InlineData(3, 7.6f, "Untagged", 1, 0, 0f, 100f, true, true)]
    [InlineData(3, 40f, "Terrain", 1, 0, 0f, 100f, false, false)]
    // the continue offer: checkpoint, "Reklam", the 60 s window, the two-player scene
    [InlineData(3, 20f, "Untagged", 0, 0, 0f, 100f, true, false)]
    [InlineData(3, 20f, "Untagged", 1, 1, 0f, 100f, true, false)]
    [InlineData(3, 20f, "Untagged", 1, 0, 40f, 100f, true, false)]    // exactly 60 s later: not yet
    [InlineData(3, 20f, "Untagged", 1, 0, 39.5f, 100f, true, true)]
    [InlineData(3, 20f, "Untagged", 1, 0, 500f, 100f, true, true)]    // a time from an earlier run
    [InlineData(22, 20f, "Untagged", 1, 0, 0f, 100f, true, false)]
    public void A_fast_contact_crashes_and_may_offer_the_continue_panel(int scene, float kmh, string tag, int check, int reklam, float lastOffer, float now, bool crash, bool offered)
    {
        var rig = SensorRig.In(scene, p =>
        {
            p.SetInt("check", check);
            p.SetInt("Reklam", reklam);
            p.SetFloat("olum", lastOffer);
        });
        rig.Advance(now);
        rig.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        int asked = rig.E.Ads.InterstitialRequests;

        rig.Sensor.Contact(tag);

        Assert.Equal(kmh, rig.Sensor.bikeSpeed, 3);
        Assert.Equal(new Vector3(1, 0, crash ? 1 : 0), rig.Status.LocalScale);
        Assert.Equal(offered, rig.Panel.ActiveSelf);
        Assert.Equal(offered ? 1 : 0, rig.E.Ads.InterstitialRequests - asked);
        Assert.Equal(offered ? now : lastOffer, rig.E.Prefs.GetFloat("olum"));
    }

    [Fact]
    public void Two_falls_30_seconds_apart_offer_the_panel_once()
    {
        var rig = SensorRig.In(3, p => p.SetInt("check", 2));
        rig.Advance(70);
        rig.Body.Velocity = new Vector3(0, 0, 8);
        rig.Sensor.Contact("Untagged");
        Assert.True(rig.Panel.ActiveSelf);

        rig.Panel.SetActive(false);
        rig.Advance(30);
        rig.Sensor.Contact("Untagged");
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(70f, rig.E.Prefs.GetFloat("olum"));
    }
}
