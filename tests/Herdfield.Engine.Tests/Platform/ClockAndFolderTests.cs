/*
 * Pins down how the platform layer picks a language and a data folder from environment values. The
 * values are passed in as arguments, so most cases don't depend on the machine's own environment;
 * the relative override is the exception and uses the working directory.
 */
using Herdfield.Engine.Platform;

namespace Herdfield.Engine.Tests.Platform;

public class ClockAndFolderTests
{
    /// <summary>
    /// An empty variable counts as unset, but "C" counts as set and ends the search with "en", even
    /// when a later variable names German. The three-letter "fil" also gives "en" and isn't cut to
    /// two letters.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "en")]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, "fr_FR.UTF-8", "de_DE.UTF-8", "fr")]
    [InlineData("ru_RU.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "ru")]
    [InlineData("", "", "pt_BR", "pt")]
    [InlineData(null, null, "sr_RS@latin", "sr")]
    [InlineData(null, null, "ES", "es")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData("C", null, "de_DE.UTF-8", "en")]
    [InlineData(null, null, "fil_PH.UTF-8", "en")]
    [InlineData("", "vi_VN.UTF-8", "ar_EG.UTF-8", "vi")]
    [InlineData(null, null, "ar_SA", "ar")]
    [InlineData(null, null, "fr.UTF-8", "fr")]
    public void The_language_is_the_first_locale_variable_set_in_libc_order(string? lcAll, string? lcMessages, string? lang, string expected) =>
        Assert.Equal(expected, EnvironmentLanguage.FromLocale(lcAll, lcMessages, lang));

    /// <summary>
    /// The override is used as it stands, while the other two bases get "herdfield" appended. An
    /// empty or relative XDG value is passed over in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/saves/mine", "/xdg", "/home/ann", "/saves/mine")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/herdfield")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/herdfield")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/herdfield")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/herdfield")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/herdfield")]
    public void The_data_folder_is_the_override_else_xdg_data_home_else_local_share(string? overrideDir, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, xdg, home));

    [Fact]
    public void A_relative_override_is_taken_from_the_working_directory() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Resolve("saves", "/xdg", "/home/ann"));
}
