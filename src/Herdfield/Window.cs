/*
 * Bridges the command line to the engine's window: Run turns the parsed options and the window
 * settings into WindowOptions, hooks up pausing, scripted input and tracing, and returns the
 * host's code, which Main uses as exit code.
 */
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Raylib;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Services;

namespace Herdfield;

/// <summary>Starts the window host with what the command line asked for.</summary>
internal static class Window
{
    public static int Run(GameRuntime runtime, CommandLine cl, InputScript? script = null, Action? ready = null)
    {
        var settings = runtime.Settings;
        // A missing or empty script gives no player, which leaves ScriptedInput null below.
        var player = script == null || script.Events.Count == 0 ? null : new ScriptPlayer(runtime, script);
        // Frames is capped before the cast, so 3000000000 becomes 2147483647 instead of wrapping.
        var options = new WindowOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            Frames = cl.Frames is long f ? (int)Math.Min(f, int.MaxValue) : null,
            ScreenshotPath = cl.ScreenshotFile,
            Fullscreen = cl.Fullscreen,
            RenderScale = cl.RenderScale,
            DrawMode = cl.DrawMode,
            GlThread = cl.GlThread,
            FrameStats = cl.FrameStats,
            ShowOverlay = cl.Overlay,
            Paused = paused => AdIronSourcesManager.instance?.OnApplicationPause(paused),
            ScriptedInput = player == null ? null : player.Apply,
            FirstShown = cl.TraceScenes ? SceneTrace.Shown : null,
        };
        return WindowHost.Run(runtime, options, ready);
    }
}
