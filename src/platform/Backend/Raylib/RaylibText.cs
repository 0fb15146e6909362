using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;
using RlColor = Raylib_cs.Color;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Text: UI texts and 3D texts are shaped once when they change (HarfBuzz, right-to-left runs laid out right to
/// left) and drawn glyph by glyph from the atlas by glyph index; the GUI pass draws plain characters.
/// </summary>
internal sealed unsafe class RaylibText : ITextMeasure
{
    /// <summary>Glyph height the atlas is rasterised at.</summary>
    public const int FontPixels = 48;

    readonly Font _font;
    readonly FontAtlas? _atlas;
    readonly TextShaper? _shaper;

    /// <summary>Window pixels per logical pixel, for the interface drawn this frame.</summary>
    public float Scale = 1;

    /// <summary>Takes the atlas built while the window opened; without one, raylib's built-in font.</summary>
    public RaylibText(FontAtlas? atlas, IReadOnlyList<string> fontPaths)
    {
        bool hasFont = false;
        if (atlas != null)
        {
            _font = atlas.ToFont();
            hasFont = _font.GlyphCount > 0 && _font.Texture.Id != 0;
            if (hasFont)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                _atlas = atlas;
                _shaper = new TextShaper(atlas.Fonts);
            }
        }
        if (!hasFont)
        {
            Log.Warn($"fonts {string.Join(", ", fontPaths)} could not be loaded; using raylib's built-in font");
            _font = Raylib.GetFontDefault();
        }
    }

    /// <summary>Shaped lines of one text, kept on the text until it or its layout changes.</summary>
    sealed class ShapedText
    {
        public TextLayout? Layout;
        public int Revision = -1, Version = -1;
        public readonly List<ShapedLine> Lines = new();
        public int Count;

        public ShapedLine Line(int i)
        {
            while (Lines.Count <= i) Lines.Add(new ShapedLine());
            return Lines[i];
        }
    }

    // ---- UI texts ----

    public void DrawText(UiSystem ui, UiText text, Ui.Rect rect, Ui.Rect clip)
    {
        if (text.Chars.Length == 0 || text.Color.A == 0) return;
        var layout = ui.LayoutText(text, rect.W);
        float size = text.FontSize;
        float lineH = size * text.LineSpacing;
        int col = text.Align.Column(text.Rect?.Mirrored == true), row = (int)text.Align / 3;
        float y0 = row switch { 0 => rect.Y, 1 => rect.Y + (rect.H - layout.Height) / 2, _ => rect.Bottom - layout.Height };
        var color = ToRl(text.Color);
        var s = text.Chars;
        var shaped = _shaper == null ? null : Shaped(text, layout, s);
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            float y = y0 + li * lineH;
            if (y + lineH < clip.Y || y > clip.Bottom) continue; // off-screen lines of long texts
            float yGlyph = y + (lineH - size) / 2;
            var (start, len, w) = layout.Lines[li];
            if (shaped != null)
            {
                var line = shaped.Lines[li];
                float lw = line.Width * size;
                float x = col switch { 0 => rect.X, 1 => rect.X + (rect.W - lw) / 2, _ => rect.Right - lw };
                DrawLine(line, x, yGlyph + _atlas!.Fonts.Ascent * size, size, color);
            }
            else
            {
                float x = col switch { 0 => rect.X, 1 => rect.X + (rect.W - w) / 2, _ => rect.Right - w };
                for (int i = start; i < start + len; i++) x += DrawCodepoint(s[i], x, yGlyph, size, color);
            }
        }
    }

    ShapedText Shaped(UiText text, TextLayout layout, ReadOnlySpan<char> s)
    {
        var shaped = text.Shaped as ShapedText;
        if (shaped == null) text.Shaped = shaped = new ShapedText();
        if (shaped.Layout == layout && shaped.Revision == layout.Revision) return shaped;
        shaped.Layout = layout;
        shaped.Revision = layout.Revision;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var (start, len, _) = layout.Lines[li];
            _shaper!.Shape(Visible(s.Slice(start, len)), shaped.Line(li));
        }
        shaped.Count = layout.Lines.Count;
        return shaped;
    }

    static ReadOnlySpan<char> Visible(ReadOnlySpan<char> line) => line.TrimEnd("\r\n");

    /// <summary>Draws a shaped line with its pen starting at x on the given baseline (logical pixels).</summary>
    void DrawLine(ShapedLine line, float x, float baseline, float size, RlColor color)
    {
        var atlas = _atlas!;
        for (int i = 0; i < line.Count; i++)
        {
            int slot = atlas.FaceStart[line.Face[i]] + line.Glyph[i];
            var rec = _font.Recs[slot];
            if (rec.Width <= 0) continue;
            var box = atlas.Boxes[slot];
            var src = new Rectangle(rec.X - FontAtlas.Padding, rec.Y - FontAtlas.Padding, rec.Width + 2 * FontAtlas.Padding, rec.Height + 2 * FontAtlas.Padding);
            var dst = new Rectangle((x + (line.X[i] + box.Left) * size) * Scale, (baseline + (line.Y[i] + box.Top) * size) * Scale,
                box.Width * size * Scale, box.Height * size * Scale);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0, color);
        }
    }

    /// <summary>One character without shaping, its line's top at y; returns its advance.</summary>
    float DrawCodepoint(int cp, float x, float y, float size, RlColor color)
    {
        if (_atlas == null)
        {
            Raylib.DrawTextCodepoint(_font, cp, new Vector2(x * Scale, y * Scale), size * Scale, color);
            return Advance(cp, size);
        }
        if (!_atlas.ByCodepoint.TryGetValue(cp, out int slot))
        {
            FontCoverage.ReportMissing(cp);
            return size * 0.5f;
        }
        var rec = _font.Recs[slot];
        var box = _atlas.Boxes[slot];
        if (rec.Width > 0)
        {
            float baseline = y + _atlas.Fonts.Ascent * size;
            var src = new Rectangle(rec.X - FontAtlas.Padding, rec.Y - FontAtlas.Padding, rec.Width + 2 * FontAtlas.Padding, rec.Height + 2 * FontAtlas.Padding);
            var dst = new Rectangle((x + box.Left * size) * Scale, (baseline + box.Top * size) * Scale, box.Width * size * Scale, box.Height * size * Scale);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0, color);
        }
        return box.Advance * size;
    }

    /// <summary>Unshaped advance of a character, for wrapping and alignment.</summary>
    public float Advance(int cp, float size)
    {
        if (_atlas != null)
            return _atlas.ByCodepoint.TryGetValue(cp, out int slot) ? _atlas.Boxes[slot].Advance * size : size * 0.5f;
        int gi = Raylib.GetGlyphIndex(_font, cp);
        float k = size / _font.BaseSize;
        var glyph = _font.Glyphs[gi];
        return glyph.AdvanceX > 0 ? glyph.AdvanceX * k : _font.Recs[gi].Width * k;
    }

    // ---- GUI pass ----

    public void Label(float x, float y, string text, float size, Rgba color)
    {
        var c = ToRl(color);
        foreach (var ch in text) x += DrawCodepoint(ch, x, y, size, c);
    }

    // ---- 3D texts ----

    public void DrawTextMeshes(Frustum view, List<TextMesh> meshes)
    {
        if (_shaper == null || meshes.Count == 0) return;
        bool any = false;
        for (int t = 0; t < meshes.Count; t++)
        {
            var tm = meshes[t];
            if (!tm.IsLive || tm.Text.Length == 0 || tm.Color.A == 0) continue;
            var shaped = Shaped(tm);
            var model = tm.Transform.LocalToWorld;
            float cs = tm.CharacterSize;
            float maxW = 0;
            for (int li = 0; li < shaped.Count; li++) maxW = MathF.Max(maxW, shaped.Lines[li].Width);
            if (tm.MaxWidth > 0 && maxW * cs > tm.MaxWidth) cs = tm.MaxWidth / maxW;
            var half = new Vector3(maxW * cs * 0.5f + cs, shaped.Count * cs * 0.5f + cs, cs);
            var (bc, be) = Frustum.WorldBox(-half, half, model);
            if (!view.MayContain(bc, be)) continue;
            if (!any)
            {
                // Glyph quads overlap (joined Arabic letters, their padding): without depth writes they can't
                // hide one another, yet the world still hides them.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            DrawTextMesh(tm, shaped, model, cs);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    ShapedText Shaped(TextMesh tm)
    {
        var shaped = tm.Shaped as ShapedText;
        if (shaped == null) tm.Shaped = shaped = new ShapedText();
        if (shaped.Version == tm.Version) return shaped;
        shaped.Version = tm.Version;
        var s = tm.Text.AsSpan();
        int li = 0;
        while (true)
        {
            int nl = s.IndexOf('\n');
            _shaper!.Shape(Visible(nl < 0 ? s : s[..nl]), shaped.Line(li++));
            if (nl < 0) break;
            s = s[(nl + 1)..];
        }
        shaped.Count = li;
        return shaped;
    }

    /// <summary>
    /// Glyph quads on the object's XY plane (+X along the line, +Y up), the lines centred on the origin
    /// vertically and placed by the alignment horizontally; drawn through raylib's batch, one draw call for all.
    /// </summary>
    void DrawTextMesh(TextMesh tm, ShapedText shaped, Matrix4x4 model, float cs)
    {
        var atlas = _atlas!;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        var c = tm.Color;
        float top = shaped.Count * cs * 0.5f;
        for (int li = 0; li < shaped.Count; li++)
        {
            var line = shaped.Lines[li];
            float baseline = top - li * cs - atlas.Fonts.Ascent * cs;
            float ox = tm.Alignment < 0 ? 0 : tm.Alignment > 0 ? -line.Width * cs : -line.Width * cs * 0.5f;
            for (int i = 0; i < line.Count; i++)
            {
                int slot = atlas.FaceStart[line.Face[i]] + line.Glyph[i];
                var rec = _font.Recs[slot];
                if (rec.Width <= 0) continue;
                var box = atlas.Boxes[slot];
                float x0 = ox + (line.X[i] + box.Left) * cs, x1 = x0 + box.Width * cs;
                float y0 = baseline - (line.Y[i] + box.Top) * cs, y1 = y0 - box.Height * cs;
                float u0 = (rec.X - FontAtlas.Padding) / tw, u1 = (rec.X + rec.Width + FontAtlas.Padding) / tw;
                float v0 = (rec.Y - FontAtlas.Padding) / th, v1 = (rec.Y + rec.Height + FontAtlas.Padding) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_font.Texture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(model, x0, y0, u0, v0);
                Corner(model, x0, y1, u0, v1);
                Corner(model, x1, y1, u1, v1);
                Corner(model, x1, y0, u1, v0);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
    }

    static void Corner(Matrix4x4 model, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), model);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-p.X, p.Y, p.Z); // mirrored in X like everything we hand to raylib
    }
}
