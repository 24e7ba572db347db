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
/// Start-up as a player meets it. In a window (needs a display; Xvfb will do): the game is started
/// as its own process, as from the desktop, and reads out the first frame of each scene
/// (--trace-scenes): the splash's first frame after the start of the process (cold start), and on a
/// later launch the menu's first frame after the splash's (goal: 1.5 s + 0.2 s). In process, without
/// a window: the same boot to menu at a paced 60 frames a second of real time, with a stand-in menu
/// while the game has none. Options: --runs N (3), --no-window.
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
        if (!window) return;
        var game = GameDll();
        if (game == null)
        {
            Console.Error.WriteLine("boot: the game is not built (src/Herdfield/bin/Release/net10.0/Herdfield.dll); window figures skipped");
            return;
        }
        Spawned(game, runs);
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
        for (int r = 0; r < runs; r++)
        {
            var profile = new MemoryProfileStore();
            profile.SetInt(ProfileKeys.FirstStart, 1);
            var rt = new GameRuntime(scenes, 5, new Log(_ => { }));
            rt.Profile = profile;
            long t0 = Stopwatch.GetTimestamp();
            rt.LoadScene(BootScene.Name);
            build.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            toMenu.Add(PacedToMenu(rt));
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
        double median = Median(toMenu);
        Console.WriteLine(F($"boot_to_menu_paced{suffix}: {median:0} ms"));
        Console.WriteLine(F($"boot_to_menu_paced{suffix}_vs_goal: {median / MenuGoalMs:0.00} x"));
    }

    /// <summary>Frames at 60 a second of real time from the splash's first frame to the menu's; real ms.</summary>
    private static double PacedToMenu(GameRuntime rt)
    {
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
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        return double.NaN;
    }

    // ---- spawned ------------------------------------------------------------------------------

    private static void Spawned(string game, int runs)
    {
        var data = Directory.CreateTempSubdirectory("herdfield-bootbench");
        try
        {
            var cold = new List<double>();
            var toMenu = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                // A later launch: the first-start marker is set, as the menu leaves it.
                var (boot, menu) = Launch(game, data.FullName, laterLaunch: true);
                if (boot is double b) cold.Add(b);
                if (boot is double b2 && menu is double m) toMenu.Add(m - b2);
            }
            if (cold.Count == 0)
            {
                Console.Error.WriteLine("boot: the game's window did not come up (is there a display?)");
                return;
            }
            Console.WriteLine(F($"boot_cold_start_to_splash: {Median(cold):0} ms"));
            Console.WriteLine(F($"boot_cold_start_to_splash_best: {cold.Min():0} ms"));
            if (toMenu.Count > 0)
            {
                double median = Median(toMenu);
                Console.WriteLine(F($"boot_to_menu_window: {median:0} ms"));
                Console.WriteLine(F($"boot_to_menu_window_vs_goal: {median / MenuGoalMs:0.00} x"));
            }
            else
            {
                Console.Error.WriteLine("boot: the game has no menu scene yet; the window's boot to menu is not measured");
            }
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>Starts the game, reads its scene lines until the menu shows (or 10 s pass), then ends it.</summary>
    private static (double? Boot, double? Menu) Launch(string game, string dataDir, bool laterLaunch)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--trace-scenes", "--probe-url", "off", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        if (laterLaunch)
        {
            psi.ArgumentList.Add("--profile");
            psi.ArgumentList.Add(ProfileKeys.FirstStart + "=1");
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? boot = null, menu = null;
        var reading = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var m = TraceLine.Match(line.Trim());
                if (!m.Success) continue;
                double ms = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (m.Groups[1].Value == BootScene.Name) boot = ms;
                else if (m.Groups[1].Value == FirstScene.NextScene) { menu = ms; return; }
            }
        });
        reading.Wait(TimeSpan.FromSeconds(10));
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(5000);
        return (boot, menu);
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
