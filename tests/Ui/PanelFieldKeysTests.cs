/*
 * Puts a typed field and a button in one panel under PanelKeys, then moves the frame from one to
 * the other and checks which of them receives letters and Enter.
 */
using PedalPeak.Menu;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Tests.Ui;

/// <summary>A panel's text field takes the typing only while the keys' frame is on it.</summary>
public class PanelFieldKeysTests
{
    [Fact]
    public void Framing_the_button_after_a_field_stops_the_field_taking_letters_and_Enter()
    {
        TypedField field = null!;
        int confirmed = 0, pressed = 0;
        using var e = TestEngine.Start(s =>
        {
            var panel = s.Canvas("canvas").Panel("panel", Anchor.Center, System.Numerics.Vector2.Zero, new(600, 300), Palette.Paper);
            var box = panel.Button("address", "", Anchor.Center, new(0, -60), new(400, 60), Palette.Paper);
            field = box.Add(new TypedField { Label = box.Transform.GetChild(0).Object.Get<UiText>(), Address = true });
            field.Confirmed += () => confirmed++;
            var join = panel.Button("join", "Join", Anchor.Center, new(0, 60), new(200, 60), Palette.Link, () => pressed++);
            // The order of this array is the order Down follows: the first press frames the field,
            // the second the join button.
            panel.Add(new PanelKeys { Buttons = new[] { box.Get<UiButton>(), join.Get<UiButton>() } });
        });
        e.Step();
        e.Press(Key.Down);                 // the field: it takes the typing
        e.Press(Key.A);
        Assert.True(field.Focused);
        Assert.Equal("a", field.Text);
        e.Press(Key.Down);                 // the button under it
        e.Press(Key.B);
        e.Press(Key.Enter);
        Assert.False(field.Focused);
        Assert.Equal("a", field.Text);
        // The single Enter, pressed while the button is framed, must reach the button and leave
        // the field unconfirmed; counting both catches a key that is handled twice.
        Assert.Equal((0, 1), (confirmed, pressed));
    }
}
