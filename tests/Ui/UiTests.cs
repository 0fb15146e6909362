/*
 * Covers the basic behaviour of the interface layer on headless engines: scaling to the window,
 * pointer events on buttons, line breaking, captions that shrink, plates behind text and layout
 * versions. Most tests build a small canvas through TestEngine.Start, step frames so that layout
 * and input take effect, then read rectangles, sizes or an event log. Expected widths rest on the
 * headless text measure, which makes them computable by hand.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Tests.Ui;

public class UiTests
{
    /// <summary>
    /// The logical size follows from the smaller of w / 1280 and h / 720. For 1024 × 768 that is
    /// 0.8, giving 1280 × 960; for 1920 × 720 it is 1, so the width stays 1920.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]   // same aspect, bigger window: same logical layout
    [InlineData(1024, 768, 1280, 960)]    // 4:3 adds room above and below
    [InlineData(1920, 720, 1920, 720)]    // wide adds room at the sides
    public void Anchored_rectangles_follow_the_window(int w, int h, float logicalW, float logicalH)
    {
        SceneObject corner = null!, centre = null!;
        var e = TestEngine.Start(s =>
        {
            var c = s.Canvas("canvas");
            corner = c.Panel("corner", Anchor.BottomRight, new(-10, -10), new(100, 50), Rgba.White);
            centre = c.Panel("centre", Anchor.Center, Vector2.Zero, new(200, 100), Rgba.White);
        });
        e.Ui.SetWindowSize(w, h);
        e.Step();
        Assert.Equal(new Vector2(logicalW, logicalH), e.Ui.ScreenSize);
        var r = corner.Get<UiRect>().Screen;
        Assert.Equal(logicalW - 10, r.Right, 3);
        Assert.Equal(logicalH - 10, r.Bottom, 3);
        Assert.Equal(new Vector2(logicalW / 2, logicalH / 2), centre.Get<UiRect>().Screen.Center);
    }

    [Fact]
    public void A_button_presses_on_down_releases_on_up_and_clicks_only_when_released_over_it()
    {
        var log = new List<string>();
        var e = TestEngine.Start(s =>
        {
            var c = s.Canvas("canvas");
            var b = c.Button("pedal", "go", Anchor.TopLeft, Vector2.Zero, new(100, 100), Rgba.White).Get<UiButton>();
            b.Pressed += () => log.Add("press");
            b.Released += () => log.Add("release");
            b.Clicked += () => log.Add("click");
            // A panel drawn on top of the button's lower half takes the pointer there.
            c.Panel("cover", Anchor.TopLeft, new(0, 60), new(100, 40), Rgba.Black);
        });
        // Three gestures: down and up on the button give a click; down on it and up at 300, 300
        // gives a release without a click; down at y 80 lands on the cover, which spans 60 to 100,
        // and logs nothing.
        e.UseScript(InputScript.Parse("""
            2 mouse-down 50 20
            4 mouse-up 50 20
            6 mouse-down 50 20
            8 mouse-up 300 300
            10 mouse-down 50 80
            12 mouse-up 50 80
            """));
        e.Frames(4);
        Assert.True(e.Ui.PointerOverUi);
        e.Frames(10);
        Assert.Equal(new[] { "press", "release", "click", "press", "release" }, log);
    }

    [Fact]
    public void Text_wraps_at_spaces_for_latin_and_anywhere_for_chinese()
    {
        var e = TestEngine.Start(_ => { });
        // The headless measure: 0.55 × size per latin letter, 1 × size per CJK character.
        var latin = new UiText { Text = "aaaa bbbb cccc", FontSize = 10, Wrap = true };
        var cjk = new UiText { Text = "一二三四五六七八", FontSize = 10, Wrap = true };
        // Nine letters take 9 × 5.5 = 49.5 and fit in 60, while all fourteen need 77. The space at
        // the break belongs to neither line.
        var l1 = e.Ui.LayoutText(latin, 60);
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, l1.Lines.Select(l => latin.Text.Substring(l.Start, l.Length)));
        // Three characters take 30 of the 35 available and a fourth would need 40.
        var l2 = e.Ui.LayoutText(cjk, 35);
        Assert.Equal(new[] { "一二三", "四五六", "七八" }, l2.Lines.Select(l => cjk.Text.Substring(l.Start, l.Length)));
        Assert.Equal(3 * 10 * cjk.LineSpacing, l2.Height, 3);
    }

    [Fact]
    public void A_button_caption_too_long_for_its_button_shrinks_to_fit_and_grows_back_with_a_short_one()
    {
        UiText caption = null!;
        var e = TestEngine.Start(s =>
        {
            // Twelve letters at size 24 need 12 × 0.55 × 24 = 158.4, more than the button's full
            // width of 110.
            var button = s.Canvas("canvas").Button("slowMotion", "Cámara lenta", Anchor.TopLeft, new(28, 162), new(110, 56), Rgba.Black, null, 24);
            caption = button.Transform.GetChild(0).Object.Get<UiText>();
        });
        e.Step();
        var box = caption.Object.Get<UiRect>().Screen;
        // The upper bound lies below 24, so a caption that did not shrink fails.
        Assert.InRange(caption.FontSize, 10, 23.9f);
        Assert.True(e.Ui.LayoutText(caption, box.W).Lines.Max(l => l.Width) <= box.W);
        // Seven letters at 24 need 92.4, so the wanted size fits again and must come back exactly,
        // not stay at the shrunken one.
        caption.Text = "Ralenti";
        e.Step();
        Assert.Equal(24, caption.FontSize);
        caption.FontSize = 20;                 // a size set later is the size wanted
        e.Step();
        Assert.Equal(20, caption.FontSize);
    }

    [Fact]
    public void A_backed_text_has_its_plate_the_size_of_its_lines_and_none_while_empty()
    {
        UiText tip = null!; SceneObject plate = null!;
        var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("canvas");
            plate = canvas.Panel("tipPlate", Anchor.Top, new(0, 82), new(600, 50), Rgba.Black).Inactive();
            var label = canvas.Label("tip", "", Anchor.Top, new(0, 86), new(600, 90), 20, wrap: true);
            tip = label.Get<UiText>();
            label.Add(new PedalPeak.Ui.TextBacking { Plate = plate.Get<UiRect>() });
        });
        e.Step();
        Assert.False(plate.ActiveSelf);
        tip.Text = "aaaa";                      // 4 × 0.55 × 20 = 44 wide, one line
        e.Step();
        e.Step();
        Assert.True(plate.ActiveSelf);
        // The plate is 24 wider and 8 taller than the text's lines, whatever the label's own 600 ×
        // 90 box; the 600 × 50 it was created with is replaced.
        Assert.Equal(44 + 24, plate.Get<UiRect>().Screen.W, 1);
        Assert.Equal(20 * tip.LineSpacing + 8, plate.Get<UiRect>().Screen.H, 1);
        tip.Text = "";
        e.Step();
        Assert.False(plate.ActiveSelf);
    }

    [Fact]
    public void Text_set_from_characters_reads_back_and_relays_out_only_when_it_changes()
    {
        var t = new UiText { Text = "00:00:00" };
        // The version is compared before and after each change: equal text leaves it alone through
        // either SetText or the property, and new text raises it by exactly one.
        int v = t.LayoutVersion;
        t.SetText("00:00:00");
        Assert.Equal(v, t.LayoutVersion);
        t.SetText("00:01:25".AsSpan());
        Assert.Equal(v + 1, t.LayoutVersion);
        Assert.Equal("00:01:25", t.Text);
        t.Text = "00:01:25";
        Assert.Equal(v + 1, t.LayoutVersion);
        t.Text = "x3";
        Assert.Equal("x3", t.Chars.ToString());
    }
}
