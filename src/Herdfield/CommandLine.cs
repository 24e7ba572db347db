using System.Globalization;
using Herdfield.Engine.Hosting;

namespace Herdfield;

/// <summary>The parsed command line. A bad option is a <see cref="UsageException"/>, never a half-started run.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public bool Help;
    public float Dt = 1f / 60f;
    public long? Frames;
    public double? Seconds;
    public string? Scene;
    public ulong? Seed;
    public string? DataDir;

    /// <summary>The settings file asked for; without it a played window keeps the one in the config folder.</summary>
    public string? SettingsFile;
    public string? InputFile;
    public string? DumpFile;
    public string? ScreenshotFile;
    public bool Fullscreen;
    public string? Lang;
    public bool TraceScenes;

    /// <summary>The internet probe's address; <see cref="ProbeOff"/> when "off" was given, null when not set.</summary>
    public Uri? ProbeUrl;
    public bool ProbeOff;
    public List<string> Watch = new();
    public List<KeyValuePair<string, object>> Profile = new();

    public const string Usage = """
        usage: Herdfield [options]
          --scene NAME          first scene to load
          --seed N              fix every random draw
          --data-dir DIR        folder of the profile (default $XDG_DATA_HOME/herdfield or ~/.local/share/herdfield)
          --profile KEY=VALUE   write a profile key before the first scene (integer if it parses as one); repeatable
          --headless            run without a window at a fixed frame time
          --dt S                headless frame time in seconds (default 1/60)
          --frames N            stop after N frames (window: save the screenshot then)
          --seconds S           headless: stop after S seconds of the headless clock
          --input FILE          headless: replay a JSON input script
          --dump FILE           headless: write the state at the end as JSON
          --watch NAME          headless: include that object in the dump; repeatable
          --screenshot FILE     window: save a PNG after --frames frames and exit
          --fullscreen          window: start in full screen
          --settings FILE       the settings file to read and keep (default $XDG_CONFIG_HOME/herdfield/settings.json
                                or ~/.config/herdfield/settings.json for a played window; defaults otherwise)
          --lang CODE           label language, in place of the system's: en, ru, ar, fr, vi, pt
          --probe-url URL       the page the internet probe fetches (http or https), or "off"
          --trace-scenes        print a line on stdout at the first frame of each scene
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--fullscreen": cl.Fullscreen = true; break;
                case "--trace-scenes": cl.TraceScenes = true; break;
                case "--probe-url":
                    {
                        var raw = Value();
                        if (raw == "off") cl.ProbeOff = true;
                        else cl.ProbeUrl = Herdfield.Game.Shell.ProbeSettings.Parse(raw)
                            ?? throw new UsageException($"--probe-url needs an http or https address or \"off\", got '{raw}'");
                        break;
                    }
                case "--help" or "-h": cl.Help = true; break;
                case "--dt":
                    cl.Dt = PositiveFloat(a, Value());
                    break;
                case "--frames":
                    cl.Frames = long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0
                        ? f : throw new UsageException("--frames needs a whole number above 0");
                    break;
                case "--seconds":
                    cl.Seconds = PositiveFloat(a, Value());
                    break;
                case "--scene": cl.Scene = Value(); break;
                case "--seed":
                    cl.Seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                        ? s : throw new UsageException("--seed needs a whole number of 0 or more");
                    break;
                case "--data-dir": cl.DataDir = Value(); break;
                case "--settings": cl.SettingsFile = Value(); break;
                case "--input": cl.InputFile = Value(); break;
                case "--dump": cl.DumpFile = Value(); break;
                case "--screenshot": cl.ScreenshotFile = Value(); break;
                case "--watch": cl.Watch.Add(Value()); break;
                case "--lang": cl.Lang = Language(Value()); break;
                case "--profile":
                    {
                        var kv = Value();
                        int eq = kv.IndexOf('=');
                        if (eq <= 0) throw new UsageException($"--profile needs KEY=VALUE, got '{kv}'");
                        var key = kv[..eq];
                        var raw = kv[(eq + 1)..];
                        object value = int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var iv) ? iv : raw;
                        cl.Profile.Add(new(key, value));
                        break;
                    }
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        if (!cl.Headless)
        {
            if (cl.InputFile != null || cl.DumpFile != null || cl.Watch.Count > 0 || cl.Seconds != null)
                throw new UsageException("--input, --dump, --watch and --seconds go with --headless");
            if (cl.ScreenshotFile != null && cl.Frames == null)
                throw new UsageException("--screenshot needs --frames N");
        }
        else if (cl.ScreenshotFile != null)
        {
            throw new UsageException("--screenshot needs the window; leave out --headless");
        }
        return cl;
    }

    /// <summary>The languages the labels speak: English as authored, and those with translations.</summary>
    public static readonly string[] Languages = ["en", .. Herdfield.Game.Shell.translateLanguages.Codes];

    private static string Language(string raw)
    {
        var code = raw.ToLowerInvariant();
        if (Array.IndexOf(Languages, code) >= 0) return code;
        throw new UsageException($"--lang needs one of {string.Join(", ", Languages)}, got '{raw}'");
    }

    private static float PositiveFloat(string option, string raw)
    {
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v)) return v;
        throw new UsageException($"{option} needs a number of seconds above 0");
    }

    public HeadlessOptions ToHeadless(InputScript script) => new()
    {
        Dt = Dt,
        Frames = Frames,
        Seconds = Seconds,
        Script = script,
        Watch = Watch,
        DumpPath = DumpFile,
    };
}

public sealed class UsageException(string message) : Exception(message);
