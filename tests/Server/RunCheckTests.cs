/*
 * Feeds RunCheck.Check with synthetic rides on level 1 and compares the code of its refusal, or
 * null when the run may be ranked. Ghosts supplies the material: Make rides a Plan and returns the
 * packed bytes with the time in milliseconds, and Pack does the packing for a path built by hand.
 * A case is made in two steps, first a ride that may break the rules, then for some names a change
 * to the finished bytes or the posted time. The last test checks the size limits with a ride of
 * nearly the longest time allowed.
 */
using System.Buffers.Binary;
using PedalPeak.Course;
using PedalPeak.Server.Leaderboards;
using static PedalPeak.Tests.Server.Ghosts;

namespace PedalPeak.Tests.Server;

public class RunCheckTests
{
    static readonly RoadMark[] Spawns1 = CoursePlan.Spawns(LevelTable.Level(1), CoursePlan.Road(LevelTable.Level(1)));

    /// <summary>Sideways by <paramref name="metres"/> within <paramref name="half"/> m of a place along the road, easing in and out.</summary>
    static Func<float, float> Bump(float around, float half, float metres, float ease = 40) => s =>
    {
        // Negative or zero inside the stretch, otherwise the distance in metres beyond its edge.
        float d = MathF.Abs(s - around) - half;
        // Outside the stretch the offset runs in a straight line back to the usual 0.8 m. With
        // Bump(620, 40, 55, 150) at 735 m, d is 75, half of the ease, so the result is 55 - 54.2 /
        // 2 = 27.9 m.
        return d <= 0 ? metres : d >= ease ? 0.8f : metres + (0.8f - metres) * d / ease;
    };

    /// <summary>
    /// The names are keys for both switches in the test below. A name that neither knows gives a
    /// plain honest ride, so a misspelt one fails if it expects a refusal, but passes unnoticed if
    /// it expects null.
    /// </summary>
    public static TheoryData<string, string?> Cases() => new()
    {
        { "honest", null },
        { "honest, put back on the checkpoint it passed", null },
        { "honest, out on the grass", null },
        { "faster than a bicycle", "too-fast" },
        { "honest, fell off an edge and was put back", null },
        { "put back on a checkpoint it never passed", "too-fast" },
        { "away across the fields", "off-course" },
        { "around a checkpoint", "checkpoint-missed" },
        { "stops short of the finish", "not-at-finish" },
        { "posted time differs", "time-mismatch" },
        { "clock halved", "time-mismatch" },
        { "another course length", "wrong-course" },
        { "ridden on level 2", "wrong-course" },
        { "cut short", "not-a-ghost" },
        { "rotation tag replaced", "not-a-ghost" },
        { "position not a number", "not-a-ghost" },
        { "over half an hour", "too-long" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_are_ranked_only_when_they_could_have_been_ridden(string name, string? refused)
    {
        // Cases that only tamper with the data fall to the last arm and get an honest ride, which
        // the second switch then alters.
        var (bytes, timeMs) = name switch
        {
            "honest, put back on the checkpoint it passed" => Make(new Plan { RespawnAt = Spawns1[1].Distance + 120, RespawnOn = 1 }),
            "honest, out on the grass" => Make(new Plan { Lateral = Bump(620, 40, 55, ease: 150) }),
            "faster than a bicycle" => Make(new Plan { Speed = 16 }),
            "put back on a checkpoint it never passed" => Make(new Plan { RespawnAt = Spawns1[1].Distance - 60, RespawnOn = 2 }),
            "away across the fields" => Make(new Plan { Lateral = Bump(620, 40, 90, ease: 150) }),
            "around a checkpoint" => Make(new Plan { Lateral = Bump(Spawns1[1].Distance, 10, 12) }),
            "stops short of the finish" => Make(new Plan { StopShort = 30 }),
            "honest, fell off an edge and was put back" => Fell(),
            "ridden on level 2" => Make(new Plan(2)),
            "over half an hour" => Make(new Plan { Speed = 0.6f }),
            _ => Make(new Plan()),
        };
        switch (name)
        {
            case "posted time differs": timeMs += 500; break;
            case "clock halved":
                // The time in the header, in seconds, and the posted time are halved together.
                // They still agree with each other, so the mismatch has to be found from the rest
                // of the ghost.
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4), timeMs / 2000f);
                timeMs /= 2;
                break;
            case "another course length":
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8), BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(8)) + 50);
                break;
            case "cut short": bytes = bytes[..^5]; break;
            // This and the next case count back from the end in records of 13 bytes: here the
            // first byte of the last record, there a float 5 bytes into the one before it.
            case "rotation tag replaced": bytes[bytes.Length - 13] = (byte)'P'; break;
            case "position not a number": BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(bytes.Length - 2 * 13 + 5), float.NaN); break;
        }
        // Check gets level 1 whatever the case, which is why a ride on level 2 counts as the wrong
        // course.
        Assert.Equal(refused, RunCheck.Check(1, timeMs, bytes)?.Code);
    }

    /// <summary>Rides past checkpoint 1, drops 120 m in free fall for 5 s, and is put back on checkpoint 1.</summary>
    static (byte[], int) Fell()
    {
        // Stopping 740 m short on a course of 1200 m ends the ride near 460 m.
        Make(new Plan { StopShort = 1200 - 460 }, out var before);
        var level = LevelTable.Level(1);
        var road = CoursePlan.Road(level);
        var last = before[^1];
        var path = new List<System.Numerics.Vector3>(before);
        // Free fall covers 4.9 t² metres, about 120 m by the end of the 5 s, with a point every
        // 0.02 s.
        for (float t = 0.02f; t < 5f; t += 0.02f) path.Add(last - new System.Numerics.Vector3(0, 4.9f * t * t, 0));
        Make(new Plan(), out var whole);
        float from = Spawns1[1].Distance;
        // The rest comes from a second, complete ride, cut to the points from checkpoint 1 onward.
        // The path therefore jumps from the bottom of the fall to the checkpoint, and the 1 cm
        // allows for rounding.
        path.AddRange(whole.Where(p => road.ClosestDistance(p) >= from - 0.01f));
        var yaw = path.Select(_ => 0f).ToList();
        return Pack(path, yaw, CoursePlan.Finish(level, road).Distance, 2);
    }

    [Fact]
    public void The_longest_race_fits_in_the_ghost_cap_and_the_run_post_body_cap()
    {
        var (bytes, _) = Make(new Plan { Speed = 0.7f });                 // just under half an hour on level 1
        // The lower bound keeps the test meaningful: if ghosts shrank or the cap grew a lot, this
        // ride would no longer come near the limit.
        Assert.InRange(bytes.Length, RunCheck.MaxGhostBytes / 2, RunCheck.MaxGhostBytes);
        // Base64 turns 3 bytes into 4 characters, so the body cap must be over a third larger than
        // the ghost.
        Assert.True(Convert.ToBase64String(bytes).Length < LeaderboardEndpoints.MaxRunBodyBytes);
    }
}
