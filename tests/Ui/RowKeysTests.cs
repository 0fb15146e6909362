using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Tests.Ui;

/// <summary>
/// Left and right on buttons that sit in a row go to the neighbour the eye sees that way: on a right-to-left
/// screen the first button is the rightmost.
/// </summary>
public class RowKeysTests
{
    static (Engine, UiButton[]) Panel(bool rightToLeft, Func<SceneObject, UiButton[], Component> keys)
    {
        UiButton[] buttons = null!;
        var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("canvas");
            canvas.Get<Canvas>().RightToLeft = rightToLeft;
            var panel = canvas.Panel("panel", Anchor.Center, System.Numerics.Vector2.Zero, new(800, 400), Palette.Paper);
            // a, b, c in a row (b a little shorter, as a link beside big buttons), d alone under them.
            buttons = new[]
            {
                panel.Button("a", "a", Anchor.Center, new(-250, 0), new(200, 70), Palette.Link),
                panel.Button("b", "b", Anchor.Center, new(0, 5), new(160, 50), Palette.Link),
                panel.Button("c", "c", Anchor.Center, new(250, 0), new(200, 70), Palette.Link),
                panel.Button("d", "d", Anchor.Center, new(0, 120), new(200, 70), Palette.Link),
            }.Select(o => o.Get<UiButton>()).ToArray();
            panel.Add(keys(panel, buttons));
        });
        e.Step();
        return (e, buttons);
    }

    [Theory]
    //                keys pressed in turn, the framed button after each
    [InlineData(false, "Right Right Right Right Left", "a b c c b")]
    [InlineData(true, "Right Right Left Left Left Right", "a a b c c b")]
    [InlineData(false, "Down Down Down Down Right Left Up Right", "a b c d d d c c")]
    public void The_frame_steps_along_its_row_as_the_screen_shows_it(bool rightToLeft, string keys, string framed)
    {
        PanelKeys panelKeys = null!;
        var (e, buttons) = Panel(rightToLeft, (_, b) => panelKeys = new PanelKeys { Buttons = b });
        using var _ = e;
        var frame = e.ActiveScene.AllObjects().Select(o => o.GetComponent<FocusFrame>()).OfType<FocusFrame>();
        var expected = framed.Split(' ');
        var pressed = keys.Split(' ');
        for (int i = 0; i < pressed.Length; i++)
        {
            e.Press(Enum.Parse<Key>(pressed[i]));
            Assert.Equal(expected[i], frame.Single().On?.Object.Name);
        }
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void The_scheme_chooser_picks_the_option_on_the_left_with_the_left_arrow(bool rightToLeft, int picked)
    {
        SchemeChooserKeys chooser = null!;
        var (e, _) = Panel(rightToLeft, (_, b) => chooser = new SchemeChooserKeys { Options = b[..3] });
        using var _ = e;
        e.Press(Key.Left);
        Assert.Equal(picked, chooser.PickedOption);
    }
}
