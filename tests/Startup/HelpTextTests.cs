/*
 * Checks the layout of the command-line help: one line per option, with the meanings aligned in a
 * single column.
 */
using PedalPeak.Platform.Hosting;

namespace PedalPeak.Tests.Startup;

public class HelpTextTests
{
    [Fact]
    public void Help_shows_one_option_a_line_with_the_meanings_in_one_column()
    {
        var game = GameSetup.Definition();
        // Drops the two lines ahead of the options.
        var lines = Options.HelpText(game.Title, game.ExtraHelp).TrimEnd('\n').Split('\n')[2..];
        Assert.Equal(Options.HelpLines.Length + game.ExtraHelp.Length, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("  --", l));
        // Where each meaning starts: past the option and the spaces after it.
        var columns = lines.Select(l => l.Length - l[(l.IndexOf("  ", 2, StringComparison.Ordinal))..].TrimStart().Length).Distinct();
        Assert.Single(columns);
        // Cutting the indent hides the line's own option, so a match means two options share a
        // line.
        Assert.All(lines, l => Assert.DoesNotContain("  --", l[2..]));
    }
}
