/*
 * Pins down when the engine calls a component's hooks, what the clock reads in the first frames,
 * how objects are copied and how they are looked up. Small private components record what happens
 * to them, and the tests compare the records after stepping the engine by hand. Objects are
 * described inside the callback given to TestEngine.Start, and creation hooks run once that
 * description is complete. Hooks that belong to a frame need a Step or Frames call.
 */
using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Name of Peer as Created saw it; it stays null if Peer had not been set by then, which is
        /// how the test detects a hook that ran too early.
        /// </summary>
        public string? PeerAtCreation;
        public Recorder? Peer;
        protected override void Created() { Calls.Add("created"); PeerAtCreation = Peer?.Object.Name; }
        protected override void BecameEnabled() => Calls.Add("enabled");
        /// <summary>
        /// The time is part of the entry, so the expected "start@0" also proves that the clock had
        /// not advanced before the first frame.
        /// </summary>
        protected override void BeforeFirstFrame() => Calls.Add($"start@{Clock.Time}");
        protected override void EveryPhysicsStep() => Calls.Add("physics");
        protected override void EveryFrame() => Calls.Add("frame");
        protected override void AfterEveryFrame() => Calls.Add("after");
        protected override void BecameDisabled() => Calls.Add("disabled");
        protected override void Destroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Hooks_run_in_order_and_fields_set_in_the_description_are_there_at_creation()
    {
        Recorder a = null!, b = null!;
        var e = TestEngine.Start(s =>
        {
            a = s.CreateObject("a").Add(new Recorder());
            b = s.CreateObject("b").Add(new Recorder());
            a.Peer = b; // set after both exist, as descriptions do
        });
        Assert.Equal("b", a.PeerAtCreation);
        // One step of 0.02 s is enough for one physics call, which comes before the frame call.
        e.Step(0.02f);
        Assert.Equal(new[] { "created", "enabled", "start@0", "physics", "frame", "after" }, a.Calls);

        a.Calls.Clear();
        // Deactivating yields a single "disabled"; the step that follows must add no physics,
        // frame or after call.
        a.Object.SetActive(false);
        e.Step(0.02f);
        Assert.Equal(new[] { "disabled" }, a.Calls);

        a.Calls.Clear();
        a.Object.SetActive(true);
        // Destroy only marks the object. It still gets a full step of hooks, and "disabled" and
        // "destroyed" come at the end of it. No second "start" appears, because that hook runs
        // once in a component's life and not at each activation.
        e.Destroy(a.Object);
        Assert.False(a.Object.IsDestroyed); // not before the end of the frame
        e.Step(0.02f);
        Assert.True(a.Object.IsDestroyed);
        Assert.Equal(new[] { "enabled", "physics", "frame", "after", "disabled", "destroyed" }, a.Calls);
        Assert.Null(e.FindObject("a"));
    }

    [Fact]
    public void The_clock_reads_zero_throughout_the_first_frame()
    {
        var seen = new List<float>();
        var e = TestEngine.Start(s => s.CreateObject("o").Add(new ClockProbe(seen)));
        e.Frames(3, 0.25f);
        // The four entries are the start hook and three frames: 0 and 0 in the first frame, then
        // 0.25 and 0.5. Time is added between frames, so a frame does not see its own duration.
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.5f }, seen.Take(4));
    }

    sealed class ClockProbe(List<float> seen) : Component
    {
        protected override void BeforeFirstFrame() => seen.Add(Clock.Time);
        protected override void EveryFrame() => seen.Add(Clock.Time);
    }

    [Fact]
    public void Instantiate_names_the_copy_and_points_its_references_at_the_copies()
    {
        Holder h = null!;
        var e = TestEngine.Start(s =>
        {
            var root = s.CreateObject("ragdoll");
            var hip = s.CreateObject("Hips", root.Transform);
            // Target is a child and Outside is the copied root itself, so both references lie
            // within the copied tree and both must be redirected to the copy.
            h = root.Add(new Holder { Target = hip.Transform, Outside = root.Transform });
        });
        var copy = e.Instantiate(h.Object);
        Assert.Equal("ragdoll(Clone)", copy.Name);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Transform.Find("Hips"), ch.Target);
        Assert.Same(copy.Transform, ch.Outside);
        Assert.NotSame(h, ch);
    }

    sealed class Holder : Component
    {
        public Transform? Target;
        public Transform? Outside;
    }

    [Fact]
    public void Lookups_by_name_path_and_child_index()
    {
        var e = TestEngine.Start(s =>
        {
            var root = s.CreateObject("root");
            s.CreateObject("Hips", root.Transform);
            var hidden = s.CreateObject("hidden", root.Transform);
            // Going inactive hides the object from FindObject, while it remains a child of root.
            hidden.SetActive(false);
            root.Tag = "canvas";
        });
        var root = e.FindObject("root")!;
        // Children keep the order in which they were created, so index 0 is Hips and not hidden.
        Assert.Equal("Hips", root.Transform.GetChild(0).Name);
        Assert.NotNull(root.Transform.Find("Hips"));
        Assert.Equal("root/Hips", root.Transform.Find("Hips")!.Path);
        Assert.Null(e.FindObject("hidden")); // inactive objects are not found by name
        Assert.Same(root, e.FindWithTag("canvas"));
    }
}
