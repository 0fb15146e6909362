using System.Globalization;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Scenery;

/// <summary>
/// A smoothed frame-time and frame-rate readout in the top-left corner, small enough to sit above the HUD's
/// top row. It keeps averaging while hidden; F3 (the frame-readout action) shows or hides it in any scene
/// (hidden at first). An advert card hides it while it shows.
/// </summary>
public sealed class FPSDisplay : Component
{
    public static readonly Rgba TextColour = new(0, 0, 128, 255);

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    public bool Visible;

    string _text = "";
    int _shownTenths = -1, _shownFps = -1;

    protected override void EveryFrame()
    {
        deltaTime += (Clock.RealDelta - deltaTime) * 0.1f;
        if (Input.WentDown(Input.Actions.FrameReadout)) Visible = !Visible;
    }

    protected override void GuiPass(IGui gui)
    {
        // An advert card or page covers the whole game, this readout with it.
        if (!Visible || Engine.Ads.Covering) return;
        var px = gui.PixelSize;
        int w = (int)px.X, h = (int)px.Y;
        var (font, area) = Sizes(h);
        _ = area; _ = w; // the label's area (full width, area high) clips nothing: the text runs over it
        // The text changes only when a shown figure does, so a steady frame rate makes no garbage.
        int tenths = (int)MathF.Round(deltaTime * 10000), fps = deltaTime > 0 ? (int)MathF.Round(1 / deltaTime) : int.MaxValue;
        if (tenths != _shownTenths || fps != _shownFps)
        {
            _text = Text(deltaTime);
            _shownTenths = tenths; _shownFps = fps;
        }
        float toLogical = px.Y > 0 ? gui.ScreenSize.Y / px.Y : 1;
        gui.Label(0, 0, _text, font * toLogical, TextColour);
    }

    /// <summary>
    /// Font size and label-area height in pixels for a screen <paramref name="height"/> pixels high: a fortieth of
    /// the height (never under 12) fits above the stamina bar and the pause button.
    /// </summary>
    public static (int Font, int Area) Sizes(int height) => (Math.Max(12, height / 40), height * 2 / 100);

    /// <summary>"16.7 ms (60 fps)": milliseconds to one decimal, frames per second to none, both rounded.</summary>
    public static string Text(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000.0f, 1.0f / deltaTime);
}
