/*
 * Builds the leaderboard with PickedGhost.Pick as its second argument, then checks it in two ways:
 * by key presses that change tab, course and open state, and by comparing the laid-out rectangles
 * of the world tab's controls with its rows and card.
 */
using PedalPeak.Leaderboard;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;

namespace PedalPeak.Tests.Ui;

/// <summary>The leaderboard screen: its keys, and the world tab's lines clear of its rows.</summary>
public class LeaderboardScreenTests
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
            board = LeaderboardScreen.Build(canvas, PickedGhost.Pick);
        });
        board.Show(2);
        e.Step();
        var world = board.World!;

        e.Press(Key.Tab);
        Assert.True(world.On);
        Assert.Equal(2, board.CourseIndex);
        e.Press(Key.Tab);
        Assert.False(world.On);

        // Opened on 2, the course goes 2, 3, 2, 1 left to right and 2, 1, 2, 3 when mirrored.
        e.Press(Key.Right);
        Assert.Equal(afterRight, board.CourseIndex);
        e.Press(Key.Left);
        e.Press(Key.Left);
        Assert.Equal(afterLeftTwice, board.CourseIndex);
        Assert.True(board.IsOpen);
        e.Press(Key.Escape);
        Assert.False(board.IsOpen);
    }

    [Fact]
    public void The_world_tabs_pager_status_line_and_close_button_cover_no_row()
    {
        LeaderboardScreen board = null!;
        using var e = TestEngine.Start(s => board = LeaderboardScreen.Build(s.Canvas("boards"), PickedGhost.Pick));
        board.Show(0);
        // The world tab is chosen before the step, so the rectangles read below belong to its
        // layout.
        board.World!.ShowWorld();
        e.Step();
        var card = board.Root!.Transform.Find("card")!.Object.Get<UiRect>().Screen;
        var below = new[] { "pager", "status", "kapat" }.Select(n => board.Root.Transform.Find("card/" + n)!.Object.Get<UiRect>().Screen).ToArray();
        for (int i = 0; i < LeaderboardScreen.Rows; i++)
        {
            var row = board.Root.Transform.Find($"card/row{i}")!.Object.Get<UiRect>().Screen;
            // The overlap is measured as an area, so a control may share an edge with a row but
            // not cover part of it.
            Assert.All(below, r => Assert.Equal(0, row.Intersect(r).W * row.Intersect(r).H));
        }
        // Being clear of the rows is not enough: the controls must also end inside the card, and
        // the card inside the screen.
        Assert.All(below, r => Assert.True(r.Bottom <= card.Bottom && card.Bottom <= e.Ui.ScreenSize.Y, $"{r} out of {card}"));
    }
}
