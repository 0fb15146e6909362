/*
 * Checks that key and mouse events arriving faster than frames still reach components as separate
 * presses and releases, and that the race's jump button needs a long hold. The key tests run a
 * KeyProbe inside a small engine and compare its notes, one per frame, with the expected sequence.
 * Input is fed by a callback to BeginFrame, which EndFrame must follow, by a parsed script, or by
 * setting a key that then stays down while Frames runs.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using Xunit;

namespace PedalPeak.Tests.Core;

public class InputQueueTests
{
    /// <summary>Writes down, each frame, whether R is down and whether it went down or up.</summary>
    sealed class KeyProbe : Component
    {
        /// <summary>
        /// Grows by one entry a frame and is not cleared, so the index of an entry is the number of
        /// frames run before it.
        /// </summary>
        public readonly List<string> Seen = new();
        /// <summary>
        /// The order of the tests matters: on the frame of a press the key is also down, so asking
        /// IsDown first would report "held" and hide the press.
        /// </summary>
        protected override void EveryFrame() =>
            Seen.Add(Input.WentDown(Key.R) ? "pressed" : Input.WentUp(Key.R) ? "released" : Input.IsDown(Key.R) ? "held" : "-");
    }

    static (Engine, KeyProbe) WithProbe()
    {
        KeyProbe probe = null!;
        // Start runs the description before it returns, so probe is set when the tuple is built.
        var e = TestEngine.Start(s => probe = s.CreateObject("probe").Add(new KeyProbe()));
        return (e, probe);
    }

    [Theory]
    [InlineData(new[] { true, false }, new[] { "pressed", "released", "-" })]        // down and up inside one frame: one press
    [InlineData(new[] { true }, new[] { "pressed", "held", "held" })]               // a held key
    [InlineData(new[] { true, false, true }, new[] { "pressed", "held", "held" })]  // tapped then held again
    public void A_press_released_within_the_frame_is_seen_once_down_then_up(bool[] events, string[] seen)
    {
        var (e, probe) = WithProbe();
        // The whole array is queued within one frame. For down, up the release is held over: frame
        // 1 sees "pressed", frame 2 "released", frame 3 nothing.
        e.BeginFrame(1f / 60, input => { foreach (var down in events) input.SetKey(Key.R, down); });
        e.EndFrame();
        e.Frames(2);
        Assert.Equal(seen, probe.Seen);
    }

    [Fact]
    public void A_script_that_presses_and_releases_on_one_frame_counts_one_press()
    {
        var (e, probe) = WithProbe();
        // Script frames count from 1, so the press at 3 is the third entry. The release of the
        // same frame shows up in the fourth.
        e.UseScript(InputScript.Parse("3 key-down R\n3 key-up R\n"));
        e.Frames(5);
        Assert.Equal(new[] { "-", "-", "pressed", "released", "-" }, probe.Seen);
    }

    [Fact]
    public void An_instant_click_presses_releases_and_clicks_a_button_once()
    {
        var log = new List<string>();
        var e = TestEngine.Start(s =>
        {
            var b = s.Canvas("canvas").Button("b", "ok", Anchor.TopLeft, Vector2.Zero, new(100, 100), Rgba.White).Get<UiButton>();
            b.Pressed += () => log.Add("press");
            b.Released += () => log.Add("release");
            b.Clicked += () => log.Add("click");
        });
        e.Step();
        e.BeginFrame(1f / 60, input =>
        {
            // The pointer must be over the button before the mouse goes down; (50, 50) lies inside
            // its 100 × 100 square at the top left.
            input.SetPointer(new Vector2(50, 50));
            input.SetMouseButton(MouseButton.Left, true);
            input.SetMouseButton(MouseButton.Left, false);
        });
        e.EndFrame();
        // These frames give a held-over release time to arrive and would also expose a second
        // click.
        e.Frames(2);
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Theory]
    [InlineData(0.3f, false)]   // a stray press
    [InlineData(1.1f, true)]    // held on purpose
    public void The_jump_button_leaves_the_race_only_when_held(float seconds, bool leaves)
    {
        var e = TestEngine.With((3, s => s.CreateObject("teset").Add(new teset())), (0, _ => { }));
        GameSetup.BindInput(e.Input);
        e.ActivateNow(3);
        e.Input.SetKey(Key.Backspace, true);
        // 0.3 s makes 18 frames and 1.1 s makes 66, so the hold time that counts must lie between
        // the two.
        e.Frames((int)(seconds * 60));
        e.Input.SetKey(Key.Backspace, false);
        e.Frames(2);
        Assert.Equal(leaves ? 0 : 3, e.ActiveScene.BuildIndex);
    }
}
