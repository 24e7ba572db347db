/*
 * Builds a scene with a camera, the gift screen and the achievement screen, and loads it twice,
 * timing the second load. It then steps the runtime at a fixed 1/60 s, first for a warm-up and
 * then for the measured frames. The time and allocation figures are totals divided by the frame
 * count, so a rare slow frame is averaged away.
 */
using System.Diagnostics;
using System.Numerics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>The gift calendar and the achievements as the menu builds them: how long they take to make, and a frame with the day's pulse running.</summary>
public static class RewardsBench
{
    public static void Run(string[] args)
    {
        _ = args;
        var scenes = new SceneRegistry();
        scenes.Register("rewards", rt =>
        {
            var cam = rt.CreateObject("Main Camera");
            cam.Tag = Camera.MainTag;
            cam.Transform.Position = new Vector3(400f, 3.86f, -10f);
            cam.AddComponent<Camera>();
            rt.CreateObject("GUI");
            rt.CreateObject("i_ach");
            var gifts = rt.CreateObject("giftScreen");
            gifts.Transform.Position = new Vector3(400f, 3.86f, 0f);
            GiftScreen.Build(rt, gifts.Transform);
            GiftScreen.Daily(rt, gifts.Transform, new Vector3(-8f, 2.6f, 0f));
            var awards = rt.CreateObject("achievementScreen");
            awards.Transform.Position = new Vector3(500f, 3.86f, 0f);
            AchievementScreen.Build(rt, awards.Transform);
        });
        // The fixed seed, profile values and language are in place before the first load, so both
        // loads start from the same settings.
        var runtime = new GameRuntime(scenes, seed: 1);
        runtime.Profile.SetInt(ProfileKeys.WeekDay, 4);
        runtime.Profile.SetInt(ProfileKeys.MaxPet, 120);
        runtime.Language = new FixedLanguage("ru");

        // The first load pays for the sprites; the second is what a return to the menu costs.
        runtime.LoadScene("rewards");
        var sw = Stopwatch.StartNew();
        runtime.LoadScene("rewards");
        sw.Stop();
        double loadMs = sw.Elapsed.TotalMilliseconds;

        // The warm-up keeps first-call work such as JIT compilation out of the frame figures.
        const int warmup = 300, frames = 6000;
        for (int i = 0; i < warmup; i++) runtime.Frame(1f / 60f);
        // This counter covers the current thread alone; allocations made on other threads do not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++) runtime.Frame(1f / 60f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"rewards.objects: {runtime.Objects.Count} objects");
        Console.WriteLine($"rewards.build: {loadMs:F3} ms");
        // Milliseconds to microseconds per frame: 120 ms over 6000 frames prints 20.00.
        Console.WriteLine($"rewards.frame: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F2} us");
        Console.WriteLine($"rewards.allocated_per_frame: {(double)allocated / frames:F1} bytes");
    }
}
