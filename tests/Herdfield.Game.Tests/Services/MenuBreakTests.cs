/*
 * Runs the whole program in headless mode inside the test process, clicks the menu's gold break by
 * script and checks the gold in the dump it writes. Run builds the command line for one outcome
 * and returns the parsed dump; the test compares the profile value with the label on screen.
 */
using System.Text.Json;
using Herdfield.Game.Services;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Services;

/// <summary>A menu visit from the command line, through the boot scene that makes the services, taking the gold break.</summary>
[Collection(CrowdCollection.Name)]
public sealed class MenuBreakTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("herdfield-menubreak").FullName;

    public void Dispose()
    {
        AdIronSourcesManager.instance = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each outcome gets its own data folder and dump file. Gold is preset to 100, so a paid break
    /// must end at 100 + 5000 = 5100.
    /// </summary>
    private JsonElement Run(string outcome)
    {
        var script = Path.Combine(_dir, "script.json");
        var dump = Path.Combine(_dir, "dump-" + outcome + ".json");
        // The splash hands over after 1.5 s; the first break is ready a second after the boot.
        File.WriteAllText(script, """[ {"t": 3.5, "click": "b_video"} ]""");
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block. The
        // captured text becomes the failure message when the exit code is not 0.
        Console.SetError(err);
        int code;
        try
        {
            // The click at 3.5 s plus a five-second break ends at 8.5 s, inside the 10 s run.
            code = Program.Main(["--headless", "--data-dir", Path.Combine(_dir, outcome), "--seed", "4", "--profile", "firstStart=1", "--profile", "gold=100",
                "--ad-outcome", outcome, "--input", script, "--seconds", "10", "--dump", dump, "--watch", "t_coins", "--watch", "b_video"]);
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.True(code == 0, err.ToString());
        // The returned element reads from its document, so disposing the document here would make
        // the caller's lookups throw.
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    [Theory]
    [InlineData("normal", 5100)]
    [InlineData("early", 5100)]
    [InlineData("nofill", 100)]
    public void The_gold_break_pays_5000_whether_or_not_it_was_watched_and_nothing_without_one(string outcome, int gold)
    {
        var d = Run(outcome);
        Assert.Equal("menu", d.GetProperty("scene").GetString());
        Assert.Equal(gold, d.GetProperty("profile").GetProperty("gold").GetInt32());
        // The coin label must show the same sum as the profile, which catches a payment that is
        // stored but not displayed.
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), d.GetProperty("objects").GetProperty("t_coins").GetProperty("text").GetString());
    }
}
