/*
 * Checks how routines wait: in scaled game time, for as long as their component is enabled, and
 * with their first part run at once by StartRoutine. Waiter loops over a timed wait and notes each
 * wake-up, while Sync logs the order of calls around the start of a routine. Both start their
 * routine in BeforeFirstFrame, so nothing happens until the engine is stepped.
 */
using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Core;

public class RoutineTests
{
    sealed class Waiter : Component
    {
        public readonly List<float> Woke = new();
        public float Seconds = 1;
        protected override void BeforeFirstFrame() => StartRoutine(Run());
        IEnumerator<Wait> Run()
        {
            while (true)
            {
                // A new wait begins at each wake-up, so the number of entries in Woke is the
                // number of whole waits completed.
                yield return Wait.ForSeconds(Seconds);
                Woke.Add(Clock.Time);
            }
        }
    }

    [Theory]
    [InlineData(1.0f, 0.1f, 3.0f, 3)]   // 3 s of game time, three wake-ups
    [InlineData(0.4f, 0.1f, 3.0f, 1)]   // slow motion: 1.2 s of game time
    [InlineData(0.0f, 0.1f, 3.0f, 0)]   // paused: never
    public void Waits_count_scaled_game_time(float scale, float dt, float realSeconds, int expected)
    {
        Waiter w = null!;
        var e = TestEngine.Start(s => w = s.CreateObject("w").Add(new Waiter()));
        e.Clock.Scale = scale;
        // 3.0 / 0.1 gives 30 frames, and one more is needed because the first frame runs at time
        // 0. Rounding keeps a float quotient just under 30 from losing a frame.
        e.Frames((int)Math.Round(realSeconds / dt) + 1, dt);
        Assert.Equal(expected, w.Woke.Count);
    }

    [Fact]
    public void A_routine_stops_with_its_component()
    {
        Waiter w = null!;
        var e = TestEngine.Start(s => w = s.CreateObject("w").Add(new Waiter { Seconds = 0.1f }));
        e.Frames(20, 0.05f);
        int before = w.Woke.Count;
        // Without a wake-up before the switch-off, the equal counts below would prove nothing.
        Assert.True(before > 0);
        w.Enabled = false;
        e.Frames(20, 0.05f);
        Assert.Equal(before, w.Woke.Count);
    }

    [Fact]
    public void A_routine_runs_synchronously_up_to_its_first_wait()
    {
        var log = new List<string>();
        var e = TestEngine.Start(s => s.CreateObject("o").Add(new Sync(log)));
        Assert.Empty(log);
        e.Step();
        // The routine's entry falls between the two others because StartRoutine runs the body up
        // to its first yield before it returns.
        Assert.Equal(new[] { "before-start", "in-routine", "after-start" }, log.Take(3));
    }

    sealed class Sync(List<string> log) : Component
    {
        protected override void BeforeFirstFrame()
        {
            log.Add("before-start");
            StartRoutine(Body());
            log.Add("after-start");
        }
        IEnumerator<Wait> Body()
        {
            log.Add("in-routine");
            yield return Wait.NextFrame;
            log.Add("next-frame");
        }
    }
}
