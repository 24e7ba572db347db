/*
 * Runs a small scene through the headless host and compares the JSON dumps it writes, then checks
 * how malformed input scripts are refused. Run builds a new registry, profile and runtime each
 * time, so two runs share only the parsed script, and the seed is what a test varies. The Wanderer
 * component turns random draws and scripted input into state that shows in the dump.
 */
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Engine.Tests.Hosting;

public class HeadlessRunTests
{
    /// <summary>Walks at random and keeps score from the input it reads.</summary>
    private sealed class Wanderer : Component
    {
        public int Presses;
        public float Heading;
        public string Text = "";

        protected internal override void OnFrame()
        {
            // Heading and position accumulate, so a difference in one random draw or input carries
            // through to the last frame.
            Heading += Random.Range(-30f, 30f) * Time.DeltaTime + Runtime.Input.GetAxis("Horizontal");
            Transform.Position += MathX.DirectionOfYaw(Heading) * Time.DeltaTime;
            // The dump must say 2 presses although the first is held for 0.1 s, several frames
            // long, so PointerDown has to be true only on the frame a press begins.
            if (Runtime.Input.PointerDown) Presses++;
            Text = Presses + " presses";
        }
    }

    private static string Run(ulong seed, InputScript script)
    {
        var scenes = new SceneRegistry();
        scenes.Register("walk", r => r.CreateObject("Hero").AddComponent<Wanderer>());
        var profile = new MemoryProfileStore();
        profile.SetInt("gold", 5);
        var rt = new GameRuntime(scenes, seed, new Log(_ => { }));
        rt.Profile = profile;
        rt.LoadScene("walk");
        var dir = Directory.CreateTempSubdirectory("herdfield-dump");
        var path = Path.Combine(dir.FullName, "dump.json");
        // "nobody" is never created, which makes the dump report a watched object that doesn't
        // exist.
        var options = new HeadlessOptions { Seconds = 3, Script = script, DumpPath = path, Watch = { "Hero", "nobody" } };
        Assert.Equal(0, new HeadlessHost(rt, options).Run());
        var text = File.ReadAllText(path);
        dir.Delete(true);
        return text;
    }

    private static readonly InputScript Script = InputScript.Parse("""
        [ {"t": 0.5, "pointer": "down", "x": 640, "y": 360},
          {"t": 0.6, "pointer": "up", "x": 640, "y": 360},
          {"t": 1.0, "axis": "Horizontal", "value": 0.5},
          {"t": 2.0, "axis": "Horizontal", "value": 0},
          {"t": 2.5, "pointer": "down", "x": 10, "y": 10} ]
        """);

    [Fact]
    public void The_same_seed_and_script_give_byte_identical_dumps()
    {
        var a = Run(11, Script);
        Assert.Equal(a, Run(11, Script));
        // A different seed must change the dump; otherwise the equality above could hold for
        // output that ignores the random draws.
        Assert.NotEqual(a, Run(12, Script));
        Assert.Contains("\"nobody\": {\n      \"exists\": false", a);
        Assert.Contains("\"text\": \"2 presses\"", a);
        Assert.Contains("\"gold\": 5", a);
        Assert.Contains("\"scene\": \"walk\"", a);
        // 3 seconds end on frame 180, which is 60 frames a second.
        Assert.Contains("\"frame\": 180", a);
    }

    [Theory]
    [InlineData("{}", "expected a JSON array")]
    [InlineData("[{\"pointer\": \"down\", \"x\": 1, \"y\": 2}]", "needs \"t\"")]
    [InlineData("[{\"t\": 1, \"pointer\": \"sideways\", \"x\": 1, \"y\": 2}]", "\"pointer\" must be")]
    [InlineData("[{\"t\": 1, \"key\": \"Shift\", \"down\": true}]", "\"key\" must be")]
    [InlineData("[{\"t\": 1, \"key\": \"A\"}]", "needs \"down\"")]
    [InlineData("[{\"t\": 1, \"axis\": \"Sideways\", \"value\": 1}]", "\"axis\" must be")]
    [InlineData("[{\"t\": 1, \"click\": \"b_play\", \"text\": \"x\"}]", "one event does one thing")]
    [InlineData("[{\"t\": 1}]", "needs one of")]
    [InlineData("[{\"t\": 1, \"text\": \"hi\", \"colour\": 1}]", "unknown field")]
    [InlineData("[1, 2", "not valid JSON")]
    public void A_malformed_script_is_refused_with_a_message_that_says_where(string json, string expected)
    {
        // Assert.Throws accepts only the exact type, so even broken JSON such as "[1, 2" has to
        // surface as a FormatException and not as the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(json));
        Assert.Contains(expected, e.Message);
    }
}
