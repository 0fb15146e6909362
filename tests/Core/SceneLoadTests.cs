/*
 * Drives the engine's scene switching frame by frame and checks it through a load's progress, the
 * active scene's build index and the objects that can be found. Scenes are built from lambdas, and
 * a heavy scene's prepare callback blocks or sleeps to set how long its load takes. Progress and
 * switching are read between hand-made frames, while SpinUntil waits in real time for work that
 * goes on outside those frames. The last test carries an object with a running routine over a
 * scene change.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_background_load_waits_at_0_9_until_activation_is_allowed()
    {
        var gate = new ManualResetEventSlim(false);
        var list = new SceneList()
            .Add(0, () => new TestEngine.LambdaScene("first", s => s.CreateObject("old")))
            .Add(1, () => new TestEngine.LambdaScene("second", s => s.CreateObject("new"), heavy: true, prepare: p =>
            {
                p(0.5f);
                // The ten-second limit lets the prepare callback return even when an assertion
                // fails before the gate is set.
                gate.Wait(TimeSpan.FromSeconds(10));
                return null;
            }));
        using var e = new Engine(list, PreferenceStore.InMemory(), TestEngine.Machine);
        e.ActivateNow(0);
        var load = e.LoadSceneInBackground(1, allowActivation: false);
        // Preparation fills the first 0.9 of the progress, so a reported 0.5 reads as 0.5 × 0.9 =
        // 0.45.
        SpinUntil(() => load.Progress >= 0.45f);
        e.Step();
        Assert.InRange(load.Progress, 0.44f, 0.46f);
        Assert.Equal(0, e.ActiveScene.BuildIndex);

        gate.Set();
        SpinUntil(() => load.Progress >= 0.9f);
        e.Frames(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal(0, e.ActiveScene.BuildIndex); // held back
        Assert.NotNull(e.FindObject("old"));

        load.AllowActivation = true;
        e.Step();
        Assert.Equal(1, e.ActiveScene.BuildIndex);
        Assert.True(load.IsDone);
        Assert.Null(e.FindObject("old"));
        Assert.NotNull(e.FindObject("new"));
    }

    [Theory]
    [InlineData(0, new[] { 0.9f })]
    [InlineData(6, new[] { 0f, 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f })]
    public void When_frames_wait_for_loads_a_slow_load_ends_at_the_frame_the_script_asks(int loadFrames, float[] progress)
    {
        var list = new SceneList()
            .Add(0, () => new TestEngine.LambdaScene("first", s => s.CreateObject("old")))
            .Add(1, () => new TestEngine.LambdaScene("second", s => s.CreateObject("new"), heavy: true, prepare: p =>
            {
                Thread.Sleep(150);   // longer than a frame on any machine
                return null;
            }));
        using var e = new Engine(list, PreferenceStore.InMemory(), TestEngine.Machine) { FramesWaitForLoads = true };
        e.ActivateNow(0);
        e.UseScript(Platform.Input.InputScript.Parse($"1 load-frames {loadFrames}"));
        e.Step();
        var seen = new List<float>();
        SceneLoad? load = null;
        // The cap of 20 readings ends the loop when the switch never comes, and the assertions
        // below then fail.
        while (e.ActiveScene.BuildIndex == 0 && seen.Count < 20)
        {
            e.BeginFrame(1f / 60);
            load ??= e.LoadSceneInBackground(1);
            // Read before EndFrame, so the list ends at 0.9 and the final 1 is checked separately.
            // With 6 load frames each frame adds 0.9 / 6 = 0.15; with 0 the first reading is
            // already 0.9 despite the 150 ms sleep.
            seen.Add(load.Progress);
            e.EndFrame();
        }
        Assert.Equal(progress, seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(1, e.ActiveScene.BuildIndex);
        Assert.Equal(1f, load!.Progress);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_keep_their_routines()
    {
        var e = TestEngine.With((0, s => s.CreateObject("kept").Add(new Ticker())), (1, s => { }));
        e.ActivateNow(0);
        var kept = e.FindObject("kept")!;
        e.KeepAcrossLoads(kept);
        e.Frames(3);
        e.LoadScene(1);
        e.Frames(3);
        Assert.Equal(1, e.ActiveScene.BuildIndex);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, e.FindObject("kept"));
        // At one tick a frame the three frames before the load cannot give five, so the routine
        // must have gone on after it.
        Assert.True(kept.GetComponent<Ticker>()!.Ticks >= 5);
    }

    sealed class Ticker : Component
    {
        public int Ticks;
        protected override void BeforeFirstFrame() => StartRoutine(Run());
        IEnumerator<Wait> Run() { while (true) { Ticks++; yield return Wait.NextFrame; } }
    }

    static void SpinUntil(Func<bool> cond)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!cond() && DateTime.UtcNow < until) Thread.Sleep(1);
        // Asks once more, so running out of time fails here and not in some later assertion.
        Assert.True(cond());
    }
}
