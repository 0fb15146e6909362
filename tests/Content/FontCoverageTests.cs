/*
 * Checks that the bundled fonts can draw the text the game shows, and that the Chinese notice
 * files keep their required form. ShownText gathers the text from C# sources, text files, XML and
 * JSON under src/game, and the coverage test looks up each character found in the fonts. For C# it
 * relies on CSharpLiterals, a small hand-written scanner whose methods each take a position and
 * return the next one to read, while the texts collect in one shared list. Strings and
 * interpolation holes nest, so the scanner calls itself in a circle: Code, String, QuotedString or
 * RawString, Hole, and Code again.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using HarfBuzzSharp;
using PedalPeak.Platform.Rendering;
using Xunit;

namespace PedalPeak.Tests.Content;

/// <summary>
/// The bundled font is a subset, so any new shown character needs
/// <c>python3 tools/build-font.py</c> rerun. These tests say which ones are missing.
/// </summary>
public class FontCoverageTests
{
    static readonly string[] FontFiles = { "GameSans.otf", "GameSansArabic.ttf" };

    [Fact]
    public void Fonts_have_a_glyph_for_every_shown_character()
    {
        var root = GameFiles.RepoRoot();
        var fonts = new List<HarfBuzzSharp.Font>();
        // Holds the native HarfBuzz objects so that the finally block releases them whether or not
        // an assertion fails.
        var owned = new List<IDisposable>();
        try
        {
            foreach (var file in FontFiles)
            {
                var fontPath = Path.Combine(root, "src", "game", "content", "fonts", file);
                Assert.True(File.Exists(fontPath), $"{fontPath} is missing; run python3 tools/build-font.py");
                var blob = Blob.FromFile(fontPath);
                var face = new Face(blob, 0);
                var font = new HarfBuzzSharp.Font(face);
                // Each font is built on its face and each face on its blob, so they are listed,
                // and later disposed, with the dependent object first.
                owned.AddRange([font, face, blob]);
                fonts.Add(font);
            }

            // Glyph 0 is the font's "missing" glyph, so a lookup that returns it counts as a
            // failure. One font with the character is enough. The message lists code points in
            // ascending order, with a file in which to find each.
            var missing = ShownText.Characters(root)
                .Where(kv => !fonts.Any(f => f.TryGetGlyph((uint)kv.Key.Value, out var g) && g != 0))
                .OrderBy(kv => kv.Key.Value)
                .Select(kv => $"U+{kv.Key.Value:X4} {kv.Key} ({Path.GetRelativePath(root, kv.Value)})")
                .ToList();

            Assert.True(missing.Count == 0,
                $"the fonts lack {missing.Count} shown character(s); run python3 tools/build-font.py:\n"
                + string.Join("\n", missing));
        }
        finally
        {
            foreach (var d in owned) d.Dispose();
        }
    }

    [Fact]
    public void Every_label_of_every_language_shapes_without_a_missing_glyph()
    {
        var root = GameFiles.RepoRoot();
        using var chain = FontChain.Load(FontFiles.Select(f => Path.Combine(root, "src", "game", "content", "fonts", f)))!;
        using var shaper = new TextShaper(chain);
        // One instance is reused: each Shape call puts its result here, so it has to be checked
        // before the next label is shaped.
        var line = new ShapedLine();
        var doc = XDocument.Load(Path.Combine(root, "src", "game", "content", "items.xml"));
        var bad = new List<string>();
        int labels = 0;
        // An item's labels are its child elements without children, the children of its words
        // element, and its name attribute. A filled words element has children itself, so the
        // first group skips it and nothing is counted twice.
        foreach (var item in doc.Descendants("Item"))
            foreach (var text in item.Elements().Where(e => !e.HasElements).Concat(item.Elements("words").Elements())
                         .Select(e => e.Value).Append((string)item.Attribute("name")!))
            {
                labels++;
                shaper.Shape(text, line);
                // A label with no width counts as bad too, which catches an empty one.
                bool ok = line.Width > 0;
                for (int i = 0; i < line.Count; i++) ok &= line.Glyph[i] != 0;
                if (!ok) bad.Add($"{item.Attribute("name")!.Value}: {text}");
            }
        int words = doc.Descendants("Item").First().Elements("words").Elements().Count();
        Assert.True(words > 30, "the scan found no further words");
        // Makes sure the loop missed nothing: with 40 words, nine items of 33 + 40 labels make
        // 657. The word count comes from the first item, so the others must match it in total, and
        // adding a label to items.xml means changing the 33.
        Assert.Equal(9 * (33 + words), labels);
        Assert.True(bad.Count == 0, "labels with missing glyphs:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void Shown_text_includes_the_content_texts()
    {
        // guards the scan itself: if it finds nothing, the coverage test passes vacuously
        var chars = ShownText.Characters(GameFiles.RepoRoot());
        // The loop goes by char, and the Rune constructor throws on half a surrogate pair, so
        // characters added here must lie in the Basic Multilingual Plane.
        foreach (var c in "健康游戏忠告隐私政策ğşıİЯзلا")
            Assert.Contains(new Rune(c), chars.Keys);
    }

    /// <summary>
    /// Each row holds a piece of source and the texts expected from it, in any order because the
    /// test sorts both sides. An interpolated string made of nothing but a hole still yields an
    /// empty text, while a plain "" yields none.
    /// </summary>
    public static TheoryData<string, string[]> Literals => new()
    {
        { "var a = \"普通\\u4E2D\\x41\\t\\\"引\\\"\";", ["普通中A\t\"引\""] },
        { "var b = @\"逐字\"\"号\"\"\";", ["逐字\"号\""] },
        { "// \"注释\"\n/* \"块\" */\n#region 区域\nvar c = 1;", [] },
        { "var d = $\"插{(ok ? \"是\" : \"否\")}值{{括}}{t:yyyy年}\";", ["是", "否", "yyyy年", "插值{括}"] },
        { "var e = $@\"甲{b}乙\" + @$\"丙{a,5}丁\";", ["甲乙", "丙丁"] },
        { "var f = \"\"\"原始\"文本\"\"\";", ["原始\"文本"] },
        { "var g = $$\"\"\"{{a}}双{单}\"\"\";", ["双{单}"] },
        { "char h = '字', i = '\\u00e9', j = '\"', k = '\\'';", ["字", "é", "\"", "'"] },
        { "var l = \"\\uD83D\\uDE00\" + \"\" + \"abc\"u8.ToString();", ["\U0001F600", "abc"] },
        { "var m = $\"{global::System.Math.PI:0.0度}\";", ["0.0度", ""] },
        { "var n = $\"{$\"嵌{a}套\"}\";", ["嵌套", ""] },
        { "var o = $\"{x switch { 1 => \"一\", _ => \"多\" }}\";", ["一", "多", ""] },
    };

    [Theory]
    [MemberData(nameof(Literals))]
    public void Literal_scan_finds_the_text_of_each_literal_form(string source, string[] expected)
    {
        var found = CSharpLiterals.Read(source).Select(JoinSurrogates).Order(StringComparer.Ordinal);
        Assert.Equal(expected.Order(StringComparer.Ordinal), found);
    }

    /// <summary>
    /// Reads each surrogate pair as one rune and writes it back unchanged; half a pair on its own
    /// would become U+FFFD and fail the comparison.
    /// </summary>
    static string JoinSurrogates(string s) => string.Concat(s.EnumerateRunes().Select(r => r.ToString()));
}

public class GameTextTests
{
    /// <summary>
    /// Decoding replaces invalid bytes with U+FFFD instead of throwing, which is what lets the
    /// UTF-8 test below find them.
    /// </summary>
    static string Read(string name) =>
        File.ReadAllText(Path.Combine(GameFiles.RepoRoot(), "src", "game", "content", "text", name), Encoding.UTF8);

    [Theory]
    [InlineData("privacy_zh.txt")]
    [InlineData("customer_service_zh.txt")]
    [InlineData("health_zh.txt")]
    public void Text_is_utf8_with_crlf_line_ends(string name)
    {
        var text = Read(name);
        Assert.DoesNotContain('\uFFFD', text);
        for (int i = 0; i < text.Length; i++)
        {
            // Each LF needs a CR before it and each CR an LF after it; together the two checks
            // leave CRLF as the one line end possible.
            if (text[i] == '\n') Assert.True(i > 0 && text[i - 1] == '\r', $"{name}: bare LF at {i}");
            if (text[i] == '\r') Assert.True(i + 1 < text.Length && text[i + 1] == '\n', $"{name}: bare CR at {i}");
        }
    }

    [Theory]
    [InlineData("privacy_zh.txt")]
    [InlineData("customer_service_zh.txt")]
    public void Text_names_the_provider_through_placeholders(string name)
    {
        var text = Read(name);
        Assert.Contains("{company}", text);
        Assert.Contains("{email}", text);
    }

    [Fact]
    public void Privacy_policy_is_between_10000_and_11000_characters()
    {
        // Counts UTF-16 units, including the CR and LF of each line end.
        var length = Read("privacy_zh.txt").Length;
        Assert.InRange(length, 10_000, 11_000);
    }

    [Fact]
    public void Health_notice_has_its_title_and_four_lines()
    {
        // Blank lines are dropped before counting, so the title and four lines make five.
        var lines = Read("health_zh.txt").Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("健康游戏忠告", lines[0]);
        Assert.Equal(5, lines.Length);
    }
}

public static class GameFiles
{
    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, so the depth
    /// of the output folder does not matter. The tests therefore need a checkout around them;
    /// without one this throws.
    /// </summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PedalPeak.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no PedalPeak.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// Everything the game may put on screen: C# literals under src/game, content texts, XML and JSON.
/// Mirrors shown_texts() in tools/build-font.py; change both together.
/// </summary>
static class ShownText
{
    /// <summary>Each character found, with the first file it was found in.</summary>
    public static Dictionary<Rune, string> Characters(string root)
    {
        // The first path wins, and Texts yields C# files before text, XML and JSON, so a character
        // used in both code and items.xml is reported under the code file. Control characters such
        // as line ends are left out because they need no glyph.
        var found = new Dictionary<Rune, string>();
        foreach (var (path, text) in Texts(root))
            foreach (var r in text.EnumerateRunes())
                if (Rune.GetUnicodeCategory(r) != UnicodeCategory.Control)
                    found.TryAdd(r, path);
        return found;
    }

    static IEnumerable<(string Path, string Text)> Texts(string root)
    {
        var game = Path.Combine(root, "src", "game");
        var content = Path.Combine(game, "content");

        foreach (var path in Files(game, "*.cs"))
        {
            // Split relative to the game folder, so a folder named bin or obj somewhere above the
            // repository does not exclude everything.
            var parts = Path.GetRelativePath(game, path).Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            foreach (var literal in CSharpLiterals.Read(File.ReadAllText(path)))
                yield return (path, literal);
        }
        foreach (var path in Files(Path.Combine(content, "text"), "*.txt"))
            yield return (path, File.ReadAllText(path));
        foreach (var path in Files(content, "*.xml"))
        {
            var doc = XDocument.Load(path);
            // XText includes CDATA sections, which derive from it.
            foreach (var node in doc.DescendantNodes().OfType<XText>())
                yield return (path, node.Value);
            // Namespace declarations are attributes as well, but hold identifiers and not shown
            // text.
            foreach (var attr in doc.Descendants().Attributes().Where(a => !a.IsNamespaceDeclaration))
                yield return (path, attr.Value);
        }
        foreach (var path in Files(content, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var value in JsonStrings(doc.RootElement))
                yield return (path, value);
        }
    }

    // values only: keys are setting names, values (the company name...) get shown
    static IEnumerable<string> JsonStrings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => JsonStrings(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(JsonStrings),
        _ => [],
    };

    /// <summary>
    /// A missing folder gives an empty list, not an error. The ordinal order makes the first file
    /// reported for a character the same on each machine.
    /// </summary>
    static IEnumerable<string> Files(string dir, string pattern) =>
        Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];
}

/// <summary>
/// Pulls the text of string and char literals out of C# source. Comments and
/// preprocessor lines are skipped; interpolation holes are read as code, so
/// literals nested in them count, while their format clauses count as text.
/// Same rules as CSharpLiterals in tools/build-font.py.
/// </summary>
sealed class CSharpLiterals
{
    readonly string _s;
    /// <summary>
    /// A text is added when its literal ends, so literals nested in a hole come before the string
    /// around them.
    /// </summary>
    readonly List<string> _out = new();

    CSharpLiterals(string source) => _s = source;

    public static List<string> Read(string source)
    {
        var lexer = new CSharpLiterals(source);
        lexer.Code(0, inHole: false);
        return lexer._out;
    }

    /// <summary>
    /// Reads code from i to the end of the source or, in a hole, up to the brace that closes it.
    /// Comments are tested before quotes, so a quote inside a comment opens nothing. Depth counts
    /// the brackets opened within the hole: in {x switch { 1 =&gt; "a" }} the first closing brace
    /// belongs to the switch.
    /// </summary>
    int Code(int i, bool inHole)
    {
        int n = _s.Length, depth = 0;
        while (i < n)
        {
            char c = _s[i];
            if (c == '/' && At(i, "//")) i = LineEnd(i);
            else if (c == '/' && At(i, "/*"))
            {
                int j = _s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = j < 0 ? n : j + 2;
            }
            else if (c == '#' && AtLineStart(i)) i = LineEnd(i);
            else if (c == '\'') i = CharLiteral(i);
            else if ((c == '$' || c == '@' || c == '"') && StringStart(i) is { } start) i = String(start);
            else if (inHole && c is '(' or '[' or '{') { depth++; i++; }
            else if (inHole && c is ')' or ']') { depth--; i++; }
            else if (inHole && c == '}')
            {
                // The brace is left unread, because Hole knows how many of them close the hole.
                if (depth == 0) return i;
                depth--;
                i++;
            }
            else if (inHole && c == ':' && depth == 0 && !At(i, "::") && _s[i - 1] != ':')
            {
                // format clause: literal text up to the closing brace
                int j = _s.IndexOf('}', i);
                if (j < 0) j = n;
                // For {t:yyyy} this stores yyyy. A conditional in a hole must stand in
                // parentheses, so a single colon at depth 0 can only start a format clause; both
                // halves of :: were ruled out by the condition above.
                _out.Add(_s[(i + 1)..j]);
                return j;
            }
            else i++;
        }
        return i;
    }

    /// <summary>
    /// Near the end of the source fewer characters remain than are compared, which gives false and
    /// not an exception.
    /// </summary>
    bool At(int i, string what) => string.CompareOrdinal(_s, i, what, 0, what.Length) == 0;

    int LineEnd(int i)
    {
        int j = _s.IndexOf('\n', i);
        // Stops on the line feed, not after it.
        return j < 0 ? _s.Length : j;
    }

    /// <summary>
    /// True if nothing but spaces and tabs stands between i and the start of its line, which is
    /// where a preprocessor directive may begin.
    /// </summary>
    bool AtLineStart(int i)
    {
        int j = i - 1;
        while (j >= 0 && _s[j] is ' ' or '\t') j--;
        return j < 0 || _s[j] == '\n';
    }

    (int Dollars, bool Verbatim, int Quote)? StringStart(int i)
    {
        int j = i, dollars = 0, ats = 0;
        for (; j < _s.Length && _s[j] is '$' or '@'; j++)
            if (_s[j] == '$') dollars++; else ats++;
        if (j >= _s.Length || _s[j] != '"' || ats > 1) return null;
        return (dollars, ats == 1, j);
    }

    (string Text, int Next) Escape(int i)
    {
        // Here i is on the backslash. A backslash that ends the source gives an empty text and a
        // position past the end, so callers compare the position with the length before reading
        // on.
        char k = i + 1 < _s.Length ? _s[i + 1] : '\0';
        switch (k)
        {
            case '\'' or '"' or '\\': return (k.ToString(), i + 2);
            case '0': return ("\0", i + 2);
            case 'a': return ("\a", i + 2);
            case 'b': return ("\b", i + 2);
            case 'f': return ("\f", i + 2);
            case 'n': return ("\n", i + 2);
            case 'r': return ("\r", i + 2);
            case 't': return ("\t", i + 2);
            case 'v': return ("\v", i + 2);
            case 'e': return ("\u001b", i + 2);
            case 'u' or 'U':
            {
                int width = k == 'u' ? 4 : 8;
                int end = Math.Min(i + 2 + width, _s.Length);
                var digits = _s[(i + 2)..end];
                if (int.TryParse(digits, NumberStyles.AllowHexSpecifier, null, out int v) && digits.Length == width)
                {
                    if (width == 4) return (((char)v).ToString(), end);
                    // Values above 10FFFF and surrogates are no valid runes and give an empty
                    // text.
                    if (Rune.IsValid(v)) return (new Rune(v).ToString(), end);
                }
                return ("", end);
            }
            case 'x':
            {
                // Takes one to four hex digits and as many as it can: \x41 followed by a backslash
                // is A, but \x41B is the single character U+041B.
                int j = i + 2;
                while (j < _s.Length && j < i + 6 && Uri.IsHexDigit(_s[j])) j++;
                return (j > i + 2 ? ((char)Convert.ToInt32(_s[(i + 2)..j], 16)).ToString() : "", j);
            }
            default: return (k == '\0' ? "" : k.ToString(), i + 2);
        }
    }

    int CharLiteral(int i)
    {
        string text;
        int j;
        // The escape is decoded first, so the quote in '\'' is not taken for the closing one.
        if (i + 1 < _s.Length && _s[i + 1] == '\\') (text, j) = Escape(i + 1);
        else (text, j) = (i + 1 < _s.Length ? _s[i + 1].ToString() : "", i + 2);
        _out.Add(text);
        int close = j < _s.Length ? _s.IndexOf('\'', j) : -1;
        return close < 0 ? _s.Length : close + 1;
    }

    int String((int Dollars, bool Verbatim, int Quote) start)
    {
        var (dollars, verbatim, q) = start;
        // Tested before the quotes are counted: after an @, a run such as @"""a""" is an opening
        // quote plus doubled quotes, not a raw string.
        if (verbatim) return QuotedString(q + 1, dollars > 0, verbatim: true);
        int run = q;
        while (run < _s.Length && _s[run] == '"') run++;
        int quotes = run - q;
        if (quotes >= 3) return RawString(run, quotes, dollars);
        if (quotes == 2) return run; // ""
        return QuotedString(q + 1, dollars > 0, verbatim: false);
    }

    /// <summary>
    /// Starts after the opening quote. The pieces around the holes are joined into one text, so
    /// $"a{b}c" is stored as ac, after any literals found inside the hole.
    /// </summary>
    int QuotedString(int i, bool interpolated, bool verbatim)
    {
        var buf = new StringBuilder();
        int n = _s.Length;
        while (i < n)
        {
            char c = _s[i];
            if (c == '"')
            {
                if (verbatim && At(i, "\"\"")) { buf.Append('"'); i += 2; continue; }
                i++;
                break;
            }
            if (c == '\\' && !verbatim)
            {
                (var text, i) = Escape(i);
                buf.Append(text);
                continue;
            }
            if (c == '\n' && !verbatim) break; // unterminated; don't swallow the file
            if (interpolated && c is '{' or '}')
            {
                // A doubled brace stands for one literal brace; this must come before the test for
                // a hole, or {{ would open one.
                if (i + 1 < n && _s[i + 1] == c) { buf.Append(c); i += 2; continue; }
                if (c == '{') { i = Hole(i + 1, 1); continue; }
            }
            buf.Append(c);
            i++;
        }
        _out.Add(buf.ToString());
        return i;
    }

    /// <summary>
    /// Starts after the opening quotes and ends at an equally long run of quotes, so shorter runs
    /// stay in the text. Backslashes have no special meaning here.
    /// </summary>
    int RawString(int i, int quotes, int dollars)
    {
        var buf = new StringBuilder();
        var closer = new string('"', quotes);
        int n = _s.Length;
        while (i < n)
        {
            if (At(i, closer)) { i += quotes; break; }
            char c = _s[i];
            if (dollars > 0 && c == '{')
            {
                int j = i;
                while (j < n && _s[j] == '{') j++;
                int run = j - i;
                if (run >= dollars)
                {
                    // The innermost braces open the hole and the surplus is text: with two dollar
                    // signs, {{{a}}} stores one opening brace, reads a as code, and leaves the
                    // third closing brace to be added as text. A run shorter than the dollar count
                    // is text entirely.
                    buf.Append('{', run - dollars);
                    i = Hole(j, dollars);
                    continue;
                }
                buf.Append('{', run);
                i = j;
                continue;
            }
            buf.Append(c);
            i++;
        }
        _out.Add(buf.ToString());
        return i;
    }

    /// <summary>
    /// Lets Code read up to the closing brace, then steps over as many braces as opened the hole.
    /// It takes fewer if the source ends or the run is shorter, so it never reads past the end.
    /// </summary>
    int Hole(int i, int braces)
    {
        i = Code(i, inHole: true);
        for (int k = 0; k < braces && i < _s.Length && _s[i] == '}'; k++) i++;
        return i;
    }
}
