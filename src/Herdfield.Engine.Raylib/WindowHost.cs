using Herdfield.Engine.Hosting;
using Rl = Raylib_cs.Raylib;

namespace Herdfield.Engine.Raylib;

/// <summary>Runs the game in a window: reads input, runs a frame, draws, until the window closes.</summary>
public static class WindowHost
{
    public static int Run(GameRuntime runtime, WindowOptions options)
    {
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint | Raylib_cs.ConfigFlags.Msaa4xHint);
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.InitWindow(options.Width, options.Height, "Herdfield");
        try
        {
            int frames = 0;
            while (!Rl.WindowShouldClose())
            {
                runtime.Screen.Width = Rl.GetScreenWidth();
                runtime.Screen.Height = Rl.GetScreenHeight();
                runtime.Frame(Math.Min(Rl.GetFrameTime(), 0.1f));
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(115, 184, 242, 255));
                Rl.EndDrawing();
                frames++;
                if (options.Frames is int n && frames >= n)
                {
                    if (options.ScreenshotPath != null) Rl.TakeScreenshot(options.ScreenshotPath);
                    break;
                }
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
        return 0;
    }
}
