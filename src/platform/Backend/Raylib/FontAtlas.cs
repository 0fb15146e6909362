using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Every glyph of the game's fonts rasterised into one atlas image on the CPU, ready to upload, indexed by
/// font and glyph (shaped text is drawn by glyph index). Each font is rasterised at the size that gives it the
/// first font's em, and each glyph's box is kept in size-1 units for drawing at any size.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int Padding = 4;

    GlyphInfo* _glyphs;
    Rectangle* _recs;
    /// <summary>Coverage only, one byte a texel, with every smaller level after it; dropped once uploaded.</summary>
    byte[] _levels = Array.Empty<byte>();
    int _count, _pixels, _width, _height;

    public FontChain Fonts { get; private init; } = null!;

    /// <summary>Atlas slot of glyph 0 of each font: slot = start + glyph index.</summary>
    public int[] FaceStart { get; private init; } = Array.Empty<int>();

    /// <summary>Box of each slot's bitmap (padding included) relative to the pen on the baseline, size-1 units.</summary>
    public GlyphBox[] Boxes { get; private set; } = Array.Empty<GlyphBox>();

    /// <summary>Unshaped lookups (the GUI pass, missing-glyph fallback): code point to slot, first font first.</summary>
    public Dictionary<int, int> ByCodepoint { get; } = new();

    public struct GlyphBox
    {
        public float Left, Top, Width, Height, Advance;
    }

    /// <summary>CPU only, so it may run on a worker thread while the window opens.</summary>
    public static FontAtlas? Build(IReadOnlyList<string> paths, int pixels)
    {
        FontChain? chain = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            chain = FontChain.Load(paths);
            if (chain == null) return null;
            var starts = new int[chain.Faces.Length];
            int total = 0;
            for (int f = 0; f < chain.Faces.Length; f++) { starts[f] = total; total += chain.Faces[f].GlyphCount; }
            var a = new FontAtlas { Fonts = chain, FaceStart = starts, _count = total, _pixels = pixels };
            a._glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
            a.Boxes = new GlyphBox[total];
            for (int f = 0; f < chain.Faces.Length; f++)
                if (!a.Rasterise(f, pixels)) { Log.Warn($"font {chain.Faces[f].Path}: no glyphs rasterised"); }
            // Raylib sizes the atlas for rows as tall as the size it is given: the tallest glyph is a fifth short of
            // the nominal size, and the packer fits the rest, so the atlas comes out half as large.
            int tallest = 1;
            for (int i = 0; i < total; i++) tallest = Math.Max(tallest, a._glyphs[i].Image.Height);
            Rectangle* recs;
            var image = Raylib.GenImageFontAtlas(a._glyphs, &recs, total, tallest, Padding, 1);
            a._recs = recs;
            a._width = image.Width;
            a._height = UsedRows(recs, total, image.Height);
            a._levels = CoverageLevels(image, a._height);
            Raylib.UnloadImage(image);
            a.DropGlyphBitmaps();
            for (int f = chain.Faces.Length - 1; f >= 0; f--)
                foreach (var cp in FontCoverage.Codepoints(chain.Faces[f].Path))
                    if (chain.Faces[f].Font.TryGetGlyph((uint)cp, out var g)) a.ByCodepoint[cp] = starts[f] + (int)g;
            Log.Info($"font atlas: {total} glyphs from {chain.Faces.Length} fonts, {a._width}x{a._height}, {clock.ElapsedMilliseconds} ms");
            return a;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            Log.Warn($"fonts: {e.Message}");
            chain?.Dispose();
            return null;
        }
    }

    bool Rasterise(int f, int pixels)
    {
        var face = Fonts.Faces[f];
        // Pixel height (ascender to descender) that gives this font the first font's em at `pixels`.
        int height = Math.Max(1, (int)MathF.Round(pixels * face.Scale * (face.Ascender - face.Descender)));
        float atlasPerUnit = height / (float)(face.Ascender - face.Descender);
        float toSize1 = face.Scale / atlasPerUnit;
        int ascentPx = (int)(face.Ascender * atlasPerUnit); // as the rasteriser rounds it
        var cps = new int[face.GlyphCount];
        for (int g = 0; g < cps.Length; g++) cps[g] = FontChain.GlyphPlane + g;
        GlyphInfo* glyphs;
        fixed (byte* data = face.Bytes)
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(data, face.Bytes.Length, height, codepoints, cps.Length, FontType.Default);
        if (glyphs == null) return false;
        int start = FaceStart[f];
        for (int g = 0; g < cps.Length; g++)
        {
            var gi = glyphs[g];
            _glyphs[start + g] = gi;
            Boxes[start + g] = new GlyphBox
            {
                Left = (gi.OffsetX - Padding) * toSize1,
                Top = (gi.OffsetY - ascentPx - Padding) * toSize1,
                Width = (gi.Image.Width + 2 * Padding) * toSize1,
                Height = (gi.Image.Height + 2 * Padding) * toSize1,
                Advance = face.Font.GetHorizontalGlyphAdvance((uint)g) * face.Scale,
            };
        }
        Raylib.MemFree(glyphs); // the glyph images now belong to our table
        return true;
    }

    /// <summary>
    /// The atlas's coverage as one byte a texel with its smaller levels, made here off the main thread (see
    /// <see cref="MipChain"/>): the packed image is white with the glyphs in its alpha, so alpha is all it needs.
    /// </summary>
    static byte[] CoverageLevels(Image image, int rows)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return Array.Empty<byte>();
        int n = image.Width * rows;
        var alpha = new byte[n];
        var src = (byte*)image.Data;
        for (int i = 0; i < n; i++) alpha[i] = src[2 * i + 1];
        return MipChain.Build(alpha, image.Width, rows, 1);
    }

    /// <summary>
    /// Rows of the packed atlas that hold glyphs, rounded up to 8: raylib makes it square, and our glyphs fill
    /// about two thirds of its height; the empty rows below would be a third of the texture for nothing.
    /// </summary>
    static int UsedRows(Rectangle* recs, int count, int height)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return Math.Clamp(((int)MathF.Ceiling(bottom) + Padding + 7) / 8 * 8, 1, height);
    }

    /// <summary>The glyphs' own bitmaps are in the atlas now: only their boxes and advances are read after packing.</summary>
    void DropGlyphBitmaps()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_glyphs[i].Image.Data != null) Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = default;
        }
    }

    /// <summary>One channel read as the alpha of white: a quarter of the memory of four channels, half of raylib's gray and alpha.</summary>
    Texture2D LoadWithLevels()
    {
        if (_levels.Length == 0) return default;
        var t = MipChain.Upload(_levels, _width, _height, PixelFormat.UncompressedGrayscale);
        if (!GlCalls.RedAsAlpha(t.Id)) Log.Warn("texture swizzle calls not found: text draws as solid boxes");
        _levels = Array.Empty<byte>();
        return t;
    }

    /// <summary>Uploads the atlas with its smaller levels (needs the window) and hands over the glyph tables.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = _pixels,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = LoadWithLevels(),
        };
        return font;
    }
}
