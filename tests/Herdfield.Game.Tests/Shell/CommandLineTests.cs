/*
 * Pins down what the command line accepts and how a run ends: code 0 for success, code 2 with a
 * message on the error stream for a refusal. Most tests go through RunMain, which calls
 * Program.Main in this process; accepted values are checked on CommandLine.Parse alone, and one
 * test drives HeadlessHost directly. Tests that write files make their own temporary folder and
 * delete it in a finally block. Console streams and game singletons are shared by the whole
 * process, so each helper or test that changes them puts them back.
 */
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Shell;

// Runs the real game, whose singletons are static: never beside the other game tests.
[Collection(Crowd.CrowdCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Returns the exit code with everything written to the error stream. The tuple is evaluated
    /// from left to right, so the text is taken after Main has finished.
    /// </summary>
    private static (int Code, string Error) RunMain(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (Program.Main(args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
            // The singleton is static and would outlive the run, so it is cleared here, also after
            // an exception, to keep one run's manager out of the next test.
            Herdfield.Game.Services.AdIronSourcesManager.instance = null;
        }
    }

    /// <summary>
    /// The first value is a part of the expected message and the rest are the arguments. Cases
    /// without --headless have to be refused while the options are checked, before a window opens.
    /// The values sit close to valid ones: 2026-02-30 has the right form but is no day, 49 is one
    /// below the lowest scale, and 0.75 is a fraction where a percentage is wanted.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--colour'", "--headless", "--colour", "red")]
    [InlineData("--frames needs a whole number", "--headless", "--frames", "ten")]
    [InlineData("--seed needs a whole number", "--headless", "--seed", "-3")]
    [InlineData("--dt needs a number", "--headless", "--dt", "0")]
    [InlineData("--profile needs KEY=VALUE", "--headless", "--profile", "gold")]
    [InlineData("--scene needs a value", "--headless", "--scene")]
    [InlineData("go with --headless", "--dump", "x.json")]
    [InlineData("--input in the window needs --frames N", "--input", "x.json")]
    [InlineData("--frame-stats needs the window", "--headless", "--frame-stats")]
    [InlineData("--date needs a date as YYYY-MM-DD", "--headless", "--date", "2026-02-30")]
    [InlineData("--date needs a date as YYYY-MM-DD", "--headless", "--date", "24.12.2026")]
    [InlineData("--date needs a value", "--headless", "--date")]
    [InlineData("--lang needs one of en, ru, ar, fr, vi, pt, got 'de'", "--headless", "--lang", "de")]
    [InlineData("--lang needs one of", "--headless", "--lang", "ru_RU.UTF-8")]
    [InlineData("--lang needs a value", "--headless", "--lang")]
    [InlineData("--probe-url needs an http or https address", "--headless", "--probe-url", "file:///etc/passwd")]
    [InlineData("--probe-url needs a value", "--headless", "--probe-url")]
    [InlineData("--render-scale needs a whole percentage from 50 to 100", "--render-scale", "49")]
    [InlineData("--render-scale needs a whole percentage from 50 to 100", "--render-scale", "0.75")]
    [InlineData("--render-scale needs a whole percentage from 50 to 100", "--render-scale", "0")]
    [InlineData("--draw-mode is batched, instanced or per_primitive, not 'merged'", "--draw-mode", "merged")]
    [InlineData("--gl-thread is on or off, not 'yes'", "--gl-thread", "yes")]
    public void Bad_options_end_the_run_with_code_2_and_a_clear_message(string expected, params string[] args)
    {
        var (code, error) = RunMain(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Case is ignored and the result is in lower case, so later code can compare it directly. Only
    /// the bare code counts: ru_RU.UTF-8 is refused above.
    /// </summary>
    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("AR", "ar")]
    [InlineData("Vi", "vi")]
    [InlineData("en", "en")]
    public void Lang_takes_one_of_the_games_languages_in_either_case(string raw, string expected) =>
        Assert.Equal(expected, CommandLine.Parse(["--headless", "--lang", raw]).Lang);

    /// <summary>
    /// Both ends of the range are allowed.
    /// </summary>
    [Theory]
    [InlineData("50", 50)]
    [InlineData("100", 100)]
    public void Render_scale_takes_a_percentage(string raw, int expected) =>
        Assert.Equal(expected, CommandLine.Parse(["--render-scale", raw]).RenderScale);

    /// <summary>
    /// Null means the option was not given, which callers must tell apart from a chosen language.
    /// </summary>
    [Fact]
    public void Without_lang_the_environment_decides() => Assert.Null(CommandLine.Parse(["--headless"]).Lang);

    // Each of these crashed, hung or wrote over the profile; each now ends with code 2 and says why.
    [Theory]
    [InlineData("half a surrogate pair", "--input", "{dir}/lone.json")]
    [InlineData("half a surrogate pair", "--input", "{dir}/reversed.json")]
    [InlineData("half a surrogate pair", "--input", "{dir}/name.json")]
    [InlineData("--input needs a file", "--input", "")]
    [InlineData("larger than 32 MB", "--input", "/dev/zero")]
    [InlineData("does not exist", "--dump", "{dir}/missing/x.json")]
    [InlineData("is a folder", "--dump", "{dir}")]
    [InlineData("--dump needs a file", "--dump", "")]
    [InlineData("not a place for files", "--dump", "/proc/x.json")]
    [InlineData("would overwrite the profile", "--dump", "{dir}/data/profile.db")]
    [InlineData("would overwrite the profile", "--dump", "{dir}/data/profile.db-wal")]
    [InlineData("would overwrite the profile", "--dump", "{dir}/data/backups/profile-20261224T000000Z.db")]
    [InlineData("--dt needs a number of seconds from 0.001 to 1", "--dt", "1e-45", "--seconds", "1")]
    [InlineData("--dt needs a number of seconds from 0.001 to 1", "--dt", "1e-30", "--seconds", "0.001")]
    [InlineData("--seconds needs a number of seconds from 0.001 to 86400", "--seconds", "3e38")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--data-dir needs a folder", "--data-dir", "  ")]
    [InlineData("--settings needs a file", "--settings", "")]
    public void Inputs_that_once_crashed_hung_or_hit_the_profile_end_with_code_2_and_a_message(string expected, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-cli");
        try
        {
            // The raw literal puts the escape itself into the file, as plain ASCII. The half pair
            // comes into being when the JSON is decoded, which is the stage these three files
            // test: in a text, in a click target and in a property name.
            File.WriteAllText(Path.Combine(dir.FullName, "lone.json"), """[{"t": 0, "text": "\ud800"}]""");
            File.WriteAllText(Path.Combine(dir.FullName, "reversed.json"), """[{"t": 0, "click": "\udc11\ud83d"}]""");
            File.WriteAllText(Path.Combine(dir.FullName, "name.json"), """[{"t": 0, "\udc00": 1}]""");
            // The backups folder has to exist, or a dump into it would be refused for the missing
            // folder and not for hitting the profile.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "data", "backups"));
            // Attribute arguments must be constants, so the cases write {dir} and the real folder
            // is filled in here.
            var full = args.Select(a => a.Replace("{dir}", dir.FullName, StringComparison.Ordinal)).ToArray();
            // The case's own arguments come last, so that a repeated option such as --data-dir or
            // --dump takes effect over the valid defaults in front of it.
            var (code, error) = RunMain(["--headless", "--scene", "game", "--frames", "2", "--data-dir", Path.Combine(dir.FullName, "data"), .. full]);
            Assert.True(code == 2, $"exit {code}: {error}");
            Assert.Contains(expected, error);
            // Shows that the refusal came before the profile database was created, not merely
            // before the run ended.
            Assert.False(File.Exists(Path.Combine(dir.FullName, "data", "profile.db")), "the profile is untouched");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_dump_that_cannot_be_written_at_the_end_exits_2_with_a_message()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-cli");
        try
        {
            // The folder goes away during the run, after the name was checked.
            var gone = Directory.CreateDirectory(Path.Combine(dir.FullName, "gone"));
            var scenes = new Herdfield.Engine.Scenes.SceneRegistry();
            scenes.Register("empty", _ => { });
            var rt = new Herdfield.Engine.Runtime.GameRuntime(scenes, 1, new Herdfield.Engine.Runtime.Log(_ => { }));
            // An empty scene is enough, as only the writing of the dump matters here.
            rt.LoadScene("empty");
            // The host is built while the folder still exists and run after it is deleted, so the
            // failure can only come from the write at the end. Going through Main would leave no
            // moment to delete the folder in between.
            var host = new Herdfield.Engine.Hosting.HeadlessHost(rt, new Herdfield.Engine.Hosting.HeadlessOptions { Frames = 1, DumpPath = Path.Combine(gone.FullName, "d.json") });
            gone.Delete();
            Assert.Equal(2, host.Run());
            // The error names the file, so the user can tell which path failed.
            Assert.Contains("d.json", host.DumpError);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_malformed_script_ends_the_run_before_the_profile_is_touched()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-cli");
        try
        {
            var script = Path.Combine(dir.FullName, "bad.json");
            // A negative time is valid JSON but no valid moment in a script.
            File.WriteAllText(script, "[{\"t\": -1, \"text\": \"x\"}]");
            var data = Path.Combine(dir.FullName, "data");
            var (code, error) = RunMain("--headless", "--data-dir", data, "--profile", "gold=99", "--input", script);
            Assert.Equal(2, code);
            Assert.Contains("bad.json", error);
            // Passes when the data folder was never made or holds no files. Although gold=99 was
            // asked for, the script is checked first, so nothing is saved.
            Assert.False(Directory.Exists(data) && Directory.EnumerateFiles(data).Any());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Profile_options_are_written_before_the_first_scene_and_persist_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-cli");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var dump = Path.Combine(dir.FullName, "dump.json");
            // Covers a positive number, a text and a negative number. The dump shows the numbers
            // without quotes and the nickname with them, so the type is taken from the value.
            var (code, error) = RunMain("--headless", "--scene", "game", "--frames", "2", "--data-dir", data,
                "--profile", "gold=99", "--profile", "Nickname=Tractor7", "--profile", "skill2=-3", "--dump", dump);
            Assert.True(code == 0, error);
            var text = File.ReadAllText(dump);
            Assert.Contains("\"gold\": 99", text);
            Assert.Contains("\"Nickname\": \"Tractor7\"", text);
            Assert.Contains("\"skill2\": -3", text);
            Assert.True(File.Exists(Path.Combine(data, "profile.db")));

            // Opens the database again once the run is over, which proves that the value reached
            // the disk and not just the dump. The store is disposed at the end of the try block,
            // before the finally deletes its folder.
            using var store = Herdfield.Engine.Platform.SqliteProfileStore.Open(data, new Herdfield.Engine.Runtime.Log(_ => { }));
            Assert.Equal(99, store.GetInt(ProfileKeys.Gold));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Both runs happen in this one process, so static state left behind by the first would also
    /// show up as a difference.
    /// </summary>
    [Fact]
    public void Two_seeded_headless_runs_of_the_executable_write_byte_identical_dumps()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-cli");
        try
        {
            var script = Path.Combine(dir.FullName, "steer.json");
            // Taps once at half a second, then steers from second 1 to second 3. The run lasts 8
            // seconds, so the script is played to its end.
            File.WriteAllText(script, """
                [ {"t": 0.5, "pointer": "down", "x": 640, "y": 400},
                  {"t": 0.6, "pointer": "up", "x": 640, "y": 400},
                  {"t": 1.0, "axis": "Horizontal", "value": 1},
                  {"t": 3.0, "axis": "Horizontal", "value": 0} ]
                """);
            string Run(string name)
            {
                var dump = Path.Combine(dir.FullName, name);
                // Each run gets its own data folder, since a second run on the first one's saved
                // profile would start from other values.
                var data = Path.Combine(dir.FullName, name + ".data");
                var (code, error) = RunMain("--headless", "--scene", "game", "--seed", "1234", "--seconds", "8",
                    "--data-dir", data, "--input", script, "--dump", dump, "--watch", "Hero", "--watch", "1", "--watch", "t_timer");
                Assert.True(code == 0, error);
                return File.ReadAllText(dump);
            }
            var a = Run("a.json");
            Assert.Equal(a, Run("b.json"));
            // Two equal dumps could both be of the wrong scene, so the scene name is checked as
            // well.
            Assert.Contains("\"scene\": \"game\"", a);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Without_a_scene_the_run_starts_at_the_splash_and_traces_its_first_frame()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-cli");
        var output = new StringWriter();
        var old = Console.Out;
        // The trace goes to standard output, which RunMain does not capture, so it is redirected
        // here.
        Console.SetOut(output);
        try
        {
            var dump = Path.Combine(dir.FullName, "boot.json");
            // No --scene is given, so the run has to choose boot itself, and after five frames it
            // is still there. The word off is accepted by --probe-url beside http and https
            // addresses.
            var (code, error) = RunMain("--headless", "--frames", "5", "--data-dir", Path.Combine(dir.FullName, "data"),
                "--trace-scenes", "--probe-url", "off", "--dump", dump, "--watch", "Boot");
            Assert.True(code == 0, error);
            Assert.Contains("\"scene\": \"boot\"", File.ReadAllText(dump));
            // The pattern is anchored at both ends of the trimmed output, so any further line on
            // standard output fails the test. The milliseconds vary, so just their digits are
            // matched.
            Assert.Matches(@"^scene boot: first frame at \d+ ms$", output.ToString().Trim());
        }
        finally
        {
            // Restored before the folder is deleted, so a failing delete cannot leave the console
            // redirected for later tests.
            Console.SetOut(old);
            dir.Delete(true);
        }
    }
}
