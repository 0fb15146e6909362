/*
 * Checks what crossing the finish line does: coins by time, the result panel, the leaderboard
 * score, and the saving of all this together with the ghost. FinishRig builds a small scene with a
 * finish, its panel, a crash sensor and the race clock; a test sets Ride.Timer, calls Bitir as a
 * contact would, and reads the preferences, labels and scores. The same scene is registered under
 * three indices, since the finish treats solo and two-player races differently.
 */
using PedalPeak.Controls;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Race;

public class FinishTests
{
    /// <summary>
    /// Limits in seconds: below Best pays BestCoins, from Best up to just below Normal pays
    /// NormalCoins, and from Normal on pays SlowCoins.
    /// </summary>
    const float Best = 180, Normal = 255;
    const int BestCoins = 250, NormalCoins = 150, SlowCoins = 60, Balance = 1000;

    sealed class FinishRig
    {
        public required Engine E;
        public required finish Line;
        public required keyboardControls Ride;
        public required SceneObject Sensor, Panel;
        public required UiText Win;

        /// <summary>
        /// Builds the rig in the scene with this index. Build runs inside the engine, so it leaves
        /// its objects in the captured rig, and E is filled in afterwards; using E before In
        /// returns would fail.
        /// </summary>
        public static FinishRig In(int sceneIndex)
        {
            FinishRig? rig = null;
            void Build(Scene s)
            {
                var ride = s.CreateObject("gameScenario").Add(new keyboardControls());
                var sensor = s.CreateObject("crashSensor");
                var panel = s.Canvas("BitisPanel");
                panel.Panel("card", Anchor.Center, default, new(800, 500), Rgba.White);
                // This text is not handed to the finish below, so the finish has to find it by
                // itself for the win message to appear.
                var win = panel.Group("banner", Anchor.Top, default, new(600, 80)).Label("winText", "", Anchor.Center, default, new(600, 80)).Get<UiText>();
                var dollar = panel.Label("Dollar", "--", Anchor.Center, default, new(200, 50)).Get<UiText>();
                var time = panel.Label("zaman", "00:00:00", Anchor.Center, default, new(200, 50)).Get<UiText>();
                var o = s.CreateObject("finish");
                o.Add(new AudioSource { Clip = new AudioClip("fanfare", new float[44100]) });
                var line = o.Add(new finish
                {
                    CarpmaAliglaayci = sensor.Transform, BitisPanel = panel.Transform, ScoreTablo = "course01",
                    ZamanEniyi = Best, NormalZaman = Normal, EnIyiPara = BestCoins, OrtaPara = NormalCoins, EnKotuPara = SlowCoins,
                    Dollar = dollar, zaman = time, Ride = ride,
                });
                rig = new FinishRig { E = null!, Line = line, Ride = ride, Sensor = sensor, Panel = panel, Win = win };
            }
            var e = TestEngine.With((3, Build), (22, Build), (24, Build));
            // Set before the scene is activated, so the balance is already there when the finish
            // starts.
            e.Prefs.SetInt("money", Balance);
            e.ActivateNow(sceneIndex);
            e.Step();
            rig!.E = e;
            return rig;
        }

        public UiText Label(string name) => Panel.Transform.Find(name)!.Object.Get<UiText>();
    }

    [Theory]
    [InlineData(3, 179.99f, BestCoins, "02:59:99")]
    [InlineData(3, 180f, NormalCoins, "03:00:00")]   // a time equal to a limit earns the lower reward
    [InlineData(3, 254.99f, NormalCoins, "04:14:99")]
    [InlineData(3, 255f, SlowCoins, "04:15:00")]
    [InlineData(3, 83.75f, BestCoins, "01:23:75")]
    [InlineData(22, 83.75f, 0, "00:00:00")]           // two players: no coins, no time, still the panel and the score
    [InlineData(24, 83.75f, 0, "00:00:00")]           // the join variant of the two-player race is no solo race either
    public void The_finish_pays_by_time_shows_the_result_and_reports_whole_seconds(int scene, float time, int reward, string shown)
    {
        var rig = FinishRig.In(scene);
        Assert.False(rig.Panel.ActiveSelf);
        rig.Ride.Timer = time;

        rig.Line.Bitir();

        Assert.Equal(Balance + reward, rig.E.Prefs.GetInt("money"));
        // In scenes 22 and 24 the label must keep the "--" it was built with, which shows that the
        // finish did not write a balance at all.
        Assert.Equal(scene >= 22 ? "--" : (Balance + reward).ToString(), rig.Label("Dollar").Text);
        Assert.Equal(shown, rig.Label("zaman").Text);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("你赢了", rig.Win.Text);
        Assert.False(rig.Ride.Baslaaa);
        Assert.False(rig.Sensor.ActiveSelf);
        Assert.True(rig.Line.GetComponent<AudioSource>()!.IsPlaying);
        var scores = rig.E.Services.Get<Leaderboards>().Best("course01", 5);
        // The score is in milliseconds but cut to whole seconds: 179.99 s gives 179 and so 179000,
        // not 179990. Exactly one score is expected, in the two-player scenes too.
        Assert.Equal((long)MathF.Truncate(time) * 1000, Assert.Single(scores).Score);
    }

    [Fact]
    public void A_second_contact_pays_nothing_until_the_pause_panel_re_arms_the_finish()
    {
        var rig = FinishRig.In(3);
        var actions = rig.E.ActiveScene.CreateObject("PausePanel").Add(new resettt { finis = rig.Line });
        rig.Ride.Timer = 100;
        // The first contact takes the balance from 1000 to 1250 and disarms the finish; the second
        // must leave it there.
        rig.Line.Bitir();
        rig.Line.Bitir();
        Assert.Equal(Balance + BestCoins, rig.E.Prefs.GetInt("money"));

        // Re-arming allows one more payment, 1250 to 1500. The two scores below show that the
        // ignored contact reported nothing either.
        actions.finisSifirla();
        rig.Line.Bitir();
        Assert.Equal(Balance + 2 * BestCoins, rig.E.Prefs.GetInt("money"));
        Assert.Equal(2, rig.E.Services.Get<Leaderboards>().Best("course01", 5).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_score_and_ghost_of_a_finish_are_one_save_step(bool ghostFails)
    {
        var rig = FinishRig.In(3);
        var prefs = rig.E.Prefs;
        var blobs = rig.E.Services.Get<Platform.Services.SaveBlobs>();
        // Keeping is raised within the finish's save step. The failing case throws after the blob
        // has been put, so the step is abandoned with part of its work already done, which is when
        // a partial save could slip through.
        rig.Line.Keeping += _ =>
        {
            blobs.Put("ghost1", [1, 2, 3]);
            if (ghostFails) throw new IOException("the ghost could not be made");
        };
        // Keeps every write from reaching the disk, so that the checks below can tell changes held
        // in memory from saved ones.
        prefs.FailWrites = () => true;
        rig.Ride.Timer = 100;

        if (ghostFails) Assert.Throws<IOException>(rig.Line.Bitir);
        else rig.Line.Bitir();

        // Nothing on disk yet, whatever part of the step was done.
        Assert.Empty(rig.E.Services.Get<Leaderboards>().Best("course01", 5));
        Assert.Null(blobs.Get("ghost1"));
        // The balance shows the reward at once, 1250, although the disk has not taken it; scores
        // and blobs still read as empty. After the exception the reward is gone as well.
        Assert.Equal(ghostFails ? Balance : Balance + BestCoins, prefs.GetInt("money"));

        prefs.FailWrites = null;
        // With writes working again, a completed step lands whole: one score, the ghost bytes and
        // 1250 coins. The abandoned step must leave nothing to retry, so all three stay as they
        // were before the finish.
        prefs.RetryUnsaved();
        Assert.Equal(ghostFails ? 0 : 1, rig.E.Services.Get<Leaderboards>().Best("course01", 5).Count);
        Assert.Equal(ghostFails ? null : new byte[] { 1, 2, 3 }, blobs.Get("ghost1"));
        Assert.Equal(ghostFails ? Balance : Balance + BestCoins, prefs.GetInt("money"));
        Assert.False(prefs.HasUnsavedChanges);
    }
}
