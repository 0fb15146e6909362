using PedalPeak.Platform.Rendering;
using PedalPeak.Tests.Content;

namespace PedalPeak.Tests.Rendering;

public sealed class ShapingTests : IDisposable
{
    readonly FontChain _fonts;
    readonly TextShaper _shaper;

    public ShapingTests()
    {
        var dir = Path.Combine(GameFiles.RepoRoot(), "src", "game", "content", "fonts");
        _fonts = FontChain.Load([Path.Combine(dir, "GameSans.otf"), Path.Combine(dir, "GameSansArabic.ttf")])!;
        _shaper = new TextShaper(_fonts);
    }

    public void Dispose()
    {
        _shaper.Dispose();
        _fonts.Dispose();
    }

    ShapedLine Shape(string text)
    {
        var line = new ShapedLine();
        _shaper.Shape(text, line);
        return line;
    }

    uint Nominal(char c) => _fonts.Find(c).Glyph;

    [Fact]
    public void An_Arabic_word_is_joined_and_laid_out_right_to_left()
    {
        var line = Shape("شراء"); // sheen, reh, alef, hamza: sheen and reh join, alef stands alone after reh
        Assert.Equal(4, line.Count);
        // Right to left: the last letter is drawn first (leftmost), the first letter last.
        Assert.Equal(new[] { 3, 2, 1, 0 }, line.Cluster[..line.Count]);
        Assert.All(line.Face[..line.Count], f => Assert.Equal(1, f)); // the Arabic font
        // The first letter takes its initial form and the reh its final form, not the isolated ones.
        Assert.NotEqual(Nominal('ش'), line.Glyph[3]);
        Assert.NotEqual(Nominal('ر'), line.Glyph[2]);
        // Hamza after alef stays isolated: nothing joins to alef's left.
        Assert.Equal(Nominal('ء'), line.Glyph[0]);
        for (int i = 1; i < line.Count; i++) Assert.True(line.X[i] > line.X[i - 1]);
    }

    [Fact]
    public void Lam_and_alef_become_one_ligature()
    {
        var line = Shape("لا");
        Assert.Equal(1, line.Count);
        Assert.NotEqual(Nominal('ل'), line.Glyph[0]);
        Assert.NotEqual(Nominal('ا'), line.Glyph[0]);
    }

    [Fact]
    public void Words_of_an_Arabic_label_run_right_to_left_with_the_exclamation_mark_at_the_left()
    {
        const string text = "لقد فزت!";
        var line = Shape(text);
        Assert.Equal(text.Length - 1, line.Cluster[0]); // "!" ends the sentence, so it is drawn leftmost
        int space = text.IndexOf(' ');
        int at = Array.IndexOf(line.Cluster, space, 0, line.Count);
        // Everything left of the space is the second word, everything right of it the first.
        for (int i = 0; i < line.Count; i++)
            if (i < at) Assert.True(line.Cluster[i] > space);
            else if (i > at) Assert.True(line.Cluster[i] < space);
    }

    [Fact]
    public void Latin_text_with_an_Arabic_word_keeps_its_order_and_reverses_only_the_word()
    {
        var line = Shape("Dil: اللغة");
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, line.Cluster[..5]); // "Dil: " left to right in the first font
        Assert.All(line.Face[..5], f => Assert.Equal(0, f));
        Assert.True(line.Cluster[5] > line.Cluster[line.Count - 1]); // then the Arabic word, right to left
    }

    [Fact]
    public void Turkish_Russian_and_Chinese_letters_are_found_in_the_first_font()
    {
        foreach (var text in new[] { "Çıkış Ğ İ", "Выносливость", "单人模式" })
        {
            var line = Shape(text);
            Assert.Equal(text.Length, line.Count);
            for (int i = 0; i < line.Count; i++) Assert.True(line.Glyph[i] != 0 && line.Face[i] == 0, text);
        }
    }
}
