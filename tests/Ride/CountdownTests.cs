/*
 * Checks the countdown before a race: its pace, its label, its voice clips and the moment it lets
 * the race begin. Build makes a small scene with the countdown, its label and an audio source, and
 * RunFor advances it by real time in steps of 0.05 s. The tests then read the remaining count, the
 * Basladi flag set at go, and whether the display is still active.
 */
using PedalPeak.Countdown;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using Xunit;
using PedalPeak.Sound;

namespace PedalPeak.Tests.Ride;

public class CountdownTests
{
    const float Dt = 0.05f;

    sealed record Rig(Engine E, gerisay Count, UiText Label, SceneObject Display, AudioSource Voice);

    static Rig Build(int count = 5, bool start = true, int scene = 3)
    {
        // The scene delegate below fills these in, so they hold null until the scene has been
        // built and may be used only after that.
        gerisay g = null!; UiText label = null!; SceneObject display = null!; AudioSource voice = null!;
        var e = TestEngine.With((scene, s =>
        {
            var canvas = s.CreateObject("canvas");
            display = s.CreateObject("countdown", canvas.Transform);
            label = s.CreateObject("te", display.Transform).Add(new UiText { Text = "5" });
            voice = canvas.Add(new AudioSource());
            g = canvas.Add(new gerisay { a = count, Basla = start, te = label, uc = Sounds.CountThree, iki = Sounds.CountTwo, bir = Sounds.CountOne, go = Sounds.CountGo });
        }));
        e.ActivateNow(scene);
        return new Rig(e, g, label, display, voice);
    }

    /// <summary>Frames until <paramref name="seconds"/> of real time have passed since the first one.</summary>
    static void RunFor(Engine e, float seconds) => e.Frames((int)MathF.Round(seconds / Dt) + 1, Dt);

    /// <summary>
    /// Time here is real time, and the clock's scale turns it into game time. At scale 0.4 a game
    /// second takes 1 / 0.4 = 2.5 s, so at 2.45 s the label is still 5 and at 5 s two ticks have
    /// brought it to 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, "5", null)]          // the label as the scene set it
    [InlineData(1f, 1.0f, "4", null)]           // silent tick
    [InlineData(1f, 2.0f, "3", "count3")]
    [InlineData(1f, 3.0f, "2", "count2")]
    [InlineData(1f, 4.0f, "1", "count1")]
    [InlineData(0.4f, 2.45f, "5", null)]        // slow motion: ticks every 2.5 s
    [InlineData(0.4f, 5.0f, "3", "count3")]
    [InlineData(0f, 30f, "5", null)]            // paused: nothing moves
    public void Ticks_once_a_second_of_game_time(float scale, float seconds, string label, string? voice)
    {
        var r = Build();
        r.E.Clock.Scale = scale;
        RunFor(r.E, seconds);
        Assert.Equal(label, r.Label.Text);
        Assert.Equal(voice, r.Voice.Clip?.Name);
        Assert.False(r.Count.Basladi);
        Assert.True(r.Display.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 5f)]
    [InlineData(3, 3f)]     // a count of 3 skips the silent tick
    public void Go_starts_the_race_and_hides_the_display(int count, float seconds)
    {
        var r = Build(count);
        // Stops one frame short of go. For a count of 5 this runs 4.95 / 0.05 + 1 = 100 frames,
        // and the single frame below completes the fifth second.
        RunFor(r.E, seconds - Dt);
        Assert.False(r.Count.Basladi);
        r.E.Frames(1, Dt);
        Assert.True(r.Count.Basladi);
        Assert.False(r.Display.ActiveSelf);
        Assert.Equal("go", r.Voice.Clip!.Name);
        Assert.Equal("0", r.Label.Text);
    }

    [Fact]
    public void A_count_of_zero_never_reaches_go()
    {
        var r = Build(count: 0);
        RunFor(r.E, 10f);
        Assert.False(r.Count.Basladi);
    }

    [Fact]
    public void A_second_start_makes_the_count_fall_twice_a_second()
    {
        var r = Build();
        // The start flag is already set, so this call adds a second run of ticks beside the first.
        // Two seconds with two ticks each take the count from 5 to 1.
        r.Count.Baslat();
        RunFor(r.E, 2f);
        Assert.Equal(1, r.Count.a);
    }

    [Fact]
    public void The_waiting_race_counts_down_from_the_frame_its_start_flag_is_set()
    {
        var r = Build(start: false, scene: PedalPeak.Scenes.SceneCatalog.WaitingRace);
        RunFor(r.E, 3f);
        Assert.Equal(5, r.Count.a);
        // The flag is a request that the countdown clears once it has taken it up, which the
        // assert after the next frame confirms.
        r.Count.Basla = true;
        r.E.Frames(1, Dt);
        Assert.False(r.Count.Basla);
        RunFor(r.E, 1f);
        Assert.Equal(4, r.Count.a);
    }
}
