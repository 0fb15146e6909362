using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// Turns a line of text into positioned glyphs: each character goes to the first font that has it, runs are
/// shaped with HarfBuzz (Arabic joins and ligates), and right-to-left runs are laid out right to left. The
/// bidirectional handling is the simple kind a label needs: a paragraph direction from the first strong
/// character, Arabic and Hebrew right to left, other letters and digits left to right, and neutrals between
/// two runs of one direction joining them. Reuses its buffers: shaping allocates nothing once warm.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    readonly FontChain _fonts;
    readonly HbBuffer _buffer = new();
    int[] _cp = new int[32], _at = new int[32], _face = new int[32], _level = new int[32];
    byte[] _class = new byte[32];
    Run[] _runs = new Run[8];

    const byte Neutral = 0, Ltr = 1, Rtl = 2, Mark = 3;

    struct Run { public int From, To, Face, Level; } // codepoint indices [From, To)

    public TextShaper(FontChain fonts) => _fonts = fonts;

    public FontChain Fonts => _fonts;

    public void Shape(ReadOnlySpan<char> text, ShapedLine line)
    {
        line.Clear();
        int n = Decode(text);
        if (n == 0) return;
        bool rtl = ParagraphIsRtl(n);
        ResolveLevels(n, rtl);
        int runs = SplitRuns(n);
        ReorderRuns(runs);
        float pen = 0;
        for (int r = 0; r < runs; r++)
        {
            var run = _runs[r];
            if (run.Face < 0) { pen = Missing(run, pen); continue; }
            var face = _fonts.Faces[run.Face];
            int start = _at[run.From], end = run.To < n ? _at[run.To] : text.Length;
            _buffer.ClearContents();
            _buffer.AddUtf16(text, start, end - start);
            _buffer.Direction = (run.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
            _buffer.GuessSegmentProperties();
            face.Font.Shape(_buffer);
            var infos = _buffer.GetGlyphInfoSpan();
            var pos = _buffer.GetGlyphPositionSpan();
            for (int i = 0; i < infos.Length; i++)
            {
                line.Add(run.Face, infos[i].Codepoint, pen + pos[i].XOffset * face.Scale, -pos[i].YOffset * face.Scale, (int)infos[i].Cluster);
                pen += pos[i].XAdvance * face.Scale;
            }
        }
        line.Width = pen;
    }

    // Characters no font has take half a line of space and draw nothing; each is logged once.
    float Missing(Run run, float pen)
    {
        for (int i = run.From; i < run.To; i++) FontCoverage.ReportMissing(_cp[i]);
        return pen + 0.5f * (run.To - run.From);
    }

    int Decode(ReadOnlySpan<char> text)
    {
        int n = 0;
        Grow(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i], at = i;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            _cp[n] = cp; _at[n] = at;
            _class[n] = Classify(cp);
            n++;
        }
        // Fonts: strong characters take the first font that has them; neutrals and marks stay with the font
        // before them when it has them too, so a space inside Arabic text keeps the Arabic design.
        int prev = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = _cp[i];
            if (_class[i] != Ltr && _class[i] != Rtl && prev >= 0 && _fonts.Has(prev, cp)) { _face[i] = prev; continue; }
            _face[i] = _fonts.Find(cp).Face;
            if (_face[i] >= 0) prev = _face[i];
        }
        return n;
    }

    static byte Classify(int cp)
    {
        if (!Rune.IsValid(cp)) return Neutral;
        var r = new Rune(cp);
        var cat = Rune.GetUnicodeCategory(r);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Mark;
        bool rtlScript = (cp >= 0x590 && cp < 0x900) || (cp >= 0xFB1D && cp < 0xFE00) || (cp >= 0xFE70 && cp < 0xFF00);
        if (Rune.IsLetter(r)) return rtlScript ? Rtl : Ltr;
        if (Rune.IsDigit(r)) return Ltr; // numbers read left to right in either script
        return Neutral;
    }

    bool ParagraphIsRtl(int n)
    {
        for (int i = 0; i < n; i++)
            if (_class[i] == Rtl) return true;
            else if (_class[i] == Ltr) return false;
        return false;
    }

    void ResolveLevels(int n, bool rtl)
    {
        int baseLevel = rtl ? 1 : 0;
        int ltr = rtl ? 2 : 0;
        for (int i = 0; i < n; i++)
        {
            switch (_class[i])
            {
                case Rtl: _level[i] = 1; break;
                case Ltr: _level[i] = ltr; break;
                case Mark: _level[i] = i > 0 ? _level[i - 1] : baseLevel; break;
                default:
                    // A neutral between two strong characters of one direction takes it; else the paragraph's.
                    int before = StrongBefore(i), after = StrongAfter(i, n);
                    _level[i] = before != 0 && before == after ? (before == Rtl ? 1 : ltr) : baseLevel;
                    break;
            }
        }
    }

    int StrongBefore(int i)
    {
        for (int j = i - 1; j >= 0; j--) if (_class[j] is Ltr or Rtl) return _class[j];
        return 0;
    }

    int StrongAfter(int i, int n)
    {
        for (int j = i + 1; j < n; j++) if (_class[j] is Ltr or Rtl) return _class[j];
        return 0;
    }

    int SplitRuns(int n)
    {
        int runs = 0, from = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i < n && _face[i] == _face[from] && _level[i] == _level[from]) continue;
            if (runs == _runs.Length) Array.Resize(ref _runs, runs * 2);
            _runs[runs++] = new Run { From = from, To = i, Face = _face[from], Level = _level[from] };
            from = i;
        }
        return runs;
    }

    // Reverses every stretch of runs at or above each level, from the highest down to 1.
    void ReorderRuns(int runs)
    {
        int max = 0;
        for (int r = 0; r < runs; r++) max = Math.Max(max, _runs[r].Level);
        for (int level = max; level >= 1; level--)
        {
            for (int r = 0; r < runs; r++)
            {
                if (_runs[r].Level < level) continue;
                int end = r;
                while (end + 1 < runs && _runs[end + 1].Level >= level) end++;
                Array.Reverse(_runs, r, end - r + 1);
                r = end;
            }
        }
    }

    void Grow(int length)
    {
        if (_cp.Length >= length) return;
        int n = Math.Max(length, _cp.Length * 2);
        _cp = new int[n]; _at = new int[n]; _face = new int[n]; _level = new int[n]; _class = new byte[n];
    }

    public void Dispose() => _buffer.Dispose();
}
