/*
 * Drives a leaderboard built without a second argument through key presses alone, opening it on
 * course 2 and reading the tab, course and open state after each press.
 */
using PedalPeak.Leaderboard;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Tests.Ui;

/// <summary>The leaderboard screen from the keyboard: Tab turns the local and world tabs, the arrows the course the way the eye sees.</summary>
public class LeaderboardKeysTests
{
    [Theory]
    [InlineData(false, 3, 1)]
    [InlineData(true, 1, 3)]
    public void Tab_turns_the_tabs_and_the_arrows_step_courses_in_reading_direction(bool rightToLeft, int afterRight, int afterLeftTwice)
    {
        LeaderboardScreen board = null!;
        using var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("boards");
            canvas.Get<Canvas>().RightToLeft = rightToLeft;
            board = LeaderboardScreen.Build(canvas);
        });
        board.Show(2);
        e.Step();
        var world = board.World!;

        e.Press(Key.Tab);
        Assert.True(world.On);
        Assert.Equal(2, board.CourseIndex);
        e.Press(Key.Tab);
        Assert.False(world.On);

        // From course 2, Right gives 3 left to right and 1 when mirrored. Two Lefts then pass back
        // through 2 to the far side, 1 or 3, so both directions are tested from one start.
        e.Press(Key.Right);
        Assert.Equal(afterRight, board.CourseIndex);
        e.Press(Key.Left);
        e.Press(Key.Left);
        Assert.Equal(afterLeftTwice, board.CourseIndex);
        Assert.True(board.IsOpen);
        e.Press(Key.Escape);
        Assert.False(board.IsOpen);
    }
}
