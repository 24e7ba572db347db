using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game;
using Herdfield.Game.Content;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>
/// Start-up as a player meets it. The game is started as its own process, as from the desktop, and
/// reads out the first frame of each scene (--trace-scenes) after the start of the process: headless,
/// the splash's and a match's; in a window (needs a display; Xvfb will do) the same and when each is
/// on the screen, and on a later launch the menu's first frame after the splash's (goal: 1.5 s +
/// 0.2 s). In process, without a window: the same boot to menu at a paced 60 frames a second of real
/// time, with a stand-in menu while the game has none. Options: --runs N (3), --no-window, --game DLL
/// (repeatable: the builds to compare, alternating).
/// </summary>
public static class BootBench
{
    /// <summary>The menu shows within the later launch's wait plus 0.2 s of the splash's first frame.</summary>
    public const double MenuGoalMs = (FirstScene.LaterLaunchWait + 0.2) * 1000.0;

    private static readonly Regex TraceLine = new(@"^scene (\S+): first frame at (\d+) ms$", RegexOptions.CultureInvariant);

    public static void Run(string[] args)
    {
        int runs = Math.Max(1, Option(args, "--runs", 3));
        bool window = !args.Contains("--no-window");

        InProcess(runs);
        var builds = Builds(args);
        if (builds == null)
        {
            Console.Error.WriteLine("boot: the game is not built (src/Herdfield/bin/Release/net10.0/Herdfield.dll); cold-start figures skipped");
            return;
        }
        Spawned(builds, runs, window);
    }

    // ---- in process ---------------------------------------------------------------------------

    private static void InProcess(int runs)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        bool stand = !scenes.Contains(FirstScene.NextScene);
        if (stand) scenes.Register(FirstScene.NextScene, rt => rt.CreateObject("menu stand-in"));

        var build = new List<double>();
        var toMenu = new List<double>();
        var switches = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var profile = new MemoryProfileStore();
            profile.SetInt(ProfileKeys.FirstStart, 1);
            var rt = new GameRuntime(scenes, 5, new Log(_ => { }));
            rt.Profile = profile;
            long t0 = Stopwatch.GetTimestamp();
            rt.LoadScene(BootScene.Name);
            build.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            toMenu.Add(PacedToMenu(rt, out double switched));
            switches.Add(switched);
        }
        // The splash's steady frames (the wait of a first launch, before the load) allocate nothing.
        var splash = new GameRuntime(scenes, 5, new Log(_ => { }));
        splash.LoadScene(BootScene.Name);
        for (int i = 0; i < 30; i++) splash.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int counted = 90;
        for (int i = 0; i < counted; i++) splash.Frame(1f / 60f);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)counted;

        string suffix = stand ? "_standin" : "";
        Console.WriteLine(F($"boot_splash_allocated_per_frame: {perFrame:0.0} bytes"));
        Console.WriteLine(F($"boot_scene_build_first: {build[0]:0.0} ms"));
        Console.WriteLine(F($"boot_scene_build_again: {Median(build.Skip(1).DefaultIfEmpty(build[0])):0.0} ms"));
        // The first switch in a process pays for what the splash's warm-up did not prepare.
        Console.WriteLine(F($"boot_menu_switch_first{suffix}: {switches[0]:0.0} ms"));
        Console.WriteLine(F($"boot_menu_switch_again{suffix}: {Median(switches.Skip(1).DefaultIfEmpty(switches[0])):0.0} ms"));
        double median = Median(toMenu);
        Console.WriteLine(F($"boot_to_menu_paced{suffix}: {median:0} ms"));
        Console.WriteLine(F($"boot_to_menu_paced{suffix}_vs_goal: {median / MenuGoalMs:0.00} x"));
    }

    /// <summary>
    /// Frames at 60 a second of real time from the splash's first frame to the menu's; real ms. The
    /// switch: the frame that builds the menu and the menu's first frame.
    /// </summary>
    private static double PacedToMenu(GameRuntime rt, out double switchMs)
    {
        switchMs = double.NaN;
        const double frameMs = 1000.0 / 60.0;
        long start = Stopwatch.GetTimestamp();
        long last = start;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            // The window runs at the display's pace: wait out what is left of the frame.
            double due = frame * frameMs;
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < due) Thread.Sleep(1);
            long now = Stopwatch.GetTimestamp();
            float dt = frame == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            rt.Frame(dt);
            if (rt.SceneName == FirstScene.NextScene)
            {
                // The menu's first frame is the one after the switch.
                rt.Frame(1f / 60f);
                switchMs = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        return double.NaN;
    }

    // ---- spawned ------------------------------------------------------------------------------

    // Each build of the game under test, with the suffix its figures carry.
    private readonly record struct Build(string Dll, string Suffix);

    /// <summary>
    /// The builds to time: those named by --game (suffixed _1, _2, ... in that order), else the built
    /// game and, when one has been made, its published (ahead-compiled) copy, suffixed _published.
    /// </summary>
    private static List<Build>? Builds(string[] args)
    {
        var named = new List<Build>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--game") named.Add(new Build(Path.GetFullPath(args[i + 1]), "_" + (named.Count + 1).ToString(CultureInfo.InvariantCulture)));
        if (named.Count > 0) return named;
        var game = GameDll();
        if (game == null) return null;
        var builds = new List<Build> { new(game, "") };
        if (PublishedDll() is string published) builds.Add(new Build(published, "_published"));
        return builds;
    }

    /// <summary>
    /// Cold starts as their own processes, the builds alternating in each round, on a later launch
    /// (the profile exists): headless, the first frame of the splash and of a match; in a window, the
    /// first frame of each and when it is on the screen, and the splash's hand-over to the menu.
    /// </summary>
    private static void Spawned(List<Build> builds, int runs, bool window)
    {
        var data = Directory.CreateTempSubdirectory("herdfield-bootbench");
        try
        {
            var figures = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            void Add(string name, double? ms)
            {
                if (ms is not double v) return;
                if (!figures.TryGetValue(name, out var list)) figures[name] = list = new List<double>();
                list.Add(v);
            }

            // A data folder for each build (each keeps its own content cache there), with the profile
            // and the cache made once, so every timed start finds them, as a player's later launch does.
            var folders = new List<string>();
            for (int i = 0; i < builds.Count; i++)
            {
                folders.Add(data.CreateSubdirectory("build" + i.ToString(CultureInfo.InvariantCulture)).FullName);
                Launch(builds[i].Dll, folders[i], "game", headless: true);
            }
            bool windowUp = window;
            for (int r = 0; r < runs; r++)
            {
                for (int i = 0; i < builds.Count; i++)
                {
                    var b = builds[i];
                    string dir = folders[i];
                    var hb = Launch(b.Dll, dir, BootScene.Name, headless: true);
                    Add("boot_headless_splash_first_frame" + b.Suffix, hb.First);
                    var hg = Launch(b.Dll, dir, "game", headless: true);
                    Add("boot_headless_match_first_frame" + b.Suffix, hg.First);
                    // The first start of a new build: its content is made, not read.
                    var cache = Path.Combine(dir, "Cache", ContentCache.FolderName);
                    if (Directory.Exists(cache)) Directory.Delete(cache, true);
                    var hc = Launch(b.Dll, dir, "game", headless: true);
                    Add("boot_headless_match_first_frame_uncached" + b.Suffix, hc.First);
                    if (!windowUp) continue;

                    var wb = Launch(b.Dll, dir, BootScene.Name, headless: false);
                    if (wb.First == null)
                    {
                        Console.Error.WriteLine("boot: the game's window did not come up (is there a display?); window figures skipped");
                        windowUp = false;
                        continue;
                    }
                    Add("boot_cold_start_to_splash" + b.Suffix, wb.First);
                    Add("boot_cold_start_to_splash_shown" + b.Suffix, wb.Shown);
                    if (wb.Menu is double m) Add("boot_to_menu_window" + b.Suffix, m - wb.First);
                    var wg = Launch(b.Dll, dir, "game", headless: false);
                    Add("boot_window_match_first_frame" + b.Suffix, wg.First);
                    Add("boot_window_match_shown" + b.Suffix, wg.Shown);
                }
            }

            foreach (var (name, values) in figures)
            {
                Console.WriteLine(F($"{name}: {Median(values):0} ms"));
                Console.WriteLine(F($"{name}_best: {values.Min():0} ms"));
                Console.WriteLine(F($"{name}_worst: {values.Max():0} ms"));
                if (name.StartsWith("boot_to_menu_window", StringComparison.Ordinal))
                    Console.WriteLine(F($"{name}_vs_goal: {Median(values) / MenuGoalMs:0.00} x"));
            }
            if (windowUp && !figures.Keys.Any(k => k.StartsWith("boot_to_menu_window", StringComparison.Ordinal)))
                Console.Error.WriteLine("boot: the game has no menu scene yet; the window's boot to menu is not measured");
        }
        finally
        {
            data.Delete(true);
        }
    }

    private readonly record struct Started(double? First, double? Shown, double? Menu);

    /// <summary>
    /// Starts the game on a scene and reads its trace lines: the scene's first frame, the window's
    /// first frame on the screen, and (from the splash, in a window) the menu's first frame; then ends it.
    /// </summary>
    private static Started Launch(string game, string dataDir, string scene, bool headless)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--trace-scenes", "--probe-url", "off", "--data-dir", dataDir, "--scene", scene }) psi.ArgumentList.Add(a);
        // A later launch: the first-start marker is set, as the menu leaves it.
        psi.ArgumentList.Add("--profile");
        psi.ArgumentList.Add(ProfileKeys.FirstStart + "=1");
        if (headless)
        {
            psi.ArgumentList.Add("--headless");
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add("3");
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? first = null, shown = null, menu = null;
        bool waitMenu = !headless && scene == BootScene.Name;
        var reading = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var m = TraceLine.Match(line.Trim());
                if (m.Success)
                {
                    double ms = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                    if (m.Groups[1].Value == scene) first ??= ms;
                    else if (m.Groups[1].Value == FirstScene.NextScene) menu = ms;
                }
                else if (ShownLine.Match(line.Trim()) is { Success: true } s)
                {
                    shown = double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture);
                }
                if (headless ? first != null : shown != null && (!waitMenu || menu != null)) return;
            }
        });
        reading.Wait(TimeSpan.FromSeconds(10));
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(5000);
        return new Started(first, shown, menu);
    }

    private static readonly Regex ShownLine = new(@"^window: first frame shown at (\d+) ms$", RegexOptions.CultureInvariant);

    /// <summary>The published game (dotnet publish src/Herdfield -c Release -r linux-x64), when there is one.</summary>
    internal static string? PublishedDll()
    {
        var game = GameDll();
        if (game == null) return null;
        var dll = Path.Combine(Path.GetDirectoryName(game)!, "linux-x64", "publish", "Herdfield.dll");
        return File.Exists(dll) ? dll : null;
    }

    internal static string? GameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Herdfield.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Herdfield", "bin", "Release", "net10.0", "Herdfield.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
