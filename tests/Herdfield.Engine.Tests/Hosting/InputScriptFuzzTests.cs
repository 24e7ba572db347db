/*
 * Throws 600 generated texts at the input script parser and requires each to be refused with a
 * FormatException or to replay to the end in a headless host. Generate mixes nested brackets,
 * random bytes and truncated scripts with mostly plausible events, which Events assembles as raw
 * JSON text. Another kind of exception, from parsing or from the replay, fails the test.
 */
using System.Globalization;
using System.Text;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Engine.Tests.Hosting;

public class InputScriptFuzzTests
{
    private static readonly string[] Names =
        ["t", "pointer", "click", "key", "axis", "text", "x", "y", "down", "value", "T", "tt", "", "\\ud800", "\\udc00\\ud800", "\\u0000"];

    /// <summary>
    /// Raw JSON tokens: some are valid, some overflow a double (1e400), and some aren't JSON at all
    /// (NaN, 01, .5, 0x10).
    /// </summary>
    private static readonly string[] Values =
    [
        "0", "-1", "0.5", "1e308", "1e400", "-1e400", "123456789012345678901234567890", "-0", "1E-400",
        "true", "false", "null", "\"down\"", "\"up\"", "\"move\"", "\"Left\"", "\"A\"", "\"7\"", "\"Horizontal\"",
        "\"Vertical\"", "\"Hero\"", "\"\"", "\"\\ud800\"", "\"\\udc11\\ud83d\"", "\"\\ud83d\\udc11\"", "\"\\u0000\"",
        "[]", "{}", "[1,2]", "{\"t\":0}", "\"é\"", "NaN", "Infinity", "01", ".5", "+1", "0x10",
    ];

    [Fact]
    public void Generated_scripts_either_parse_and_replay_or_fail_with_a_message()
    {
        const int cases = 600;
        // The fixed seed produces the same texts on each run, so a failing case can be repeated.
        var random = new Random(15);
        int parsed = 0, refused = 0;
        for (int n = 0; n < cases; n++)
        {
            string text = Generate(random);
            InputScript script;
            try
            {
                script = InputScript.Parse(text, "fuzz");
            }
            catch (FormatException e)
            {
                // The message must open with the source name given to Parse, so a reader can tell
                // which script was at fault.
                Assert.StartsWith("fuzz", e.Message);
                refused++;
                continue;
            }
            parsed++;
            Replay(script);
        }
        // At least 30 of the 600 must parse and 150 must be refused; a generator that drifted to
        // one side would leave the other path untested.
        Assert.InRange(parsed, cases / 20, cases);
        Assert.InRange(refused, cases / 4, cases);
    }

    // Every event that parses runs through the host's input handling.
    private static void Replay(InputScript script)
    {
        var scenes = new SceneRegistry();
        scenes.Register("one", r => r.CreateObject("Hero"));
        var runtime = new GameRuntime(scenes, 1, new Log(_ => { }));
        runtime.LoadScene("one");
        // 6 frames of 0.5 s cover 3 s, the span from which Events draws its plausible times.
        var host = new HeadlessHost(runtime, new HeadlessOptions { Dt = 0.5f, Frames = 6, Script = script });
        Assert.Equal(0, host.Run());
    }

    private static string Generate(Random random)
    {
        // Cases 0 to 2 each take a tenth of the draws; the other seven tenths are complete event
        // lists.
        switch (random.Next(10))
        {
            case 0:
                {
                    // Deep nesting, within and past the reader's depth.
                    int depth = random.Next(1, 3000);
                    // Half the time the brackets balance; otherwise only half as many close, so a
                    // depth of 5 gets 2 closing brackets.
                    return new string('[', depth) + new string(']', random.Next(2) == 0 ? depth : depth / 2);
                }
            case 1:
                {
                    // Bytes that are not UTF-8, read the way the game reads a script file.
                    var bytes = new byte[random.Next(1, 200)];
                    random.NextBytes(bytes);
                    // The opening bracket gets the text past the check for an array, so the parser
                    // has to deal with the bytes behind it.
                    bytes[0] = (byte)'[';
                    return Encoding.UTF8.GetString(bytes);
                }
            case 2:
                {
                    // A sound script cut short.
                    string whole = Events(random);
                    // Next stays below the length, so at least the closing bracket is lost, and
                    // the result may be empty.
                    return whole[..random.Next(whole.Length)];
                }
            default:
                return Events(random);
        }
    }

    private static string Events(Random random)
    {
        var sb = new StringBuilder("[");
        int count = random.Next(0, 8);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            // About one entry in 15 is a bare value where an event object belongs.
            if (random.Next(15) == 0)
            {
                sb.Append(Pick(random, Values));
                continue;
            }
            sb.Append('{');
            var fields = new List<string>();
            // Mostly plausible events, so parsing reaches every kind and replay gets work.
            if (random.Next(4) != 0) fields.Add("\"t\":" + (random.NextDouble() * 3).ToString("0.###", CultureInfo.InvariantCulture));
            string kind = Pick(random, "pointer", "click", "key", "axis", "text");
            if (random.Next(5) != 0)
            {
                fields.Add(kind switch
                {
                    "pointer" => "\"pointer\":" + Pick(random, "\"down\"", "\"up\"", "\"move\"") + ",\"x\":" + random.Next(-100, 1400) + ",\"y\":" + random.Next(-100, 800),
                    "click" => "\"click\":" + Pick(random, "\"Hero\"", "\"nobody\""),
                    "key" => "\"key\":" + Pick(random, "\"Left\"", "\"Q\"", "\"5\"", "\"Space\"") + ",\"down\":" + Pick(random, "true", "false"),
                    "axis" => "\"axis\":" + Pick(random, "\"Horizontal\"", "\"Vertical\"") + ",\"value\":" + Pick(random, "1", "-1", "0.25"),
                    _ => "\"text\":" + Pick(random, "\"abc\"", "\"\"", "\"\\ud83d\\udc11\""),
                });
            }
            // Up to two extra fields can repeat a name, add a second kind or bring in an unknown
            // one, which spoils an otherwise sound event.
            int extra = random.Next(0, 3);
            for (int f = 0; f < extra; f++) fields.Add("\"" + Pick(random, Names) + "\":" + Pick(random, Values));
            sb.Append(string.Join(",", fields));
            sb.Append('}');
        }
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>
    /// Needs at least one value, since an empty array has no element to index.
    /// </summary>
    private static string Pick(Random random, params string[] values) => values[random.Next(values.Length)];
}
