/*
 * Checks how a label gets its text for the system language, first through the translateLanguages
 * component and then through the MenuTexts table. The component tests build a stage with one label
 * and a fixed language, and read back whichever text component the label carries. The table tests
 * check that no text is missing, that skin titles agree with the catalogue, and how Translate
 * treats a label made during play or an unknown key.
 */
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Menu;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Menu;

namespace Herdfield.Game.Tests.Shell;

public class LabelLanguageTests
{
    private static Stage Label(string code, Action<translateLanguages> texts, bool ui = false, string authored = "Play")
    {
        // Language and authored text are in place before the translations are added, so the
        // component finds both whenever it first reads them.
        var stage = new Stage(rt =>
        {
            rt.Language = new FixedLanguage(code);
            var o = rt.CreateObject("label");
            if (ui) o.AddComponent<UIText>().Text = authored;
            else o.AddComponent<TextMesh>().Text = authored;
            texts(o.AddComponent<translateLanguages>());
        });
        return stage;
    }

    private static string Shown(Stage s)
    {
        // A label carries either a TextMesh or a UIText; one with neither would throw here.
        var o = s.Object("label");
        return o.GetComponent<TextMesh>()?.Text ?? o.GetComponent<UIText>()!.Text;
    }

    /// <summary>
    /// None of the five is English, so "en" keeps the authored text just as the unsupported "de"
    /// does.
    /// </summary>
    private static void All(translateLanguages t)
    {
        t.rus = "Играть";
        t.Oman = "العب";
        t.France = "Jouer";
        t.Vietnam = "Chơi";
        t.Brazil = "Jogar";
    }

    [Theory]
    [InlineData("ru", "Играть")]
    [InlineData("ar", "العب")]
    [InlineData("fr", "Jouer")]
    [InlineData("vi", "Chơi")]
    [InlineData("pt", "Jogar")]
    [InlineData("en", "Play")]
    [InlineData("de", "Play")]
    public void A_label_shows_the_text_of_the_system_language_or_keeps_its_own(string code, string expected)
    {
        Assert.Equal(expected, Shown(Label(code, All)));
        Assert.Equal(expected, Shown(Label(code, All, ui: true)));
    }

    [Fact]
    public void A_label_with_no_text_for_the_language_keeps_its_authored_text_though_others_are_set()
    {
        var s = Label("fr", t =>
        {
            // Only the French text is blanked, so falling back to another language's text instead
            // of the authored one would show.
            All(t);
            t.France = "";
        }, authored: "Shop*now");
        // The authored text is not touched, not even its stars.
        Assert.Equal("Shop*now", Shown(s));
    }

    /// <summary>
    /// In the second and third cases the doubled backslash puts two characters, a backslash and an
    /// n, into the text. "a*b\\nc*" therefore gives three line breaks, the last one at the very
    /// end.
    /// </summary>
    [Theory]
    [InlineData("Подарок*дня", "Подарок\nдня")]
    [InlineData("Подарок\\nдня", "Подарок\nдня")]
    [InlineData("a*b\\nc*", "a\nb\nc\n")]
    [InlineData("без переноса", "без переноса")]
    public void Stars_and_a_written_backslash_n_become_line_breaks(string translated, string shown) =>
        Assert.Equal(shown, Shown(Label("ru", t => t.rus = translated)));

    [Fact]
    public void Every_menu_label_has_a_text_in_every_language()
    {
        foreach (var key in MenuTexts.Keys)
        {
            var t = MenuTexts.Of(key);
            string[] all = [t.English, t.Rus, t.Oman, t.France, t.Vietnam, t.Brazil];
            Assert.All(all, text => Assert.False(string.IsNullOrWhiteSpace(text), $"'{key}' lacks a text"));
            // A translation left in English is a text nobody wrote (numbers and "MAX" aside).
            Assert.True(t.Rus != t.English && t.Oman != t.English, $"'{key}' is untranslated");
            // English is shown as written: a star there would show as a star, not a line break.
            Assert.DoesNotContain('*', t.English);
        }
    }

    [Fact]
    public void Every_skin_of_the_catalogue_has_its_title_in_the_table()
    {
        // The title is held both in the catalogue and in the table, so renaming a skin means
        // changing both.
        foreach (var skin in Game.Content.Models.SkinCatalog.All)
            Assert.Equal(skin.Title, MenuTexts.English(MenuTexts.SkinKey(skin.Id)));
    }

    [Fact]
    public void Translating_a_label_made_during_play_picks_the_language_at_once()
    {
        var s = new Stage(rt => rt.Language = new FixedLanguage("vi"));
        var label = s.Runtime.CreateObject("t_day3");
        label.AddComponent<TextMesh>();
        // No frame runs between this call and the check, so the text has to be set inside
        // Translate itself.
        MenuTexts.Translate(label, "t_day3");
        Assert.Equal("Ngày 3", label.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void An_unknown_key_leaves_the_label_as_it_is_and_says_so()
    {
        var lines = new List<string>();
        var rt = new GameRuntime(log: new Log(lines.Add));
        var label = rt.CreateObject("x");
        label.AddComponent<TextMesh>().Text = "as authored";
        Assert.Null(MenuTexts.Translate(label, "noSuchLabel"));
        Assert.Equal("as authored", label.GetComponent<TextMesh>()!.Text);
        Assert.Contains(lines, l => l.Contains("noSuchLabel", StringComparison.Ordinal));
    }
}
