using Herdfield.Engine.Hosting;
using Herdfield.Engine.Raylib;
using Herdfield.Engine.Runtime;

namespace Herdfield;

/// <summary>Starts the window host with what the command line asked for.</summary>
internal static class Window
{
    public static int Run(GameRuntime runtime, CommandLine cl, InputScript script)
    {
        var options = new WindowOptions
        {
            Frames = cl.Frames is long f ? (int)Math.Min(f, int.MaxValue) : null,
            ScreenshotPath = cl.ScreenshotFile,
            Fullscreen = cl.Fullscreen,
        };
        if (script.Events.Count > 0)
        {
            // A scripted capture replays its events on the frames' fixed clock, as the headless host does.
            var feeder = new HeadlessHost(runtime, new HeadlessOptions { Dt = 1f / 60f, Script = script });
            options.AfterInput = feeder.FeedInput;
            options.AfterFrame = feeder.Advance;
        }
        return WindowHost.Run(runtime, options);
    }
}
