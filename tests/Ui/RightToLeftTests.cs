/*
 * Compares element positions on a canvas laid out left to right and right to left. Lay builds a
 * panel of fixed size in a fixed window, lets the caller fill it, runs one frame and hands back
 * the element, panel and canvas, so that expected coordinates can be worked out by hand. One test
 * covers each anchor, the other covers lists, stretched children, kept controls and arrow
 * captions, then switches direction on a live canvas.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Tests.Ui;

/// <summary>A right-to-left canvas lays a panel out as its mirror image: sides swap, top and bottom stay.</summary>
public class RightToLeftTests
{
    // A 600 × 400 panel in the middle of a 1280 × 720 screen: x 340..940.
    [Theory]
    //           anchor              offset X  width  left-to-right X  right-to-left X
    [InlineData(Anchor.TopLeft,      20,       100,   360,             820)]
    [InlineData(Anchor.Left,         20,       100,   360,             820)]
    [InlineData(Anchor.BottomLeft,   20,       100,   360,             820)]
    [InlineData(Anchor.Top,          -140,     100,   450,             730)]
    [InlineData(Anchor.Center,       0,        100,   590,             590)]
    [InlineData(Anchor.Bottom,       140,      100,   730,             450)]
    [InlineData(Anchor.TopRight,     -20,      100,   820,             360)]
    [InlineData(Anchor.Right,        -20,      100,   820,             360)]
    [InlineData(Anchor.BottomRight,  -20,      100,   820,             360)]
    public void Anchors_swap_sides_and_keep_their_rows(Anchor anchor, float offsetX, float width, float ltrX, float rtlX)
    {
        foreach (bool rtl in new[] { false, true })
        {
            // The vertical offset differs for each anchor, but only X is compared with a table
            // value; Y is compared with the opposite direction's layout.
            var (element, _, _) = Lay(rtl, p => p.Group("e", anchor, new(offsetX, -10 * (int)anchor), new(width, 30)));
            var r = element.Get<UiRect>().Screen;
            // For TopLeft, 340 + 20 = 360 becomes 940 - 20 - 100 = 820. For Top, the centre 640 -
            // 140 gives a left edge of 450, and mirrored 640 + 140 gives 730.
            Assert.Equal(rtl ? rtlX : ltrX, r.X, 3);
            Assert.Equal(width, r.W, 3);
            // The row does not move: the vertical placement is the same in both directions.
            var (same, _, _) = Lay(!rtl, p => p.Group("e", anchor, new(offsetX, -10 * (int)anchor), new(width, 30)));
            Assert.Equal(same.Get<UiRect>().Screen.Y, r.Y, 3);
        }
    }

    [Fact]
    public void Rows_of_a_list_keep_their_order_and_a_stretched_child_and_a_kept_control_stay_put()
    {
        var (_, panel, canvas) = Lay(true, p =>
        {
            for (int i = 0; i < 3; i++) p.Label("row" + i, "x", Anchor.TopLeft, new(20, 20 + 50 * i), new(200, 40), align: TextAlign.Left);
            p.Fill("fill", 10);
            var steer = p.Group("steerLeft", Anchor.BottomLeft, new(10, -10), new(80, 80));
            // Without this the control would move to 940 - 10 - 80 = 850. Its child follows it and
            // lands at 350 + 5 = 355.
            steer.Get<UiRect>().KeepDirection = true;
            steer.Group("inner", Anchor.Left, new(5, 0), new(20, 20));
            p.Label("next", "→", Anchor.Right, Vector2.Zero, new(40, 40)).Get<UiText>().Directional = true;
            p.Label("keys", "←/→ choose", Anchor.Bottom, Vector2.Zero, new(200, 40));
            return p;
        });
        var rows = Enumerable.Range(0, 3).Select(i => panel.Transform.Find("row" + i)!.Object.Get<UiRect>()).ToArray();
        Assert.All(rows, r => Assert.Equal(940 - 20 - 200, r.Screen.X, 3));
        // The panel's top is at (720 - 400) / 2 = 160, so the first row starts at 180 and the rest
        // follow 50 apart.
        Assert.Equal(new[] { 180f, 230f, 280f }, rows.Select(r => r.Screen.Y));
        // Left-aligned text in a mirrored element is drawn right-aligned.
        Assert.All(rows, r => Assert.Equal(2, r.Object.Get<UiText>().Align.Column(r.Mirrored)));
        // An inset of 10 on every side is symmetric, so mirroring leaves 340 + 10, 160 + 10, 600 -
        // 20 and 400 - 20.
        Assert.Equal(new Rect(350, 170, 580, 380), panel.Transform.Find("fill")!.Object.Get<UiRect>().Screen);
        var steerRect = panel.Transform.Find("steerLeft")!.Object.Get<UiRect>();
        Assert.False(steerRect.Mirrored);
        Assert.Equal(350, steerRect.Screen.X, 3);
        Assert.Equal(355, panel.Transform.Find("steerLeft/inner")!.Object.Get<UiRect>().Screen.X, 3);

        // An arrow caption turns round with its button; a text naming keys does not.
        UiText Text(string name) => panel.Transform.Find(name)!.Object.Get<UiText>();
        Assert.Equal("←", Text("next").Text);
        Assert.Equal("←/→ choose", Text("keys").Text);

        // Switching back lays it out left to right again.
        canvas.RightToLeft = false;
        // The rectangles and captions are read again only after a frame has run with the new
        // direction.
        canvas.Engine.Step();
        Assert.All(rows, r => Assert.Equal(360, r.Screen.X, 3));
        Assert.Equal("→", Text("next").Text);
    }

    static (SceneObject Element, SceneObject Panel, Canvas Canvas) Lay(bool rtl, Func<SceneObject, SceneObject> build)
    {
        SceneObject element = null!, panel = null!;
        Canvas canvas = null!;
        var e = TestEngine.Start(s =>
        {
            var c = s.Canvas("canvas");
            canvas = c.Get<Canvas>();
            canvas.RightToLeft = rtl;
            panel = c.Panel("panel", Anchor.Center, Vector2.Zero, new(600, 400), Rgba.White);
            element = build(panel);
        });
        // The expected numbers hold for this window size only, so it is set before the frame that
        // lays the panel out.
        e.Ui.SetWindowSize(1280, 720);
        e.Step();
        return (element, panel, canvas);
    }
}
