using System.Diagnostics;
using System.Globalization;
using System.Text;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>
/// The crowd match as played in a real window (needs a display; Xvfb will do): the built game is
/// started as its own process with a script that taps to start and keeps steering, and prints the
/// whole frame's figures (--frame-stats: fps, percentiles, update, submit, present). V-sync is off
/// in a counted run. Options: --frames N (3600, a minute of match), --raster-threads N (4; 0 leaves
/// the machine's own), --seed N (7), --runs N (1), --screenshot FILE (the last frame, to see what was measured),
/// --scales 100,75 (render scales in percent, taking turns in each run; by default the game's own choice;
/// with more than one, figures are named window.sSCALE.*), --modes batched,instanced (draw modes, the
/// same way: window.MODE.*), --gl-thread on|off (passed to the game; window.gl_thread says which ran).
/// </summary>
public static class WindowBench
{
    public static void Run(string[] args)
    {
        int frames = Option(args, "--frames", 3600);
        int threads = Option(args, "--raster-threads", 4);
        int seed = Option(args, "--seed", 7);
        int runs = Math.Max(1, Option(args, "--runs", 1));
        int at = Array.IndexOf(args, "--screenshot");
        string? shot = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        int si = Array.IndexOf(args, "--scales");
        var scales = si >= 0 && si + 1 < args.Length ? args[si + 1].Split(',') : null;
        int mi = Array.IndexOf(args, "--modes");
        var modes = mi >= 0 && mi + 1 < args.Length ? args[mi + 1].Split(',') : null;
        int gi = Array.IndexOf(args, "--gl-thread");
        string? glThread = gi >= 0 && gi + 1 < args.Length ? args[gi + 1] : null;
        var game = BootBench.GameDll();
        if (game == null)
        {
            Console.Error.WriteLine("window: the game is not built (src/Herdfield/bin/Release/net10.0/Herdfield.dll)");
            Environment.ExitCode = 1;
            return;
        }
        var dir = Directory.CreateTempSubdirectory("herdfield-window-bench");
        try
        {
            var script = Path.Combine(dir.FullName, "steer.json");
            File.WriteAllText(script, Script(frames / 60.0 + 5));
            Console.WriteLine($"window.raster_threads: {(threads > 0 ? threads.ToString(CultureInfo.InvariantCulture) : "machine's own")}");
            for (int r = 0; r < runs; r++)
            {
                foreach (var scale in scales ?? [null!])
                {
                    foreach (var mode in modes ?? [null!])
                    {
                        string prefix = (runs > 1 ? $"run{r}." : "") + (modes is { Length: > 1 } ? mode + "." : "") + (scales is { Length: > 1 } ? $"s{scale}." : "");
                        Play(game, script, Path.Combine(dir.FullName, $"data{r}-{scale}-{mode}"), frames, threads, seed, prefix, shot, scale, mode, glThread);
                    }
                }
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void Play(string game, string script, string data, int frames, int threads, int seed, string prefix, string? shot, string? scale, string? mode, string? glThread)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            game, "--scene", "game", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", script,
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frame-stats", "--probe-url", "off", "--data-dir", data,
            // The played case of the crowd bench: the player's crowd starts as a player's does after a few upgrades.
            "--profile", ProfileKeys.Skill(2) + "=10",
        }) psi.ArgumentList.Add(a);
        if (mode != null)
        {
            psi.ArgumentList.Add("--draw-mode");
            psi.ArgumentList.Add(mode);
        }
        if (scale != null)
        {
            psi.ArgumentList.Add("--render-scale");
            psi.ArgumentList.Add(scale);
        }
        if (glThread != null)
        {
            psi.ArgumentList.Add("--gl-thread");
            psi.ArgumentList.Add(glThread);
        }
        if (shot != null)
        {
            psi.ArgumentList.Add("--screenshot");
            psi.ArgumentList.Add(shot);
        }
        if (threads > 0) psi.Environment[RenderBench.RasterThreadsVariable] = threads.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("window.", StringComparison.Ordinal)) Console.WriteLine(prefix.Length == 0 ? line : "window." + prefix + line["window.".Length..]);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"window: the game exited with {p.ExitCode}");
    }

    /// <summary>A tap to start, then the crowd bench's sweeping turns and straight runs, for the whole match.</summary>
    private static string Script(double seconds)
    {
        var sb = new StringBuilder("[");
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"{{\"t\": 0.3, \"pointer\": \"down\", \"x\": 640, \"y\": 600}}, {{\"t\": 0.35, \"pointer\": \"up\", \"x\": 640, \"y\": 600}}");
        int phase = 0;
        for (double t = 0.5; t < seconds; t += 2.5, phase++)
        {
            float h = (phase % 4) switch { 0 => 0.8f, 1 => 0f, 2 => -0.6f, _ => 0.3f };
            float v = (phase % 4) switch { 0 => 0.5f, 1 => 1f, 2 => -0.4f, _ => -1f };
            sb.Append(inv, $", {{\"t\": {t:F2}, \"axis\": \"Horizontal\", \"value\": {h:F2}}}, {{\"t\": {t:F2}, \"axis\": \"Vertical\", \"value\": {v:F2}}}");
        }
        return sb.Append(']').ToString();
    }

    private static int Option(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        return fallback;
    }
}
