/*
 * Feeds Program.Main 240 generated argument lists and requires each run to end with code 0, or
 * with code 2 and a message on the error stream. MakeScripts first writes input files, good and
 * broken, then Generate mixes options with ordinary and extreme values, and RunMain calls the game
 * in this process while capturing its errors. The random seed is constant, so a failing list comes
 * up again on the next run apart from its temporary paths. Runs must not overlap, because
 * Console.Error and the game's singletons belong to the whole process.
 */
using System.Globalization;
using System.Text;

namespace Herdfield.Game.Tests.Shell;

// Runs the real game, whose singletons are static: never beside the other game tests.
[Collection(Crowd.CrowdCollection.Name)]
public sealed class CommandLineFuzzTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("herdfield-fuzz");

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Real options stand beside unknown ones, a bare double dash and an empty string. A new option
    /// that takes a value also needs an arm in Generate's switch, or it only gets the generic
    /// values.
    /// </summary>
    private static readonly string[] Options =
    [
        "--scene", "--seed", "--data-dir", "--profile", "--headless", "--dt", "--frames", "--seconds",
        "--input", "--dump", "--watch", "--screenshot", "--fullscreen", "--help", "--colour", "-x", "--", "",
    ];

    /// <summary>
    /// Covers the edges of number parsing: 18446744073709551615 is the largest unsigned 64-bit
    /// value, the row of twenty nines exceeds it, 1e400 is beyond a double, and one entry is a
    /// digit outside ASCII.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-1", "1", "2", "3", "x", "1e3", "99999999999999999999", "", " ", "NaN", "Infinity", "-0", "1e-45",
        "1e-30", "3e38", "1e400", "0.001", "0.05", "0.5", "1", "2", "0x10", "١", "18446744073709551615",
    ];

    [Fact]
    public void Generated_argument_lists_end_in_a_clean_run_or_code_2_with_a_message()
    {
        const int cases = 240;
        var random = new Random(20261224);
        string data = Path.Combine(_dir.FullName, "data");
        string scripts = MakeScripts();
        int clean = 0, refused = 0;

        for (int n = 0; n < cases; n++)
        {
            var args = Generate(random, data, scripts);
            // Runs on another thread so that the wait below can give up. An exception escaping
            // Main comes out of that wait and fails the test.
            var run = Task.Run(() => RunMain(args));
            // Quotes each argument, so empty and blank ones stay visible in a failure message.
            string shown = string.Join(" ", args.Select(a => "'" + a + "'"));
            // A hang shows as a case that never ends; every generated run is a few frames at most.
            Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "hung: " + shown);
            var (code, error) = run.Result;
            Assert.True(code is 0 or 2, $"exit {code} for {shown}: {error}");
            if (code == 2)
            {
                Assert.StartsWith("Herdfield: ", error);
                refused++;
            }
            else
            {
                clean++;
            }
            Assert.DoesNotContain("Unhandled", error);
        }
        // Both ends are reached, or the generator has gone lopsided.
        Assert.InRange(clean, cases / 10, cases);
        // With 240 cases each outcome has to occur at least 24 times.
        Assert.InRange(refused, cases / 10, cases);
    }

    private string[] Generate(Random random, string data, string scripts)
    {
        // Always a folder of the test's own and few frames, so no case touches the player's profile
        // or runs long; later options of the case may override both.
        var args = new List<string> { "--data-dir", data, "--frames", "3", "--scene", "game" };
        bool headless = random.Next(10) < 8;
        if (headless) args.Add("--headless");
        int count = random.Next(0, 6);
        for (int i = 0; i < count; i++)
        {
            string option = Options[random.Next(Options.Length)];
            if (option == "--help") continue;
            // The or-pattern belongs as a whole to the is test, so the three names are dropped
            // only when the run is not headless.
            if (!headless && option is "--screenshot" or "--fullscreen" or "--frames") continue;
            args.Add(option);
            // One time in twelve the value is missing, so the next option's name stands where the
            // value belongs, or the list simply ends.
            if (random.Next(12) == 0) continue; // a value left out
            // Options without an arm here, such as --headless, get a stray word after them. The
            // lone surrogates are strings that cannot be encoded as valid UTF-8.
            args.Add(option switch
            {
                "--scene" => Pick(random, "game", "nope", "", "gallery", "GAME", "\ud800"),
                "--seed" or "--dt" or "--seconds" => Pick(random, Numbers),
                "--frames" => Pick(random, "0", "-1", "1", "3", "x", "99999999999999999999", ""),
                "--data-dir" => Pick(random, "", "  ", Path.Combine(_dir.FullName, "other"), Path.Combine(scripts, "script0.json"), "/proc/none", data),
                "--profile" => Pick(random, "gold=99", "skill1=2147483647", "crowdBonus=100000000", "=1", "x", "k=", "Nickname=\ud800", "skill4=-2147483648", "k=v=w"),
                "--input" => Pick(random, "", "/dev/zero", "/nonexistent/x.json", scripts, Path.Combine(scripts, "script" + random.Next(12).ToString(CultureInfo.InvariantCulture) + ".json")),
                "--dump" or "--screenshot" => Pick(random, "", _dir.FullName, Path.Combine(_dir.FullName, "d.json"), Path.Combine(data, "profile.db"),
                    Path.Combine(_dir.FullName, "missing", "d.json"), "/proc/x", Path.Combine(scripts, "script0.json", "x.png")),
                "--watch" => Pick(random, "Hero", "", "nobody", "\udc00"),
                _ => Pick(random, "x", "", "--", "1"),
            });
        }
        // Without --headless, a headless-only option refuses the run before a window would open.
        if (!headless) args.Add("--dump");
        if (!headless) args.Add(Path.Combine(_dir.FullName, "w.json"));
        return args.ToArray();
    }

    /// <summary>
    /// Writes script0 to script11. Generate draws the number with random.Next(12), so a script
    /// added here needs that bound raised too.
    /// </summary>
    private string MakeScripts()
    {
        string folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, "scripts")).FullName;
        // A few of these are valid scripts, so that some runs get past reading the input. The
        // others break the syntax, the nesting depth, the number range, the expected array or the
        // known fields.
        string[] texts =
        [
            """[{"t": 0, "pointer": "down", "x": 640, "y": 360}, {"t": 0.02, "pointer": "up", "x": 640, "y": 360}]""",
            """[{"t": 0, "axis": "Horizontal", "value": 1e300}]""",
            """[{"t": 0, "text": "\ud800"}]""",
            """[{"t": 0, "click": "\udc11\ud83d"}]""",
            "[" + new string('[', 5000) + new string(']', 5000) + "]",
            """[{"t": 1e400, "key": "A", "down": true}]""",
            """{"t": 0}""",
            """[{"t": 0, "key": "Space", "down": true}, {"t": 0.01, "key": "Space", "down": false}]""",
            "",
            """[{"t": 0, "click": "Hero"}, {"t": 0, "bogus": 1}]""",
            """[{"t": 0, "text": "ok"}]""",
        ];
        // The surrogates are written as JSON escapes in plain ASCII, so the broken half appears
        // only once the JSON is decoded.
        for (int i = 0; i < texts.Length; i++) File.WriteAllText(Path.Combine(folder, $"script{i}.json"), texts[i]);
        // Bytes that are no UTF-8 at all.
        File.WriteAllBytes(Path.Combine(folder, "script11.json"), [0x5B, 0x7B, 0x22, 0xFF, 0xFE, 0x80, 0x22, 0x7D, 0x5D]);
        return folder;
    }

    /// <summary>
    /// Numbers is passed as the params array itself, so one of its entries is drawn.
    /// </summary>
    private static string Pick(Random random, params string[] values) => values[random.Next(values.Length)];

    /// <summary>
    /// The tuple is evaluated from left to right, so the error text is read after Main has
    /// returned. The old writer comes back even when Main throws.
    /// </summary>
    private static (int Code, string Error) RunMain(string[] args)
    {
        var err = new StringWriter(new StringBuilder());
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (Program.Main(args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }
}
