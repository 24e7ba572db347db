/*
 * Plays the game end to end by calling Program.Main in the test's own process, and judges a run by
 * its exit code and the JSON dump it leaves. Run supplies a timed input script with a fixed seed
 * and date, while the date test calls Main itself to vary the date and preset the profile. Runs
 * given the same directory share its data folder, so what one saves the next one finds. Both tests
 * work in a temporary directory of their own and delete it in a finally block, even when an assert
 * fails.
 */
using System.Text.Json;

namespace Herdfield.Game.Tests.Menu;

// Runs the real game from its command line, whose singletons are static: never beside the other game tests.
[Collection(Crowd.CrowdCollection.Name)]
public class RoundTripTests
{
    private static JsonElement Run(string dir, string name, string script, double seconds, params string[] watch)
    {
        // The name keeps the script and dump of two runs in one directory apart, while the data
        // folder stays common to them.
        var input = Path.Combine(dir, name + ".json");
        var dump = Path.Combine(dir, name + ".dump.json");
        File.WriteAllText(input, script);
        // The seconds are written in the invariant culture, so a fraction gets a point whatever
        // the machine's locale.
        var args = new List<string> { "--headless", "--scene", "menu", "--seed", "7", "--data-dir", Path.Combine(dir, "data"), "--date", "2026-12-05",
            "--input", input, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump", dump };
        foreach (var w in watch) args.AddRange(["--watch", w]);
        Assert.Equal(0, Program.Main([.. args]));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The clone outlives the document, which is disposed on return; the bare root element
        // could not be read after that.
        return doc.RootElement.Clone();
    }

    [Theory]
    [InlineData("2026-12-05", 5, 0.0)]
    [InlineData("2026-12-05", 4, 400.0)]
    // Only the day of the month counts: the 5th of a later month is the same day.
    [InlineData("2027-03-05", 5, 0.0)]
    public void The_date_option_is_the_day_the_gift_calendar_goes_by(string date, int lastGiftDay, double cameraX)
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-date").FullName;
        try
        {
            var dump = Path.Combine(dir, "dump.json");
            // The newDay entry plays the last gift day. On the 5th, newDay=5 leaves the camera at
            // x 0, while newDay=4 opens the menu at x 400, on the gift calendar.
            Assert.Equal(0, Program.Main(["--headless", "--scene", "menu", "--data-dir", Path.Combine(dir, "data"), "--date", date,
                "--profile", "firstStart=1", "--profile", "weeklyStart=1", "--profile", "newDay=" + lastGiftDay,
                "--frames", "3", "--dump", dump, "--watch", "Main Camera"]));
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(cameraX, doc.RootElement.GetProperty("objects").GetProperty("Main Camera").GetProperty("position")[0].GetDouble());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_match_started_from_the_menu_brings_its_gold_back_and_a_second_run_spends_it()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-trip").FullName;
        try
        {
            // Menu, play, the first tap, a wide circle, the half-time tap, no bonus, the end screen, back.
            var trip = Run(dir, "trip", """
                [ {"t": 0.5, "click": "b_play"},
                  {"t": 1.5, "pointer": "down", "x": 640, "y": 500}, {"t": 1.6, "pointer": "up", "x": 640, "y": 500},
                  {"t": 2.0, "axis": "Horizontal", "value": 0.35},
                  {"t": 62.0, "pointer": "down", "x": 640, "y": 500}, {"t": 62.1, "pointer": "up", "x": 640, "y": 500},
                  {"t": 63.0, "click": "b_nocrowd"},
                  {"t": 126.0, "click": "b_toMainMenu"} ]
                """, 128, "t_coins");
            // The last click comes at 126 s and the run lasts 128 s, which leaves two seconds for
            // the menu to be back.
            Assert.Equal("menu", trip.GetProperty("scene").GetString());
            int gold = trip.GetProperty("profile").GetProperty("gold").GetInt32();
            // The floor of 2500 also guarantees enough gold for the 1200 spent in the second run.
            Assert.True(gold > 2500, $"the match paid nothing: {gold}");
            Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), trip.GetProperty("objects").GetProperty("t_coins").GetProperty("text").GetString());
            Assert.Equal(1, trip.GetProperty("profile").GetProperty("weeklyStart").GetInt32());

            // Back on a later run the calendar opens first; the panel's upgrade button still takes the player there.
            var buy = Run(dir, "buy", """
                [ {"t": 0.5, "click": "b_upgrademode"}, {"t": 1.0, "click": "b_speed"} ]
                """, 2, "t_coins", "t_lvl1", "Main Camera");
            var profile = buy.GetProperty("profile");
            // If the match left 3000 gold, this run must end on 1800, so it has to start from the
            // amount the first run saved.
            Assert.Equal(gold - 1200, profile.GetProperty("gold").GetInt32());
            Assert.Equal(2, profile.GetProperty("skill1").GetInt32());
            Assert.Equal("2", buy.GetProperty("objects").GetProperty("t_lvl1").GetProperty("text").GetString());
            // The camera at x 200 shows that the upgrade button moved the view away from the
            // calendar.
            Assert.Equal(200.0, buy.GetProperty("objects").GetProperty("Main Camera").GetProperty("position")[0].GetDouble());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
