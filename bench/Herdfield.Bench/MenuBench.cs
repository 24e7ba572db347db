using System.Diagnostics;
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>
/// A menu frame: the play screen with the worn skin, the pointer sweeping over the buttons (each move
/// casts the hover ray), after a warm-up. Prints the median and 99th percentile frame time and the
/// bytes the measured frames allocate.
/// </summary>
public static class MenuBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 6000;
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var runtime = new GameRuntime(scenes, seed: 1, new Log(_ => { }));
        var profile = new MemoryProfileStore();
        profile.SetInt(ProfileKeys.FirstStart, 1);
        profile.SetInt(ProfileKeys.Gold, 12345);
        runtime.Profile = profile;
        runtime.LoadScene("menu");
        var input = runtime.Input;

        void Frame(int i)
        {
            // A slow sweep across the screen, so hover changes as it would under a hand.
            float a = i * 0.013f;
            input.PointerMove(new Vector2(640f + 560f * MathF.Cos(a), 360f + 300f * MathF.Sin(a * 1.7f)));
            runtime.Frame(1f / 60f);
        }

        const int warmup = 600;
        for (int i = 0; i < warmup; i++) Frame(i);

        var times = new double[frames];
        long allocated = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Frame(warmup + i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long took = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += took;
            if (took > 0) allocating++;
        }
        Array.Sort(times);
        Console.WriteLine($"menu.frame_median: {times[frames / 2]:F4} ms");
        Console.WriteLine($"menu.frame_p99: {times[(int)(frames * 0.99)]:F4} ms");
        Console.WriteLine($"menu.allocated_per_frame: {(double)allocated / frames:F1} bytes");
        Console.WriteLine($"menu.allocating_frames: {allocating} of {frames}");
    }
}
