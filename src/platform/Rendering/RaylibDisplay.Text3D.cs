/*
 * Draws TextMesh strings as textured quads standing in the 3D scene. CollectTexts refills the
 * shared _texts list from the active and the persistent scene, and DrawTexts3D must run after it,
 * since it only reads that list. DrawText3D then lays out one string line by line in the text's
 * local plane, and Corner moves each quad corner into the world and hands it to rlgl.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using Raylib_cs;

namespace PedalPeak.Platform.Rendering;

/// <summary>Texts in the 3D world: glyph quads from the UI font atlas, batched by raylib into a few draws.</summary>
public sealed unsafe partial class RaylibDisplay
{
    readonly List<TextMesh> _texts = new();

    void CollectTexts(Engine engine)
    {
        _texts.Clear();
        engine.ActiveScene.Collect(_texts);
        engine.PersistentScene.Collect(_texts);
    }

    /// <summary>Draws every live text mesh; call inside the 3D mode, after the meshes.</summary>
    void DrawTexts3D()
    {
        if (_texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive(); // the lit meshes first, with their shader
        // With culling off, a text shows from behind as well as from the front.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_font.Texture.Id);
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            if (!t.IsLive || t.Text.Length == 0 || t.Color.A == 0) continue;
            DrawText3D(t);
        }
        Rlgl.SetTexture(0);
        // Culling changes at once while quads wait in the batch, so they are flushed before it is
        // turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawText3D(TextMesh text)
    {
        var model = text.Transform.LocalToWorld;
        float size = text.CharacterSize;
        // Atlas pixels to world units: with size 0.5 and a BaseSize of 48, a glyph 24 pixels wide
        // becomes 0.25 wide.
        float k = size / _font.BaseSize;
        var s = text.Text;
        int lineStart = 0;
        float y = 0;
        int lines = 1;
        for (int i = 0; i < s.Length; i++) if (s[i] == '\n') lines++;
        // Lines stack downwards from half the block's height, so the block is centred on the origin.
        y = (lines * size) / 2;
        var c = text.Color;
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        // The extra step at s.Length closes the last line, which has no newline: "ab\nc" is drawn
        // at i = 2 and i = 4.
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            float width = 0;
            for (int j = lineStart; j < i; j++) width += Advance(CodepointAt(s, ref j), size);
            float x = text.Alignment < 0 ? 0 : text.Alignment > 0 ? -width : -width / 2;
            for (int j = lineStart; j < i; j++)
            {
                int cp = CodepointAt(s, ref j);
                if (!_glyphIndex.TryGetValue(cp, out var gi))
                {
                    FontCoverage.ReportMissing(cp);
                    x += size * 0.5f;
                    continue;
                }
                var glyph = _font.Glyphs[gi];
                var rec = _font.Recs[gi];
                if (cp != ' ' && rec.Width > 0)
                {
                    float gx = x + glyph.OffsetX * k, gy = y - glyph.OffsetY * k;
                    float gw = rec.Width * k, gh = rec.Height * k;
                    // Flushes the batch if four more vertices would not fit, so a quad is not
                    // split between two draws.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    float u0 = rec.X / texW, v0 = rec.Y / texH, u1 = (rec.X + rec.Width) / texW, v1 = (rec.Y + rec.Height) / texH;
                    Corner(model, gx, gy, u0, v0);
                    Corner(model, gx, gy - gh, u0, v1);
                    Corner(model, gx + gw, gy - gh, u1, v1);
                    Corner(model, gx + gw, gy, u1, v0);
                    Rlgl.End();
                }
                x += glyph.AdvanceX > 0 ? glyph.AdvanceX * k : rec.Width * k;
            }
            y -= size;
            lineStart = i + 1;
        }
    }

    /// <summary>
    /// Leaves i on the last char it used, so the caller's j++ lands on the next character: a pair
    /// at 4 and 5 returns with i = 5.
    /// </summary>
    static int CodepointAt(string s, ref int i)
    {
        int cp = s[i];
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
        return cp;
    }

    static void Corner(in Matrix4x4 model, float x, float y, float u, float v)
    {
        var p = M(Vector3.Transform(new Vector3(x, y, 0), model));
        // The texture coordinate must come first, because Vertex3f stores the vertex with the one
        // set last.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
