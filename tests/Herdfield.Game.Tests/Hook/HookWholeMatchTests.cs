/*
 * Plays a complete hook match headlessly from a scripted input and checks its outcome.
 * PlayerScript writes the input as JSON text and parses it; Play loads the arena with a fresh
 * profile, runs the host for 94 seconds, and compares the finish panel, the paid gold and the log.
 * Play returns the dump text, so the test can run the same seed twice and compare the two results
 * as strings. The manager is a static instance, which Play clears at the end so that a second run
 * starts clean.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Hook;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Hook;

[Collection(CrowdCollection.Name)]
public class HookWholeMatchTests
{
    /// <summary>
    /// A player who runs about its side in drags, throwing on every release and on Space, until the
    /// clock has run out.
    /// </summary>
    internal static InputScript PlayerScript()
    {
        // Each of the 46 rounds takes 2 s and writes its events in time order, at t, t + 1.1, t +
        // 1.6 and t + 1.7. The last round starts at 90.5 s and lets go of Space at 92.2 s, inside
        // the 94 s that are played.
        var sb = new StringBuilder("[");
        for (int i = 0; i < 46; i++)
        {
            double t = 0.5 + i * 2.0;
            // The horizontal value repeats every 4 rounds and the vertical one every 3, so the
            // same direction comes back only after 12 rounds.
            float h = (i % 4) switch { 0 => 1f, 1 => -0.6f, 2 => 0.4f, _ => -1f };
            float v = i % 3 == 0 ? 0.5f : -0.3f;
            // Doubled braces print as single ones in an interpolated string. The invariant culture
            // keeps the decimal point, since a comma in 0.5 would break the JSON.
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t}, \"pointer\": \"down\", \"x\": 640, \"y\": 520}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t}, \"axis\": \"Horizontal\", \"value\": {h}}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t}, \"axis\": \"Vertical\", \"value\": {v}}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t + 1.1}, \"pointer\": \"up\", \"x\": 640, \"y\": 520}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t + 1.1}, \"axis\": \"Horizontal\", \"value\": 0}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t + 1.1}, \"axis\": \"Vertical\", \"value\": 0}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t + 1.6}, \"key\": \"Space\", \"down\": true}},");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {t + 1.7}, \"key\": \"Space\", \"down\": false}},");
        }
        // Every event ends in a comma, and the last one has to go before the array is closed.
        sb.Length--;
        sb.Append(']');
        return InputScript.Parse(sb.ToString());
    }

    private static string Play(ulong seed)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var profile = new MemoryProfileStore();
        profile.SetInt(ProfileKeys.Gold, 100);
        profile.SetString(ProfileKeys.Nickname, "Mia");
        var lines = new List<string>();
        var rt = new GameRuntime(scenes, seed, new Log(lines.Add));
        rt.Profile = profile;
        rt.LoadScene("scene67");
        var dir = Directory.CreateTempSubdirectory("herdfield-hook");
        try
        {
            var path = Path.Combine(dir.FullName, "dump.json");
            var options = new HeadlessOptions { Seconds = 94, Script = PlayerScript(), DumpPath = path, Watch = { "t_place", "t_gold", "t_timer", "t_yourScore", "t_bestScore" } };
            Assert.Equal(0, new HeadlessHost(rt, options).Run());
            Assert.DoesNotContain(lines, l => l.StartsWith("error", StringComparison.Ordinal));

            var manager = HookSceneManager.instance!;
            Assert.True(manager.finished);
            Assert.True(manager.scores.Sum() > 3, "the bots and the player score during a match");
            var text = File.ReadAllText(path);
            using var dump = JsonDocument.Parse(text);
            var objects = dump.RootElement.GetProperty("objects");
            var place = int.Parse(objects.GetProperty("t_place").GetProperty("text").GetString()!, CultureInfo.InvariantCulture);
            var gold = int.Parse(objects.GetProperty("t_gold").GetProperty("text").GetString()!, CultureInfo.InvariantCulture);
            // First place pays 1200 and lower places 1200 less 100 for each place, so second pays
            // 1000 and third 900. The formula alone would give first place 1100, hence the
            // separate case.
            Assert.Equal(place == 1 ? 1200 : 1200 - 100 * place, gold);
            // The profile began with 100 gold, so the reward must be added to it exactly once.
            Assert.Equal(100 + gold, dump.RootElement.GetProperty("profile").GetProperty("gold").GetInt32());
            Assert.Equal("0", objects.GetProperty("t_timer").GetProperty("text").GetString());
            return text;
        }
        finally
        {
            dir.Delete(true);
            HookSceneManager.instance = null;
        }
    }

    /// <summary>
    /// The dumps are compared as whole strings, so any watched text or saved value that depends on
    /// something other than the seed and the script fails the test.
    /// </summary>
    [Fact]
    public void A_scripted_match_plays_to_its_finish_panel_and_replays_exactly_from_its_seed()
    {
        var a = Play(21);
        Assert.Equal(a, Play(21));
    }
}
