/*
 * Measures the promotion scene in two independent parts, each with its own runtime and its own
 * subfolder of one temporary directory. The catalogue part times repeated loads of the installed
 * JSON, then overwrites that file with a 2,000-entry one and times it again. The video part steps
 * the scene for six seconds of real time and gathers timings, allocations and shown frames, or is
 * skipped when ffmpeg is unavailable. The directory is deleted at the end even if a part throws.
 */
using System.Diagnostics;
using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game;
using Herdfield.Game.Content.Promotion;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace Herdfield.Bench;

/// <summary>
/// The cross-promotion's costs: reading the catalogue (the game's own, and one of 2,000 entries), and
/// the promotion scene's frames while both video players decode at once, paced at 60 frames a second
/// of real time: the game frame's time, the bytes a steady frame allocates on the game thread, how
/// soon the first video frame shows and how many frames the players showed against the clip's rate.
/// </summary>
public static class PromotionBench
{
    public static void Run(string[] args)
    {
        _ = args;
        var data = Directory.CreateTempSubdirectory("herdfield-promo-bench").FullName;
        try
        {
            Catalogue(data);
            Videos(data);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Builds a runtime with a fixed seed, a silent log, an in-memory profile and a recording link
    /// opener. All of these are in place before LoadScene, so the scene's objects find them when
    /// they start.
    /// </summary>
    private static GameRuntime Runtime(string data, string scene)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var rt = new GameRuntime(scenes, 5, new Log(_ => { }) { Enabled = false });
        rt.Profile = new MemoryProfileStore();
        rt.SetService<ILinkOpener>(new RecordingLinkOpener());
        PromotionSetup.Install(rt, data);
        rt.LoadScene(scene);
        return rt;
    }

    private static void Catalogue(string data)
    {
        var rt = Runtime(Path.Combine(data, "catalogue"), "promotion");
        // A few frames let the scene start before the manager's static instance is read.
        for (int i = 0; i < 5; i++) rt.Frame(1f / 60f);
        var manager = PromotionGameManager.instance!;
        const int rounds = 200;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++) manager.LocalLoadJsonData();
        Report("promotion_catalogue_load", Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / rounds, "us");

        // Icon names repeat in turn through the modulo, so every entry names one from
        // PromotionArt.IconNames.
        var big = "{\"AdContent\":[" + string.Join(",", Enumerable.Range(0, 2000).Select(i =>
            $"{{\"GameName\":\"Game {i}\",\"GameTextureName\":\"{PromotionArt.IconNames[i % PromotionArt.IconNames.Length]}.png\",\"GamePackageId\":\"com.pinewick.game{i}\"}}")) + "]}";
        // WriteAllText creates no directories, so this relies on the folder already existing under
        // the data path given to Runtime.
        File.WriteAllText(Path.Combine(data, "catalogue", "Cache", "JsonData", "CommmonPromotionLocalJsons.txt"), big);
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 10; i++) manager.LocalLoadJsonData();
        Report("promotion_catalogue_load_2000", Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 10, "ms");
        // Shows how many entries the last load left in the list, a check that the big file was
        // really read.
        Report("promotion_catalogue_entries", manager.CommonPromotionGameInfoList.Count, "entries");
    }

    private static void Videos(string data)
    {
        if (!FfmpegDecoder.Shared.Available)
        {
            Console.Error.WriteLine("promotion: no ffmpeg on the PATH; video figures skipped");
            return;
        }
        var rt = Runtime(Path.Combine(data, "videos"), "promotion");
        var screen = rt.FindComponent<PromotionGameVideo>()!;
        var world = rt.FindComponent<PromotionGameVideo_3D>()!;
        var clock = Stopwatch.StartNew();
        // -1 means "not seen yet"; a promotion_video_first_frame of -1 says that no video frame
        // was shown during the run.
        double firstFrameMs = -1, playStart = -1;
        var frameMs = new List<double>();
        long allocated = 0;
        int steadyFrames = 0;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            // Frame n is due n/60 s after the start, so frame 180 falls at 3 s. A late frame isn't
            // dropped: the next ones run without sleeping until the schedule is met again.
            double due = frame * 1000.0 / 60.0;
            while (clock.Elapsed.TotalMilliseconds < due) Thread.Sleep(1);
            // The counter covers this thread only, so allocations on other threads stay out of the
            // figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            // Checked before the first-frame test, so a player that starts and shows a picture
            // within one step still has its start time set.
            if (playStart < 0 && screen.videoPlayer!.isPlaying) playStart = clock.Elapsed.TotalMilliseconds;
            if (firstFrameMs < 0 && screen.videoPlayer!.FramesShown > 0) firstFrameMs = clock.Elapsed.TotalMilliseconds - playStart;
            // Steady: from the third second, once both players run.
            if (frame >= 180)
            {
                frameMs.Add(ms);
                allocated += bytes;
                steadyFrames++;
            }
        }
        // Sorting lets the 99th percentile be read by index: 180 samples give (int)178.2 = 178,
        // the second slowest frame.
        frameMs.Sort();
        Report("promotion_video_first_frame", firstFrameMs, "ms");
        Report("promotion_frame_mean", frameMs.Average(), "ms");
        Report("promotion_frame_p99", frameMs[(int)(frameMs.Count * 0.99)], "ms");
        Report("promotion_frame_alloc", (double)allocated / steadyFrames, "bytes/frame");
        // The mean of both players' counts over the time since the screen player started: 171
        // frames in 5.7 s is 30 frames/s.
        Report("promotion_video_shown_rate", (screen.videoPlayer!.FramesShown + world.videoPlayer!.FramesShown) / 2.0 / (clock.Elapsed.TotalSeconds - playStart / 1000.0), "frames/s");
        // Both players are stopped before Run deletes the directory.
        screen.videoPlayer.Stop();
        world.videoPlayer!.Stop();
    }

    private static void Report(string name, double value, string unit) =>
        Console.WriteLine($"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)} {unit}");
}
