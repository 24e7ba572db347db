using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Raylib;

/// <summary>Runs the game in a window: reads input, runs a frame, draws, until the window closes or the frame count is reached.</summary>
public static class WindowHost
{
    /// <summary>
    /// Starts the window's CPU-side preparation (finding, reading and laying out the fonts) on a
    /// worker thread, so it runs while the caller loads its first scene; call it early, once.
    /// </summary>
    public static void Prepare() => FontSet.Prepare();

    public static int Run(GameRuntime runtime, WindowOptions options) => Run(runtime, options, null);

    /// <summary>
    /// Opens the window while <paramref name="ready"/> runs on another thread (the caller loads its
    /// first scene there, so the build overlaps the window's opening), then runs the frames.
    /// </summary>
    public static int Run(GameRuntime runtime, WindowOptions options, Action? ready)
    {
        WindowSession session;
        try
        {
            session = new WindowSession(runtime, options, ready);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Herdfield: " + e.Message);
            return 1;
        }
        string? screenshotError = null;
        var stats = options.FrameStats ? new FrameStats(options.Frames) : null;
        using (session)
        {
            session.ThrowIfBuildFailed();
            if (options.ShowOverlay) session.ShowOverlay = true;
            int frames = 0;
            bool minimised = false;
            while (!session.ShouldClose)
            {
                if (session.IsMinimised != minimised)
                {
                    minimised = !minimised;
                    options.Paused?.Invoke(minimised);
                }
                frames++;
                bool last = options.Frames is int n && frames >= n;
                // A fixed step when capturing keeps screenshots alike from run to run.
                session.Step(options.Frames != null ? 1f / 60f : null, last ? options.ScreenshotPath : null);
                stats?.Add(session);
                if (last)
                {
                    screenshotError = session.ScreenshotError;
                    break;
                }
            }
        }
        stats?.Print(Console.Out);
        if (screenshotError == null) return 0;
        Console.Error.WriteLine("Herdfield: " + screenshotError);
        return 1;
    }
}
