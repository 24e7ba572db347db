using System.Diagnostics;
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game;
using Herdfield.Game.Hook;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>
/// A whole hook match, headless and seeded: the bots as they play and the player on a script of
/// drags, releases and Space. Prints milliseconds per frame (median, 99th percentile, worst), bytes
/// allocated per frame after warm-up and which frames allocate (the first few with their game time),
/// the throws and points made, and what the finish panel allocates in its first 3 s.
/// </summary>
public static class HookBench
{
    private const float Dt = 1f / 60f;
    private const int WarmupFrames = 300;
    private const double Budget = 1000.0 / 60.0;
    // How many allocating frames the report lists one by one.
    private const int ListedFrames = 8;
    // Frames of the finish panel measured after the match has ended.
    private const int PanelFrames = 180;

    public static void Run(string[] args)
    {
        ulong seed = args.Length > 0 && ulong.TryParse(args[0], out var s) ? s : 21;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? Math.Max(1, r) : 3;
        // The first rounds warm the process (the models, sounds, the JIT); the last one is reported.
        for (int i = 0; i < rounds; i++) Measure(seed, report: i == rounds - 1);
    }

    private static void Measure(ulong seed, bool report)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var profile = new MemoryProfileStore();
        profile.SetString(ProfileKeys.Nickname, "Bench");
        var rt = new GameRuntime(scenes, seed, new Log(_ => { }));
        rt.Profile = profile;
        rt.LoadScene("scene67");
        var input = rt.Input;

        var times = new List<double>(6000);
        long allocated = 0, worstBytes = 0;
        int allocatingFrames = 0, frame = 0, throws = 0;
        double worstBytesAt = 0;
        // Filled during the match and printed after it, so the listing itself allocates nothing measured.
        var listedBytes = new long[ListedFrames];
        var listedAt = new double[ListedFrames];
        bool hookWasOut = false;
        for (; frame < 60 * 200; frame++)
        {
            var manager = HookSceneManager.instance;
            if (manager != null && manager.finished) break;
            Play(input, frame);
            if (frame == WarmupFrames) allocated = GC.GetAllocatedBytesForCurrentThread();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            var player = manager?.players.Length > 0 ? manager.players[0]?.GetComponent<HookControll>() : null;
            // A caught player's controls are switched off until it is back in the pool.
            bool hookOut = player is { Enabled: true, onceHook: true };
            if (hookOut && !hookWasOut) throws++;
            hookWasOut = hookOut;
            if (frame < WarmupFrames) continue;
            times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            long took = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (took > 0)
            {
                if (allocatingFrames < ListedFrames)
                {
                    listedBytes[allocatingFrames] = took;
                    listedAt[allocatingFrames] = rt.Time.Time;
                }
                allocatingFrames++;
                if (took > worstBytes) { worstBytes = took; worstBytesAt = rt.Time.Time; }
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // The finish panel stays up: its frames (the double-reward button asking for a video) should make nothing.
        long panelBytes = 0;
        int panelAllocating = 0;
        for (int i = 0; i < PanelFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(Dt);
            long took = GC.GetAllocatedBytesForCurrentThread() - a0;
            panelBytes += took;
            if (took > 0) panelAllocating++;
        }
        if (!report) return;

        var m = HookSceneManager.instance!;
        int points = 0;
        foreach (var p in m.scores) points += p;
        times.Sort();
        double median = times[times.Count / 2];
        double p99 = times[(int)(times.Count * 0.99)];
        double worst = times[^1];
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Count;

        Console.WriteLine($"hook.frames: {times.Count} frames measured of {frame}");
        Console.WriteLine($"hook.finished: {(m.finished ? 1 : 0)} match");
        Console.WriteLine($"hook.points: {points} points");
        Console.WriteLine($"hook.player_points: {m.scores[0]} points");
        Console.WriteLine($"hook.player_throws: {throws} throws");
        Console.WriteLine($"hook.frame_median: {median:F4} ms");
        Console.WriteLine($"hook.frame_p99: {p99:F4} ms");
        Console.WriteLine($"hook.frame_worst: {worst:F4} ms");
        Console.WriteLine($"hook.frame_mean: {mean:F4} ms");
        Console.WriteLine($"hook.allocated_per_frame: {(double)allocated / times.Count:F1} bytes");
        Console.WriteLine($"hook.allocating_frames: {allocatingFrames} of {times.Count} frames");
        if (allocatingFrames > 0) Console.WriteLine($"hook.worst_frame_allocated: {worstBytes} bytes at {worstBytesAt:F2} s");
        for (int i = 0; i < Math.Min(allocatingFrames, ListedFrames); i++)
            Console.WriteLine($"hook.allocating_frame_{i + 1}: {listedBytes[i]} bytes at {listedAt[i]:F2} s");
        Console.WriteLine($"hook.finish_panel_allocated: {panelBytes} bytes over {PanelFrames} frames");
        Console.WriteLine($"hook.finish_panel_allocating_frames: {panelAllocating} of {PanelFrames} frames");
        Console.WriteLine($"hook.median_budget: {median / Budget:F4} of 16.7 ms");
        Console.WriteLine($"hook.p99_budget: {p99 / Budget:F4} of 16.7 ms");
    }

    /// <summary>The player's script: two-second drags in turning directions, each ended by a release, and Space between.</summary>
    private static void Play(InputState input, int frame)
    {
        int step = frame % 120;
        int turn = frame / 120 % 4;
        var at = new Vector2(640f, 520f);
        if (step == 0)
        {
            input.PointerPress(at);
            input.SetScriptedAxis("Horizontal", turn switch { 0 => 1f, 1 => -0.6f, 2 => 0.4f, _ => -1f });
            input.SetScriptedAxis("Vertical", turn % 2 == 0 ? 0.5f : -0.3f);
        }
        else if (step == 66)
        {
            input.PointerRelease(at);
            input.SetScriptedAxis("Horizontal", 0f);
            input.SetScriptedAxis("Vertical", 0f);
        }
        else if (step == 96) input.SetKey(Key.Space, true);
        else if (step == 100) input.SetKey(Key.Space, false);
    }
}
