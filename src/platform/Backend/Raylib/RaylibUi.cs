/*
 * Draws the frame's interface through raylib and serves as the drawing surface for the
 * immediate-mode GUI. Draw takes the UiSystem from the engine, walks its draw order and hands each
 * live graphic to DrawImage or to the shared RaylibText, while SetClip switches the scissor as
 * clips change. Layout is in interface units, and _scale turns them into pixels. Draw has to run
 * before the GUI members are used, because it sets _ui, which ScreenSize reads, and _scale, which
 * Rect multiplies by.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;
using RlTexture = Raylib_cs.Texture2D;
using Texture = PedalPeak.Platform.Rendering.Texture;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>The interface layer (panels, images, texts in draw order, clipped) and the immediate-mode GUI pass.</summary>
internal sealed class RaylibUi : IGui
{
    readonly RaylibText _text;
    readonly Func<Texture, RlTexture> _upload;
    UiSystem? _ui;
    float _scale = 1;

    public RaylibUi(RaylibText text, Func<Texture, RlTexture> upload)
    {
        _text = text;
        _upload = upload;
    }

    Ui.Rect _currentClip;
    bool _clipping;

    /// <summary>The interface of this frame, in draw order.</summary>
    public void Draw(Engine engine)
    {
        var ui = _ui = engine.Ui;
        _scale = _text.Scale = ui.Scale;
        var full = new Ui.Rect(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        _clipping = false;
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var r = order[i];
            if (!r.IsLive) continue;
            var g = r.Object.GetComponent<UiGraphic>();
            if (g == null || !g.IsLive) continue;
            SetClip(r.Clip, full);
            var rect = r.Screen;
            if (g is UiImage img) DrawImage(img, rect);
            else if (g is UiText text) _text.DrawText(ui, text, rect, r.Clip);
        }
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
    }

    /// <summary>
    /// Keeps the scissor in step with the next graphic. A clip within half a unit of the full
    /// screen counts as no clip, and an unchanged clip is left in place, since raylib flushes its
    /// batch on each scissor change.
    /// </summary>
    void SetClip(Ui.Rect clip, Ui.Rect full)
    {
        bool needs = clip.X > full.X + 0.5f || clip.Y > full.Y + 0.5f || clip.W < full.W - 0.5f || clip.H < full.H - 0.5f;
        if (!needs)
        {
            if (_clipping) { Raylib.EndScissorMode(); _clipping = false; }
            return;
        }
        if (_clipping && clip == _currentClip) return;
        if (_clipping) Raylib.EndScissorMode();
        // The scissor takes whole pixels: the origin is cut down and the size rounded up, so a
        // width of 100.5 at scale 1.5 gives 150.75, then 151.
        Raylib.BeginScissorMode((int)(clip.X * _scale), (int)(clip.Y * _scale), (int)MathF.Ceiling(clip.W * _scale), (int)MathF.Ceiling(clip.H * _scale));
        _clipping = true;
        _currentClip = clip;
    }

    Rectangle Px(Ui.Rect r) => new(r.X * _scale, r.Y * _scale, r.W * _scale, r.H * _scale);

    void DrawImage(UiImage img, Ui.Rect rect)
    {
        // The tint changes only the colour; opacity stays that of Color.
        var color = ToRl(img.Color.Scale(img.Tint) with { A = img.Color.A });
        if (color.A == 0 && img.Outline.A == 0) return;
        var px = Px(rect);
        if (img.Fill < 1)
        {
            // A bar fills from the side its row reads from.
            float full = px.Width;
            // With a width of 200 and a fill of 0.25 the bar is 50 wide, and a mirrored one moves
            // right by 150 to keep its right edge.
            px.Width *= Math.Clamp(img.Fill, 0, 1);
            if (img.Rect?.Mirrored == true) px.X += full - px.Width;
        }
        if (img.Texture != null)
        {
            var t = _upload(img.Texture);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), px, Vector2.Zero, 0, color);
        }
        else if (img.CornerRadius > 0)
        {
            // raylib wants roundness as a share of half the shorter side: radius 8 on 100 by 40
            // gives 16 / 40 = 0.4. The inner Max keeps an empty rect from dividing by zero.
            float roundness = Math.Clamp(img.CornerRadius * 2 / MathF.Max(1, MathF.Min(rect.W, rect.H)), 0, 1);
            if (color.A > 0) Raylib.DrawRectangleRounded(px, roundness, 8, color);
            if (img.Outline.A > 0) Raylib.DrawRectangleRoundedLinesEx(px, roundness, 8, img.OutlineWidth * _scale, ToRl(img.Outline));
        }
        else
        {
            if (color.A > 0) Raylib.DrawRectangleRec(px, color);
            if (img.Outline.A > 0) Raylib.DrawRectangleLinesEx(px, img.OutlineWidth * _scale, ToRl(img.Outline));
        }
    }

    // ---- immediate GUI ----

    public Vector2 ScreenSize => _ui!.ScreenSize;

    public Vector2 PixelSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Rect(float x, float y, float w, float h, Rgba color) =>
        Raylib.DrawRectangleRec(new Rectangle(x * _scale, y * _scale, w * _scale, h * _scale), ToRl(color));

    public void Label(float x, float y, string text, float size, Rgba color) => _text.Label(x, y, text, size, color);
}
