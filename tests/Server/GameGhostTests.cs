/*
 * Holds the server's run checks against the game itself. One test lets the autopilot ride a race,
 * takes the ghost the game saved and passes it to RunCheck, then builds a faster ghost from the
 * same poses with Ghosts.Pack and expects a refusal. The other fingerprints the marks from
 * CoursePlan and, for ranked levels, compares the game's generated course with the server's marks.
 */
using System.Security.Cryptography;
using System.Text;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Server.Leaderboards;
using PedalPeak.Tests.Ride;

namespace PedalPeak.Tests.Server;

/// <summary>The server checks runs on the course it makes itself: it must be the game's course to the bit.</summary>
[Collection(BikeSpeedCollection.Name)]
public class GameGhostTests
{
    [Fact]
    public void A_race_the_game_rode_and_saved_is_ranked_and_the_same_ghost_made_faster_is_not()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-worldghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            byte[] bytes;
            using (var prefs = PreferenceStore.Open(dir, _ => { }))
            {
                var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: true));
                using var e = TestEngine.For(scenes, prefs);
                e.ActivateNow(SceneCatalog.FirstLevel);
                var line = e.ActiveScene.Find("finish")!.GetComponent<finish>()!;
                // The flag once turns false at the finish, which ends the loop. The limit of 400 ×
                // 50 = 20,000 steps stops a rider that never arrives from hanging the test, and
                // the next assertion tells the two endings apart.
                for (int i = 0; i < 400 * 50 && line.once; i++) e.Step(GhostRun.StepSeconds);
                Assert.False(line.once);
                bytes = new SaveBlobs(prefs).Get(GhostRun.KeyFor(1))!;
            }
            var run = GhostRun.FromBytes(bytes)!;
            int timeMs = (int)MathF.Round(run.Time * 1000);
            Assert.Null(RunCheck.Check(1, timeMs, bytes));

            // Every other step dropped: the same path in half the time.
            var poses = new List<System.Numerics.Vector3>();
            var yaw = new List<float>();
            for (int k = 0; k < run.Steps; k += 2)
            {
                Assert.True(run.TryPose(k, out var p, out var r));
                poses.Add(p);
                yaw.Add(r.Y);
            }
            // Pack derives the time from the number of poses, so the claimed time still agrees
            // with the ghost. That leaves the pace, not a time mismatch, as the ground for
            // refusal.
            var (faster, fasterMs) = Ghosts.Pack(poses, yaw, run.CourseLength, run.Splits.Length);
            Assert.Equal("too-fast", RunCheck.Check(1, fasterMs, faster)?.Code);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Taken from the game's course generator before its road and spawn points moved to the shared code.</summary>
    [Theory]
    [InlineData(1, 1258, "635F9515EEA7838D")]
    [InlineData(2, 1408, "867D7D03AC2A0C94")]
    [InlineData(7, 1958, "60CA585F7B12EAB9")]
    [InlineData(13, 2558, "D4CD2F4B0036C72C")]
    [InlineData(19, 3258, "095F7AB1E6F78961")]
    [InlineData(20, 2058, "12B8C3B229E76088")]
    public void The_shared_course_plan_puts_the_start_checkpoints_and_finish_where_the_game_always_had_them(int level, int samples, string marks)
    {
        var record = LevelTable.Level(level);
        var road = CoursePlan.Road(record);
        var all = CoursePlan.Spawns(record, road).Append(CoursePlan.Finish(record, road));
        var h = new StringBuilder();
        foreach (var m in all)
            h.Append($"{Bits(m.Position.X)}{Bits(m.Position.Y)}{Bits(m.Position.Z)}{Bits(m.Yaw)}{Bits(m.Distance)};");
        // Five floats per mark are hashed as exact bits, so a change in the last bit of one
        // position fails. The first 16 hex digits are compared.
        Assert.Equal((samples, marks), (road.SampleCount, Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(h.ToString())))[..16]));

        // The server's marks are the game's.
        if (!RunCheck.IsRanked(level)) return;
        var game = CourseGenerator.Generate(record);
        var server = RunCheck.Marks(level);
        Assert.Equal(game.SpawnPoints.Select(s => s.Position), server.Spawns);
        Assert.Equal((game.Finish.Position, game.FinishDistance), (server.Finish, server.FinishDistance));
    }

    /// <summary>
    /// Gives the raw bits as eight hex digits, 1f as 3F800000. No rounding or culture setting can
    /// hide a difference, and 0 and -0 come out different.
    /// </summary>
    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8");
}
