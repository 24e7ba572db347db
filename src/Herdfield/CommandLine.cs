/*
 * Turns the argument list into one object that Main reads to set up either a headless run or a
 * window. Parse walks the arguments once, letting each option fetch and check its own value
 * through Value and the small validators, and then checks the combinations that involve more than
 * one option. Whatever is refused is thrown as a UsageException, which Main prints before it ends
 * with exit code 2. A null field means the option brought no value, so the reader falls back to
 * its own default. ToHeadless hands the headless part to the engine, while Window.Run reads the
 * fields directly.
 */
using System.Globalization;
using Herdfield.Engine.Hosting;

namespace Herdfield;

/// <summary>The parsed command line. A bad option is a <see cref="UsageException"/>, never a half-started run.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public bool Help;
    /// <summary>
    /// Reaches only the headless host, through ToHeadless; Window.Run does not pass it on.
    /// </summary>
    public float Dt = 1f / 60f;
    /// <summary>
    /// Above 0 when given. It is a long here, and Window.Run caps it to an int.
    /// </summary>
    public long? Frames;
    public double? Seconds;
    /// <summary>
    /// When null, Main takes the first registered scene among boot, menu, game and gallery, then
    /// whatever the registry lists first.
    /// </summary>
    public string? Scene;
    /// <summary>
    /// When null, Main seeds from the current UTC ticks, so runs differ. 0 is a valid seed and not
    /// the same as none.
    /// </summary>
    public ulong? Seed;
    public string? DataDir;

    /// <summary>The settings file asked for; without it a played window keeps the one in the config folder.</summary>
    public string? SettingsFile;
    public string? InputFile;
    public string? DumpFile;
    public string? ScreenshotFile;
    public bool Fullscreen;
    public bool FrameStats;
    public bool Overlay;
    public DateOnly? Date;
    /// <summary>
    /// Holds a lower-case code from Languages. It wins over the language saved in the settings,
    /// which in turn wins over the system's.
    /// </summary>
    public string? Lang;
    public bool TraceScenes;

    /// <summary>The 3D scene's share of the window's pixels in percent, in place of the setting.</summary>
    public int? RenderScale;

    /// <summary>How the window sends solid meshes to the GPU; null for its default.</summary>
    public Engine.Raylib.DrawMode? DrawMode;

    /// <summary>Mesa's threaded GL front end on or off; null for the window's default.</summary>
    public bool? GlThread;

    /// <summary>The internet probe's address; <see cref="ProbeOff"/> when "off" was given, null when not set.</summary>
    public Uri? ProbeUrl;
    /// <summary>
    /// Main looks at this before ProbeUrl, so "off" holds even if an address was also given.
    /// </summary>
    public bool ProbeOff;
    public List<string> Watch = new();
    /// <summary>
    /// Each value is a boxed int or a string. OpenProfile casts whatever is not an int to string,
    /// so adding a third type here means changing that method too. Entries are written in list
    /// order, so the last one for a repeated key is the one that stays.
    /// </summary>
    public List<KeyValuePair<string, object>> Profile = new();
    public bool Services;
    public bool KeepLog;
    public float? AdLength;
    public Herdfield.Game.Services.AdOutcome AdOutcome = Herdfield.Game.Services.AdOutcome.Normal;
    public Uri? ConfigUrl;

    /// <summary>
    /// Main prints this for --help. The limits, choices and defaults are plain text here, so a
    /// change to a bound or a switch in Parse has to be repeated by hand.
    /// </summary>
    public const string Usage = """
        usage: Herdfield [options]
          --scene NAME          first scene to load
          --seed N              fix every random draw
          --data-dir DIR        folder of the profile (default $XDG_DATA_HOME/herdfield or ~/.local/share/herdfield)
          --profile KEY=VALUE   write a profile key before the first scene (integer if it parses as one); repeatable
          --headless            run without a window at a fixed frame time
          --dt S                headless frame time in seconds, 0.001 to 1 (default 1/60)
          --frames N            stop after N frames (window: save the screenshot then)
          --seconds S           headless: stop after S seconds of the headless clock (at most 86400)
          --input FILE          replay a JSON input script (window: with --frames, in place of mouse and keys)
          --dump FILE           headless: write the state at the end as JSON
          --watch NAME          headless: include that object in the dump; repeatable
          --screenshot FILE     window: save a PNG after --frames frames and exit
          --fullscreen          window: start in full screen
          --frame-stats         window: print fps and frame-time percentiles on stdout at the end
          --overlay             window: show the frame-time overlay from the start (F3 toggles it)
          --services            make the long-lived services (ads, remote config, crash reports) before the first scene
          --keep-log            keep the log on after the ad wrapper's start
          --ad-length S         length of a bonus break in real seconds (default 5)
          --ad-outcome KIND     bonus breaks: normal, nofill, fail or early
          --config-url URL      fetch the remote configuration from this http(s) address
          --date YYYY-MM-DD     the local date the game sees (the gift calendar, the daily gift)
          --settings FILE       the settings file to read and keep (default $XDG_CONFIG_HOME/herdfield/settings.json
                                or ~/.config/herdfield/settings.json for a played window; defaults otherwise)
          --lang CODE           label language, in place of the system's: en, ru, ar, fr, vi, pt
          --probe-url URL       the page the internet probe fetches (http or https), or "off"
          --trace-scenes        print a line on stdout at the first frame of each scene
          --draw-mode MODE      window: batched, instanced or per_primitive (how solid meshes are drawn)
          --render-scale N      window: draw the 3D scene at N% of the window's pixels, 50 to 100, for this
                                run (the setting itself is left alone)
          --gl-thread on|off    window: Mesa's threaded GL front end (default: the driver's; a set
                                mesa_glthread variable wins)
        """;

    /// <summary>
    /// An option given twice keeps its last value, while --watch and --profile add up. An empty
    /// list is valid and gives a windowed run with the field defaults.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Consumes the next argument by moving i on, so the loop's own step lands on the
            // following option: for "--seed 7 --headless" it returns "7" with i at 1, and the loop
            // goes on at 2. Call it once per value, since a second call takes another argument.
            // Text starting with "--" counts as the next option, so "--scene --headless" fails,
            // while "-5" passes and is left to the option's own check.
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
                case "--frame-stats": cl.FrameStats = true; break;
                case "--overlay": cl.Overlay = true; break;
                case "--trace-scenes": cl.TraceScenes = true; break;
                case "--draw-mode":
                    cl.DrawMode = Value() switch
                    {
                        "batched" => Engine.Raylib.DrawMode.Batched,
                        "instanced" => Engine.Raylib.DrawMode.Instanced,
                        "per_primitive" => Engine.Raylib.DrawMode.PerPrimitive,
                        var other => throw new UsageException($"--draw-mode is batched, instanced or per_primitive, not '{other}'"),
                    };
                    break;
                case "--gl-thread":
                    cl.GlThread = Value() switch
                    {
                        "on" => true,
                        "off" => false,
                        var other => throw new UsageException($"--gl-thread is on or off, not '{other}'"),
                    };
                    break;
                case "--render-scale":
                    // NumberStyles.None takes digits only, so "75" passes while "+75", "75%" and
                    // "75.5" are refused along with numbers out of range.
                    cl.RenderScale = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var rs)
                        && rs >= Engine.Platform.PlayerSettings.MinRenderScale && rs <= 100
                        ? rs : throw new UsageException("--render-scale needs a whole percentage from 50 to 100");
                    break;
                case "--probe-url":
                    {
                        var raw = Value();
                        if (raw == "off") cl.ProbeOff = true;
                        else cl.ProbeUrl = Herdfield.Game.Shell.ProbeSettings.Parse(raw)
                            ?? throw new UsageException($"--probe-url needs an http or https address or \"off\", got '{raw}'");
                        break;
                    }
                // Only noted here: parsing goes on, so a bad option beside --help is still
                // reported as an error.
                case "--help" or "-h": cl.Help = true; break;
                case "--dt":
                    cl.Dt = (float)Bounded(a, Value(), MinDt, MaxDt);
                    break;
                case "--frames":
                    // Signs and spaces are refused by NumberStyles.None, and a number too big for
                    // a long fails to parse, so both end in the same message as 0 does.
                    cl.Frames = long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0
                        ? f : throw new UsageException("--frames needs a whole number above 0");
                    break;
                case "--seconds":
                    // The lower bound is the smallest frame step, so 0 is refused.
                    cl.Seconds = Bounded(a, Value(), MinDt, MaxSeconds);
                    break;
                case "--scene": cl.Scene = Value(); break;
                case "--seed":
                    cl.Seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                        ? s : throw new UsageException("--seed needs a whole number of 0 or more");
                    break;
                case "--data-dir": cl.DataDir = NotBlank(a, Value(), "a folder"); break;
                case "--settings": cl.SettingsFile = NotBlank(a, Value(), "a file"); break;
                case "--date":
                    // The exact pattern wants two-digit months and days, so "2026-2-3" fails, as
                    // does a day the calendar lacks such as 2026-02-30.
                    cl.Date = DateOnly.TryParseExact(Value(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                        ? date : throw new UsageException("--date needs a date as YYYY-MM-DD, e.g. 2026-12-24");
                    break;
                case "--input": cl.InputFile = NotBlank(a, Value(), "a file"); break;
                case "--dump": cl.DumpFile = NotBlank(a, Value(), "a file"); break;
                case "--screenshot": cl.ScreenshotFile = NotBlank(a, Value(), "a file"); break;
                case "--watch": cl.Watch.Add(Value()); break;
                case "--services": cl.Services = true; break;
                case "--keep-log": cl.KeepLog = true; break;
                case "--ad-length":
                    cl.AdLength = PositiveFloat(a, Value());
                    // PositiveFloat has no upper bound, so the cap is applied here: 600 passes and
                    // 601 throws. When the option is absent the field stays null and Main leaves
                    // the ad settings' own length alone.
                    if (cl.AdLength > 600f) throw new UsageException("--ad-length needs a number of seconds above 0 and at most 600");
                    break;
                case "--ad-outcome":
                    cl.AdOutcome = Value() switch
                    {
                        "normal" => Herdfield.Game.Services.AdOutcome.Normal,
                        "nofill" => Herdfield.Game.Services.AdOutcome.NoFill,
                        "fail" => Herdfield.Game.Services.AdOutcome.ShowFailure,
                        "early" => Herdfield.Game.Services.AdOutcome.ClosedEarly,
                        var other => throw new UsageException($"--ad-outcome is normal, nofill, fail or early, not '{other}'"),
                    };
                    break;
                case "--config-url":
                    {
                        var raw = Value();
                        cl.ConfigUrl = Uri.TryCreate(raw, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
                            ? u : throw new UsageException($"--config-url needs an http or https address, got '{raw}'");
                        break;
                    }
                case "--lang": cl.Lang = Language(Value()); break;
                case "--profile":
                    {
                        var kv = Value();
                        // Splits at the first "=", so "a=b=c" gives key "a" and value "b=c". An
                        // index of 0 would mean an empty key and -1 no "=" at all; both are
                        // refused. "a=" is allowed and stores an empty string.
                        int eq = kv.IndexOf('=');
                        if (eq <= 0) throw new UsageException($"--profile needs KEY=VALUE, got '{kv}'");
                        var key = kv[..eq];
                        var raw = kv[(eq + 1)..];
                        // "-5" becomes the int -5, while "1.5" and "9999999999", which does not
                        // fit an int, stay strings. The type chosen here decides between SetInt
                        // and SetString in OpenProfile.
                        object value = int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var iv) ? iv : raw;
                        cl.Profile.Add(new(key, value));
                        break;
                    }
                // A stray value also ends up here: in "--headless yes" the flag takes no value, so
                // "yes" is read as an option. Names are matched case-sensitively.
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        // These checks wait until the loop is over because they compare options that may come in
        // either order: "--dump out.json --headless" is as good as the reverse.
        if (!cl.Headless)
        {
            if (cl.DumpFile != null || cl.Watch.Count > 0 || cl.Seconds != null)
                throw new UsageException("--dump, --watch and --seconds go with --headless");
            // A script in the window plays on the fixed clock of a counted run, so it replays alike.
            if (cl.InputFile != null && cl.Frames == null)
                throw new UsageException("--input in the window needs --frames N");
            if (cl.ScreenshotFile != null && cl.Frames == null)
                throw new UsageException("--screenshot needs --frames N");
        }
        else if (cl.ScreenshotFile != null)
        {
            throw new UsageException("--screenshot needs the window; leave out --headless");
        }
        else if (cl.FrameStats)
        {
            throw new UsageException("--frame-stats needs the window; leave out --headless");
        }
        return cl;
    }

    /// <summary>The languages the labels speak: English as authored, and those with translations.</summary>
    public static readonly string[] Languages = ["en", .. Herdfield.Game.Shell.translateLanguages.Codes];

    private static string Language(string raw)
    {
        // Lower-casing lets "RU" through, and the lowered code is what gets returned, because
        // translateLanguages.Pick matches its codes exactly.
        var code = raw.ToLowerInvariant();
        if (Array.IndexOf(Languages, code) >= 0) return code;
        throw new UsageException($"--lang needs one of {string.Join(", ", Languages)}, got '{raw}'");
    }

    // A step below a millisecond barely moves the clock, and a run longer than a day of game time
    // never ends for the person waiting on it.
    public const double MinDt = 0.001;
    /// <summary>
    /// In seconds, like the other two bounds; --dt accepts both ends, so 0.001 and 1 are valid.
    /// </summary>
    public const double MaxDt = 1;
    public const double MaxSeconds = 86_400;

    private static double Bounded(string option, string raw, double min, double max)
    {
        // The invariant culture makes "0.5" parse alike on every system, and "0,5" fails since no
        // thousands separator is allowed. NaN fails both comparisons and infinity the upper one,
        // so neither needs a test of its own.
        if (double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"{option} needs a number of seconds from {min} to {max}"));
    }

    private static float PositiveFloat(string option, string raw)
    {
        // The finite test matters because text such as "1e99" parses to infinity, which is above
        // 0. NaN already fails the comparison.
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v)) return v;
        throw new UsageException($"{option} needs a number of seconds above 0");
    }

    /// <summary>
    /// Returns the text untrimmed, so spaces around a real name are kept. Whether the path is
    /// usable is not decided here; Main has OutputPaths check the dump and screenshot files.
    /// </summary>
    private static string NotBlank(string option, string raw, string what) =>
        string.IsNullOrWhiteSpace(raw) ? throw new UsageException($"{option} needs {what}, not a blank name") : raw;

    /// <summary>
    /// Frames and Seconds may both be set or both be null, since Parse does not tie them together.
    /// Window options such as Overlay or DrawMode are accepted beside --headless but not carried
    /// over.
    /// </summary>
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

/// <summary>
/// The message is shown to the player as it stands, after "Herdfield: ", so it should name the
/// option and what it expects. OutputPaths and ReadScript throw it too.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
