/*
 * Checks how PlayerSettings limits its values and key bindings, and how SettingsFile takes them to
 * disk and back. The file tests read with a log that collects its lines and then check both the
 * settings and the lines: none for a good file, a single one for a damaged one. Whole settings are
 * compared through SettingsFile.Text, so such a comparison covers just what that text holds. One
 * test goes through GameRuntime, where a change reaches the file during a frame.
 */
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Platform;

public class SettingsFileTests
{
    /// <summary>
    /// The list fills as the log is written to, so a test takes both before the read and looks at
    /// the lines after it.
    /// </summary>
    private static (Log Log, List<string> Lines) Logged()
    {
        var lines = new List<string>();
        return (new Log(lines.Add), lines);
    }

    /// <summary>
    /// Only an absolute base directory is used; an empty, relative or null one gives .config under
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg/herdfield")]
    [InlineData("", "/home/p", "/home/p/.config/herdfield")]
    [InlineData("relative/cfg", "/home/p", "/home/p/.config/herdfield")]
    [InlineData(null, "/home/p", "/home/p/.config/herdfield")]
    public void The_folder_follows_the_base_directory_rules(string? xdg, string home, string expected) =>
        Assert.Equal(expected, SettingsFile.Folder(xdg, home));

    [Fact]
    public void Every_setting_survives_a_write_and_a_read()
    {
        using var dir = new TempFolder();
        // The folder "sub" doesn't exist yet, so Write has to create it.
        var path = Path.Combine(dir.Path, "sub", SettingsFile.FileName);
        var s = new PlayerSettings
        {
            WindowMode = WindowMode.Borderless,
            WindowWidth = 1600,
            WindowHeight = 900,
            VSync = false,
            FrameCap = 144,
            RenderScale = 67,
            MasterVolume = 0.25f,
            MusicVolume = 0f,
            EffectsVolume = 0.5f,
            Language = "vi",
            ColourBlind = true,
            LargeText = true,
            PauseOnFocusLoss = true,
        };
        s.Bind("throw", "F");
        s.Bind("up", "Up");

        SettingsFile.Write(path, s);
        var (log, lines) = Logged();
        var back = SettingsFile.Read(path, log);

        Assert.Empty(lines);
        Assert.Equal(SettingsFile.Text(s), SettingsFile.Text(back));
        Assert.Equal("F", back.KeyFor("throw"));
        Assert.Equal(WindowMode.Borderless, back.WindowMode);
        // A write must leave no file with the .tmp ending next to the settings.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_damaged_file_keeps_each_good_key_and_names_the_bad_ones_in_one_line()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, SettingsFile.FileName);
        // The bad entries fail in different ways: "wide" is no number, 99999 and 1.5 are out of
        // range, 1 is no boolean, and colourBlind is missing, which has to be reported too.
        File.WriteAllText(path, """
            { "windowMode": "fullscreen", "windowWidth": "wide", "windowHeight": 99999,
              "vsync": false, "frameCap": 60, "masterVolume": 1.5, "musicVolume": 0.3,
              "language": "../../etc", "largeText": 1, "keyThrow": "F", "keyPause": "F",
              "keyLeft": "NoSuchKey" }
            """);
        var (log, lines) = Logged();
        // The last argument decides which key names exist: single characters, Escape and Space.
        // "NoSuchKey" fails it, so "left" stays on A.
        var s = SettingsFile.Read(path, log, key => key.Length == 1 || key is "Escape" or "Space");

        var d = new PlayerSettings();
        Assert.Equal(WindowMode.Fullscreen, s.WindowMode);
        Assert.False(s.VSync);
        Assert.Equal(60, s.FrameCap);
        Assert.Equal(0.3f, s.MusicVolume);
        Assert.Equal("F", s.KeyFor("throw"));
        Assert.Equal(d.WindowWidth, s.WindowWidth);
        Assert.Equal(d.WindowHeight, s.WindowHeight);
        Assert.Equal(d.MasterVolume, s.MasterVolume);
        Assert.Equal(PlayerSettings.SystemLanguage, s.Language);
        Assert.False(s.LargeText);
        // The second action on the same key keeps its own.
        Assert.Equal("Escape", s.KeyFor("pause"));
        Assert.Equal("A", s.KeyFor("left"));

        var line = Assert.Single(lines);
        foreach (var key in new[] { "windowWidth", "windowHeight", "masterVolume", "language", "largeText", "keyPause", "keyLeft", "colourBlind" })
            Assert.Contains(key, line, StringComparison.Ordinal);
        Assert.DoesNotContain("vsync", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three texts are JSON cut short, valid JSON with an array at the top instead of an
    /// object, and nothing at all. Each must give one line for the whole file, not one for each
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("{ \"vsync\": fals")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_file_gives_the_defaults_with_one_line(string text)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, SettingsFile.FileName);
        File.WriteAllText(path, text);
        var (log, lines) = Logged();
        var s = SettingsFile.Read(path, log);
        Assert.Equal(SettingsFile.Text(new PlayerSettings()), SettingsFile.Text(s));
        Assert.Single(lines);
    }

    [Fact]
    public void A_damaged_file_is_rewritten_whole_on_the_next_change_and_not_before()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, SettingsFile.FileName);
        File.WriteAllText(path, "{ \"vsync\": false, \"frameCap\": \"x\" }");
        var rt = new GameRuntime(seed: 1, log: Logged().Log);
        var file = SettingsFile.Attach(rt, path);
        Assert.Same(file.Settings, rt.Settings);

        // A frame without a change must leave the damaged text exactly as it was, so the player's
        // own file isn't lost just by starting the game.
        rt.Frame(0.016f);
        Assert.Equal("{ \"vsync\": false, \"frameCap\": \"x\" }", File.ReadAllText(path));

        // The setter marks the change and the next frame writes it. The new file is complete and
        // still has VSync off, the good value read from the damaged text.
        rt.Settings.LargeText = true;
        rt.Frame(0.016f);
        var again = SettingsFile.Read(path, Logged().Log);
        Assert.Equal(SettingsFile.Text(rt.Settings), File.ReadAllText(path));
        Assert.True(again.LargeText);
        Assert.False(again.VSync);
    }

    [Fact]
    public void Binding_a_taken_key_swaps_the_two_actions()
    {
        var s = new PlayerSettings();
        int v = s.Version;
        // By default "up" is W and "down" is S. Giving S to "up" hands W to "down", so neither
        // action loses its key and no key serves both.
        s.Bind("up", "S");
        Assert.Equal("S", s.KeyFor("up"));
        Assert.Equal("W", s.KeyFor("down"));
        Assert.NotEqual(v, s.Version);
    }

    /// <summary>
    /// Zero or less means no cap and is kept as 0; other values are pulled into 30 to 500, so 10
    /// becomes 30 and 9000 becomes 500.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(10, 30)]
    [InlineData(9000, 500)]
    [InlineData(75, 75)]
    public void The_frame_cap_is_off_or_within_reason(int asked, int kept) =>
        Assert.Equal(kept, new PlayerSettings { FrameCap = asked }.FrameCap);

    /// <summary>
    /// The setter pulls values into 50 to 100, unlike the reading of a file, which drops a value
    /// outside that range.
    /// </summary>
    [Theory]
    [InlineData(-5, 50)]
    [InlineData(10, 50)]
    [InlineData(75, 75)]
    [InlineData(400, 100)]
    public void The_render_scale_is_half_to_full(int asked, int kept) =>
        Assert.Equal(kept, new PlayerSettings { RenderScale = asked }.RenderScale);

    /// <summary>
    /// A 30 in the file gives the default of 100, not the nearest limit of 50. A quoted 75 is
    /// refused as well, because it is a string.
    /// </summary>
    [Theory]
    [InlineData("30", false)]
    [InlineData("0", false)]
    [InlineData("101", false)]
    [InlineData("\"75\"", false)]
    [InlineData("50", true)]
    public void A_render_scale_in_the_file_outside_its_values_falls_back(string value, bool kept)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, SettingsFile.FileName);
        // Starting from a complete text leaves renderScale as the only entry that can be reported.
        // The replacement relies on the exact spacing that Text writes; if that changed, the file
        // would keep 85 and the test would fail.
        var full = SettingsFile.Text(new PlayerSettings { RenderScale = 85 });
        File.WriteAllText(path, full.Replace("\"renderScale\": 85", "\"renderScale\": " + value, StringComparison.Ordinal));
        var (log, lines) = Logged();
        var s = SettingsFile.Read(path, log);
        if (kept)
        {
            Assert.Empty(lines);
            Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), s.RenderScale);
        }
        else
        {
            Assert.Equal(100, s.RenderScale);
            Assert.Contains("renderScale", Assert.Single(lines), StringComparison.Ordinal);
        }
    }
}
