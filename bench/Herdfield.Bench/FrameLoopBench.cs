/*
 * Measures what one GameRuntime.Frame call costs in time and memory as the object count grows. Run
 * builds a scene of objects that each carry a Spinner, runs warm-up frames so first-run costs stay
 * out of the figures, then times a block of frames as a whole and prints averages per frame and
 * per object.
 */
using System.Diagnostics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Bench;

/// <summary>The bare frame loop: 10,000 objects, each with a component that does a little work every frame.</summary>
public static class FrameLoopBench
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void OnFrame()
        {
            // At the fixed 1/60 s frame this adds about 1.5 degrees, so one subtraction is enough
            // to bring the angle back under a full turn.
            Angle += 90f * Time.DeltaTime;
            if (Angle > 360f) Angle -= 360f;
        }
    }

    public static void Run(string[] args)
    {
        int objects = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        var scenes = new SceneRegistry();
        scenes.Register("bench", rt =>
        {
            for (int i = 0; i < objects; i++) rt.CreateObject("o" + i).AddComponent<Spinner>();
        });
        var runtime = new GameRuntime(scenes, seed: 1);
        runtime.LoadScene("bench");

        const int warmup = 600, frames = 3000;
        for (int i = 0; i < warmup; i++) runtime.Frame(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) runtime.Frame(1f / 60f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"frameloop.objects: {objects} objects");
        Console.WriteLine($"frameloop.frame: {msPerFrame:F4} ms");
        // Milliseconds times 1e6 gives nanoseconds: 1 ms over 10,000 objects prints as 100 ns.
        Console.WriteLine($"frameloop.per_object: {msPerFrame * 1e6 / objects:F1} ns");
        Console.WriteLine($"frameloop.allocated_per_frame: {(double)allocated / frames:F1} bytes");
        Console.WriteLine($"frameloop.budget_share: {msPerFrame / 16.667:F4} of 16.7 ms");
    }
}
