/*
 * Checks PluralRules, which chooses a word's form from a count or a place according to the
 * language. Cardinal gives the category of a number, Count and Place pick and fill one of the
 * forms written in a text with "|" between them, and the last test holds the shipped words to the
 * number of forms their language allows. Languages go by the names in the label file, such as "TR"
 * and "Porteguese".
 */
using PedalPeak.Platform.Content;
using PedalPeak.Words;

namespace PedalPeak.Tests.Startup;

public class PluralRuleTests
{
    // Counts and the category each language puts them in.
    [Theory]
    [InlineData("English", "1:One 0:Other 2:Other 11:Other 21:Other 101:Other")]
    [InlineData("TR", "1:One 0:Other 2:Other 5:Other")]
    [InlineData("German", "1:One 0:Other 3:Other")]
    [InlineData("French", "0:One 1:One 2:Other 19:Other 1000000:Many")]
    [InlineData("Porteguese", "0:One 1:One 2:Other 1000000:Many")]
    [InlineData("Spanish", "0:Other 1:One 2:Other 2000000:Many")]
    [InlineData("Russian", "1:One 21:One 101:One 11:Many 2:Few 3:Few 4:Few 22:Few 104:Few 12:Many 13:Many 14:Many 112:Many 0:Many 5:Many 19:Many 25:Many 111:Many")]
    [InlineData("Arabic", "0:Zero 1:One 2:Two 3:Few 10:Few 103:Few 11:Many 26:Many 99:Many 111:Many 100:Other 101:Other 102:Other 200:Other")]
    [InlineData("Chinese", "0:Other 1:Other 2:Other 100:Other")]
    public void Counts_fall_into_each_languages_categories(string language, string table)
    {
        // A cell such as "21:One" means that the count 21 must fall into the category One.
        foreach (var cell in table.Split(' '))
        {
            var (n, expected) = (long.Parse(cell.Split(':')[0]), Enum.Parse<PluralCategory>(cell.Split(':')[1]));
            // Assert.True with its own message, since a bare comparison of categories would not
            // say which language and count failed.
            Assert.True(expected == PluralRules.Cardinal(language, n), $"{language} {n}: expected {expected}, got {PluralRules.Cardinal(language, n)}");
        }
    }

    /// <summary>
    /// Forms stand in the language's category order. Russian 11 is Many and takes the third form,
    /// while 21 is One and takes the first. If the text has fewer forms than the language, the last
    /// one written serves, as with French 1000000.
    /// </summary>
    [Theory]
    [InlineData("Russian", "{0} контрольная точка|{0} контрольные точки|{0} контрольных точек", 3, "3 контрольные точки")]
    [InlineData("Russian", "{0} контрольная точка|{0} контрольные точки|{0} контрольных точек", 11, "11 контрольных точек")]
    [InlineData("Russian", "{0} контрольная точка|{0} контрольные точки|{0} контрольных точек", 21, "21 контрольная точка")]
    [InlineData("English", "{0} checkpoint|{0} checkpoints", 1, "1 checkpoint")]
    [InlineData("English", "{0} checkpoint|{0} checkpoints", 3, "3 checkpoints")]
    [InlineData("Arabic", "لا نقاط|نقطة واحدة|نقطتان|{0} نقاط|{0} نقطة|{0} نقطة", 2, "نقطتان")]
    [InlineData("Arabic", "لا نقاط|نقطة واحدة|نقطتان|{0} نقاط|{0} نقطة|{0} نقطة", 7, "7 نقاط")]
    [InlineData("Arabic", "لا نقاط|نقطة واحدة|نقطتان|{0} نقاط|{0} نقطة|{0} نقطة", 15, "15 نقطة")]
    [InlineData("French", "{0} point|{0} points", 1000000, "1000000 points")] // no "many" form written: "other"
    [InlineData("Chinese", "{0} 个检查点", 5, "5 个检查点")]
    [InlineData("German", "{0} Kontrollpunkt", 4, "4 Kontrollpunkt")]     // one form only: that one
    public void A_word_takes_the_form_of_its_count(string language, string forms, long n, string expected) =>
        Assert.Equal(expected, PluralRules.Count(language, forms, n, n.ToString()));

    /// <summary>
    /// Last digits alone do not decide: English 21 gives "21st", but 11 and 111 take "th".
    /// </summary>
    [Theory]
    [InlineData("English", "1st 2nd 3rd 4th 11th 12th 13th 21st 22nd 23rd 101st 111th")]
    [InlineData("French", "1er 2e 3e 11e")]
    [InlineData("German", "1. 2. 3.")]
    public void Places_take_their_ordinal_form(string language, string expected)
    {
        var forms = new Dictionary<string, string> { ["English"] = "{0}st|{0}nd|{0}rd|{0}th", ["French"] = "{0}er|{0}e", ["German"] = "{0}." }[language];
        // The numbers are read back from the expected text, "21st" giving 21, so one string is
        // both input and answer.
        var places = expected.Split(' ').Select(p => long.Parse(new string(p.TakeWhile(char.IsDigit).ToArray())));
        Assert.Equal(expected, string.Join(' ', places.Select(n => PluralRules.Place(language, forms, n, n.ToString()))));
    }

    /// <summary>
    /// Guards the shipped words against a surplus form, which could never be chosen, and against a
    /// form that drops the number.
    /// </summary>
    [Fact]
    public void Every_word_with_forms_in_the_game_lists_no_more_forms_than_its_language_has_and_each_shows_the_number()
    {
        var table = ItemContainer.Load(ItemLoader.path, TextResources.Folder(GameSetup.ContentDir))!;
        var wrong = new List<string>();
        int seen = 0;
        foreach (var item in table.items)
            foreach (var (key, text) in item.words)
            {
                if (!text.Contains('|')) continue;
                seen++;
                var forms = text.Split('|');
                // The table does not mark a word as a count or a place, so the larger of the two
                // limits applies.
                int most = Math.Max(PluralRules.Forms(item.name).Count, PluralRules.OrdinalForms(item.name).Count);
                if (forms.Length > most) wrong.Add($"{item.name}/{key}: {forms.Length} forms, the language has {most}");
                // Only Arabic's zero, one and two forms may spell the number out.
                for (int i = item.name == "Arabic" ? 3 : 0; i < forms.Length; i++)
                    if (!forms[i].Contains("{0}")) wrong.Add($"{item.name}/{key}: form {i} has no {{0}}");
            }
        // Without this, a table that lost its "|" texts would pass with nothing checked.
        Assert.True(seen > 10);
        Assert.Empty(wrong);
    }
}
