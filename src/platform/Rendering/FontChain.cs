using System.Buffers.Binary;
using HarfBuzzSharp;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// The game's fonts in fallback order, each read once for shaping (HarfBuzz) and layout. Sizes are line heights
/// of the first font: a text of size S is S pixels from its ascender to its descender, and every later font is
/// scaled so its em matches the first one's.
/// </summary>
internal sealed class FontChain : IDisposable
{
    /// <summary>Font files also map glyph i at this code point, so a rasteriser that takes code points can draw by index.</summary>
    public const int GlyphPlane = 0xF0000;

    public sealed class FontFace
    {
        public required string Path;
        public required byte[] Bytes;
        internal required Blob Blob;
        internal required Face Face;
        internal required HarfBuzzSharp.Font Font;
        public int UnitsPerEm, Ascender, Descender, GlyphCount;

        /// <summary>Size-1 units per font unit.</summary>
        public float Scale;
    }

    public readonly FontFace[] Faces;

    FontChain(FontFace[] faces) => Faces = faces;

    const long MaxFontBytes = 64L * 1024 * 1024;

    /// <summary>Reads each file that exists and parses; null when none does.</summary>
    public static FontChain? Load(IEnumerable<string> paths)
    {
        var faces = new List<FontFace>();
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            // Regular files only: a FIFO named like a font would hang the start.
            if (!Files.FileFacts.TryReadBytes(path, MaxFontBytes, out var bytes, out var why))
            {
                Core.Log.Warn($"font {path} {why}; skipped");
                continue;
            }
            if (!TryReadHhea(bytes, out int asc, out int desc) || asc - desc <= 0) continue;
            var blob = Blob.FromFile(path);
            var face = new Face(blob, 0);
            var font = new HarfBuzzSharp.Font(face);
            int upem = face.UnitsPerEm;
            font.SetScale(upem, upem); // positions come back in font units
            faces.Add(new FontFace
            {
                Path = path, Bytes = bytes, Blob = blob, Face = face, Font = font,
                UnitsPerEm = upem, Ascender = asc, Descender = desc, GlyphCount = face.GlyphCount,
            });
        }
        if (faces.Count == 0) return null;
        var first = faces[0];
        float unit = 1f / (first.Ascender - first.Descender);
        foreach (var f in faces) f.Scale = unit * first.UnitsPerEm / f.UnitsPerEm;
        return new FontChain(faces.ToArray());
    }

    /// <summary>Baseline below the top of a line, in size-1 units.</summary>
    public float Ascent => Faces[0].Ascender * Faces[0].Scale;

    /// <summary>The first font that has the character, with its glyph; face -1 when none has it.</summary>
    public (int Face, uint Glyph) Find(int cp)
    {
        for (int i = 0; i < Faces.Length; i++)
            if (Faces[i].Font.TryGetGlyph((uint)cp, out var g) && g != 0) return (i, g);
        return (-1, 0);
    }

    public bool Has(int face, int cp) => Faces[face].Font.TryGetGlyph((uint)cp, out var g) && g != 0;

    /// <summary>Unshaped advance of a character in size-1 units (layout of wrapped text).</summary>
    public float Advance(int cp)
    {
        var (f, g) = Find(cp);
        if (f < 0) return 0.5f;
        return Faces[f].Font.GetHorizontalGlyphAdvance(g) * Faces[f].Scale;
    }

    // stb_truetype scales by the hhea ascender and descender; so do we, so both agree on sizes.
    static bool TryReadHhea(byte[] font, out int ascender, out int descender)
    {
        ascender = descender = 0;
        var s = font.AsSpan();
        if (s.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > s.Length) return false;
            if (!s.Slice(rec, 4).SequenceEqual("hhea"u8)) continue;
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
            if (off + 8 > s.Length) return false;
            ascender = BinaryPrimitives.ReadInt16BigEndian(s[(off + 4)..]);
            descender = BinaryPrimitives.ReadInt16BigEndian(s[(off + 6)..]);
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var f in Faces) { f.Font.Dispose(); f.Face.Dispose(); f.Blob.Dispose(); }
    }
}
