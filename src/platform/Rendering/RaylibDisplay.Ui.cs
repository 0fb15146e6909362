/*
 * Draws the UI layer in logical units, multiplied by _scale on the way to raylib's pixels. DrawUi
 * refreshes _scale, then walks the UI's draw order and sends each live graphic through SetClip to
 * DrawImage or DrawText; text ends in one DrawGlyph call per character. Label and Rect reuse
 * _scale without setting it, so they need DrawUi to have run first in the frame. DrawGlyph and
 * Advance follow the same width rule, which keeps measured and drawn text in step.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace PedalPeak.Platform.Rendering;
/// <summary>The UI layer, text and the immediate-mode GUI pass.</summary>
public sealed unsafe partial class RaylibDisplay
{
    // ---- UI ----

    float _scale = 1;
    /// <summary>
    /// Has meaning only while _clipping is true; SetClip compares against it to avoid restarting
    /// the same scissor.
    /// </summary>
    Ui.Rect _currentClip;
    bool _clipping;

    void DrawUi(Engine engine)
    {
        var ui = engine.Ui;
        _scale = ui.Scale;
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
            else if (g is UiText text) DrawText(ui, text, rect, r.Clip);
        }
        // The last graphic may leave a scissor open, which would also cut whatever is drawn after
        // the UI.
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
    }

    void SetClip(Ui.Rect clip, Ui.Rect full)
    {
        // Half a unit of slack absorbs rounding: with a 1280-wide screen a clip 1279.6 wide counts
        // as full, one of 1279 starts a scissor.
        bool needs = clip.X > full.X + 0.5f || clip.Y > full.Y + 0.5f || clip.W < full.W - 0.5f || clip.H < full.H - 0.5f;
        if (!needs)
        {
            if (_clipping) { Raylib.EndScissorMode(); _clipping = false; }
            return;
        }
        // Starting or ending a scissor flushes raylib's batch, so neighbours with an equal clip
        // share one.
        if (_clipping && clip == _currentClip) return;
        if (_clipping) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)(clip.X * _scale), (int)(clip.Y * _scale), (int)MathF.Ceiling(clip.W * _scale), (int)MathF.Ceiling(clip.H * _scale));
        _clipping = true;
        _currentClip = clip;
    }

    Rectangle Px(Ui.Rect r) => new(r.X * _scale, r.Y * _scale, r.W * _scale, r.H * _scale);

    void DrawImage(UiImage img, Ui.Rect rect)
    {
        // The tint changes only red, green and blue; opacity comes from Color alone.
        var color = ToRl(img.Color.Scale(img.Tint) with { A = img.Color.A });
        if (color.A == 0 && img.Outline.A == 0) return;
        var px = Px(rect);
        // A partial fill keeps the left edge: 0.25 of a 200-pixel bar draws 50 pixels. A texture
        // is squeezed into that width, not cropped.
        if (img.Fill < 1) px.Width *= Math.Clamp(img.Fill, 0, 1);
        if (img.Texture != null)
        {
            var t = UploadTexture(img.Texture);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), px, Vector2.Zero, 0, color);
        }
        else if (img.CornerRadius > 0)
        {
            // raylib wants the radius as a share of half the shorter side: radius 8 in a 100 by 32
            // box gives 16 / 32 = 0.5. The inner Max avoids dividing by zero on an empty box.
            float roundness = Math.Clamp(img.CornerRadius * 2 / MathF.Max(1, MathF.Min(rect.W, rect.H)), 0, 1);
            if (color.A > 0) Raylib.DrawRectangleRounded(px, roundness, 8, color);
            if (img.Outline.A > 0) Raylib.DrawRectangleRoundedLinesEx(px, roundness, 8, 2 * _scale, ToRl(img.Outline));
        }
        else
        {
            if (color.A > 0) Raylib.DrawRectangleRec(px, color);
            if (img.Outline.A > 0) Raylib.DrawRectangleLinesEx(px, 2 * _scale, ToRl(img.Outline));
        }
    }

    void DrawText(UiSystem ui, UiText text, Ui.Rect rect, Ui.Rect clip)
    {
        if (text.Chars.Length == 0 || text.Color.A == 0) return;
        var layout = ui.LayoutText(text, rect.W);
        float size = text.FontSize;
        float lineH = size * text.LineSpacing;
        // Align packs row * 3 + column, so 5 means column 2 (right) and row 1 (middle).
        int col = (int)text.Align % 3, row = (int)text.Align / 3;
        float y0 = row switch { 0 => rect.Y, 1 => rect.Y + (rect.H - layout.Height) / 2, _ => rect.Bottom - layout.Height };
        var color = ToRl(text.Color);
        var s = text.Chars;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            float y = y0 + li * lineH;
            if (y + lineH < clip.Y || y > clip.Bottom) continue; // off-screen lines of long texts
            var (start, len, w) = layout.Lines[li];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.W - w) / 2, _ => rect.Right - w };
            // Centres the glyph box in its line: size 20 with spacing 1.5 gives a line of 30 and a
            // shift of 5.
            float yGlyph = y + (lineH - size) / 2;
            for (int i = start; i < start + len; i++)
            {
                int cp = s[i];
                // A surrogate pair is one character in two chars; the extra i++ keeps its second
                // half from being drawn again.
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                if (cp == '\r' || cp == '\n') continue;
                x += DrawGlyph(cp, x, yGlyph, size, color);
            }
        }
    }

    float DrawGlyph(int cp, float x, float y, float size, RlColor color)
    {
        if (!_glyphIndex.TryGetValue(cp, out var gi))
        {
            // Nothing is drawn for a missing glyph, but the pen still moves on by half the font
            // size.
            FontCoverage.ReportMissing(cp);
            return Advance(cp, size);
        }
        float k = size / _font.BaseSize;
        var glyph = _font.Glyphs[gi];
        var rec = _font.Recs[gi];
        if (cp != ' ' && rec.Width > 0)
        {
            float pad = _font.GlyphPadding;
            // Source and destination grow by the same padding, so the glyph's soft edge is
            // included without moving or stretching it.
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle((x + glyph.OffsetX * k - pad * k) * _scale, (y + glyph.OffsetY * k - pad * k) * _scale, src.Width * k * _scale, src.Height * k * _scale);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0, color);
        }
        return glyph.AdvanceX > 0 ? glyph.AdvanceX * k : rec.Width * k;
    }

    /// <summary>
    /// Must give the same width as DrawGlyph, or wrapped and centred lines drift from their
    /// measured size.
    /// </summary>
    public float Advance(int cp, float size)
    {
        if (!_glyphIndex.TryGetValue(cp, out var gi)) return size * 0.5f;
        float k = size / _font.BaseSize;
        var glyph = _font.Glyphs[gi];
        return glyph.AdvanceX > 0 ? glyph.AdvanceX * k : _font.Recs[gi].Width * k;
    }

    // ---- immediate GUI ----

    public Vector2 ScreenSize => _engine!.Ui.ScreenSize;

    /// <summary>
    /// Real window pixels, unlike ScreenSize, which is in the UI's logical units.
    /// </summary>
    public Vector2 PixelSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Label(float x, float y, string text, float size, Rgba color)
    {
        var c = ToRl(color);
        foreach (var ch in text) x += DrawGlyph(ch, x, y, size, c);
    }

    public void Rect(float x, float y, float w, float h, Rgba color) =>
        Raylib.DrawRectangleRec(new Rectangle(x * _scale, y * _scale, w * _scale, h * _scale), ToRl(color));

    static RlColor ToRl(Rgba c) => new(c.R, c.G, c.B, c.A);
    static Vector3 ToVec3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
