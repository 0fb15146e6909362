using PedalPeak.Platform.Core;
using Raylib_cs;

namespace PedalPeak.Platform.Rendering;

/// <summary>Glyphs of the game's font rasterised into one atlas image on the CPU, ready to upload.</summary>
internal sealed unsafe class FontAtlas
{
    const int Padding = 4;

    GlyphInfo* _glyphs;
    Rectangle* _recs;
    Image _image;
    int _count, _size;

    /// <summary>CPU only, so it may run on a worker thread while the window opens.</summary>
    public static FontAtlas? Build(string path, int pixels)
    {
        try
        {
            var cps = FontCoverage.Codepoints(path);
            var bytes = File.ReadAllBytes(path);
            var a = new FontAtlas { _count = cps.Length, _size = pixels };
            fixed (byte* data = bytes)
            fixed (int* codepoints = cps)
            {
                a._glyphs = Raylib.LoadFontData(data, bytes.Length, pixels, codepoints, cps.Length, FontType.Default);
                if (a._glyphs == null) return null;
                Rectangle* recs;
                a._image = Raylib.GenImageFontAtlas(a._glyphs, &recs, cps.Length, pixels, Padding, 0);
                a._recs = recs;
            }
            return a;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            Log.Warn($"font {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Uploads the atlas (needs the window) and hands over the glyph tables.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_image),
        };
        Raylib.UnloadImage(_image);
        return font;
    }
}
