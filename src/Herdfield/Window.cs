using Herdfield.Engine.Raylib;
using Herdfield.Engine.Runtime;

namespace Herdfield;

/// <summary>Starts the window host with what the command line asked for.</summary>
internal static class Window
{
    public static int Run(GameRuntime runtime, CommandLine cl, Action? ready = null)
    {
        var options = new WindowOptions
        {
            Frames = cl.Frames is long f ? (int)Math.Min(f, int.MaxValue) : null,
            ScreenshotPath = cl.ScreenshotFile,
            Fullscreen = cl.Fullscreen,
        };
        return WindowHost.Run(runtime, options, ready);
    }
}
