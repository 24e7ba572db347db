using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Tests.Rendering;

public class TextShapingTests
{
    // Expected strings are written in presentation forms, left to right as they are drawn.
    [Theory]
    [InlineData("\u0628", "\uFE8F")]                                        // beh alone: isolated
    [InlineData("\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91")]                // initial, medial, final
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")] // reh breaks the word: hah starts again
    [InlineData("\u0630\u0647\u0628", "\uFE90\uFEEB\uFEAB")]                // a right-joining letter first: isolated, then initial
    [InlineData("\u0645\u0627\u0621", "\u0621\uFE8E\uFEE3")]                // alef final, hamza never joins
    [InlineData("\u0644\u0627", "\uFEFB")]                                  // lam-alef alone
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]          // lam-alef joined on its right, meem after it isolated
    [InlineData("\u0644\u0623\u0646", "\uFEE5\uFEF7")]                      // lam-alef with hamza
    [InlineData("\u0644\u0625", "\uFEF9")]
    [InlineData("\u0628\u0644\u0622", "\uFEF6\uFE91")]                      // lam-alef with madda, final
    [InlineData("\u0628\u0640", "\u0640\uFE91")]                            // tatweel keeps the letter open
    [InlineData("\u0628\u064E\u064A\u062A", "\uFE96\uFEF4\uFE91\u064E")]    // a mark between letters neither breaks the join nor leaves its letter
    public void Arabic_words_join_and_read_right_to_left(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(TextShaping.ToVisual(logical)));
    }

    [Theory]
    [InlineData("\u0630\u0647\u0628 2500", "2500 \uFE90\uFEEB\uFEAB")]           // a number in Arabic text stays left to right
    [InlineData("\u0630\u0647\u0628 2,500", "2,500 \uFE90\uFEEB\uFEAB")]         // with its separator
    [InlineData("\u0628\u064A\u062A \u0661\u0662", "\u0661\u0662 \uFE96\uFEF4\uFE91")] // Arabic-Indic digits too
    [InlineData("\u0645\u0631\u062D\u0628\u0627 Bob", "Bob \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")] // a Latin word inside
    [InlineData("\u0628\u064A\u062A Big Farm", "Big Farm \uFE96\uFEF4\uFE91")]  // a Latin phrase keeps its order and its space
    [InlineData("(\u0628\u064A\u062A)", "(\uFE96\uFEF4\uFE91)")]               // brackets mirror
    [InlineData("Hi \u0628\u064A\u062A!", "Hi \uFE96\uFEF4\uFE91!")]           // Arabic inside left-to-right text
    [InlineData("Level 3 \u0628\u064A\u062A", "Level 3 \uFE96\uFEF4\uFE91")]
    [InlineData("\u0628\u064A\u062A\n\u0633\u0644\u0627\u0645", "\uFE96\uFEF4\uFE91\n\uFEE1\uFEFC\uFEB3")] // each line on its own
    [InlineData("\u0628\u064A\u062A ", " \uFE96\uFEF4\uFE91")]                 // a trailing space stays at the end of the line: its left
    public void Mixed_text_keeps_latin_runs_and_numbers_left_to_right(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(TextShaping.ToVisual(logical)));
    }

    [Theory]
    [InlineData("Player1234")]
    [InlineData("Привет, мир")]
    [InlineData("Xin chào 25%")]
    [InlineData("")]
    public void Text_without_right_to_left_letters_is_left_alone(string text)
    {
        Assert.False(TextShaping.NeedsShaping(text));
        Assert.Same(text, TextShaping.ToVisual(text));
        Assert.Same(text, TextShaping.Join(text));
    }

    [Fact]
    public void Joining_keeps_logical_order_and_reordering_a_long_line_matches_a_short_one()
    {
        Assert.Equal(Hex("\uFE91\uFEF4\uFE96"), Hex(TextShaping.Join("\u0628\u064A\u062A")));

        // Past the stack buffers the same rules hold.
        var word = "\u0628\u064A\u062A ";
        var logical = string.Concat(Enumerable.Repeat(word, 100)).TrimEnd();
        var expected = string.Join(" ", Enumerable.Repeat("\uFE96\uFEF4\uFE91", 100));
        Assert.Equal(expected, TextShaping.ToVisual(logical));
    }

    [Fact]
    public void A_wrapped_line_keeps_the_direction_of_its_paragraph()
    {
        // "بيت Big Farm بيت" wrapped after "بيت ", then a left-to-right paragraph.
        var text = TextShaping.Join("\u0628\u064A\u062A Big Farm \u0628\u064A\u062A\nGo \u0628\u064A\u062A");
        string Line(int start, int length)
        {
            var visual = new char[length];
            TextShaping.ReorderLine(text, start, length, visual);
            return new string(visual);
        }
        int second = text.IndexOf('B', StringComparison.Ordinal);
        int third = text.IndexOf('\n', StringComparison.Ordinal) + 1;
        Assert.Equal(Hex("\uFE96\uFEF4\uFE91 Big Farm"), Hex(Line(second, third - 1 - second)));
        Assert.Equal(Hex("Go \uFE96\uFEF4\uFE91"), Hex(Line(third, text.Length - third)));
    }

    private static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));
}
