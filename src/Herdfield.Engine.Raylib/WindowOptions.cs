namespace Herdfield.Engine.Raylib;

/// <summary>How the window host runs: its size, whether to stop after some frames and save a picture.</summary>
public sealed class WindowOptions
{
    public int Width = 1280;
    public int Height = 720;

    /// <summary>Stop after this many frames (after saving the screenshot, if asked).</summary>
    public int? Frames;

    /// <summary>A PNG written after the last frame.</summary>
    public string? ScreenshotPath;

    public bool Fullscreen;

    /// <summary>The 3D scene's share of the window's pixels in percent, in place of the setting.</summary>
    public int? RenderScale;

    /// <summary>How solid meshes go to the GPU, in place of the default.</summary>
    public DrawMode? DrawMode;

    /// <summary>
    /// Mesa's threaded GL front end (see <see cref="Herdfield.Engine.Raylib.GlThread"/>): true or false in place of
    /// the driver's default (off in Mesa's software rasterizer); a value the player set in the environment wins.
    /// </summary>
    public bool? GlThread;

    /// <summary>Print frames a second and frame-time percentiles on stdout when the window closes.</summary>
    public bool FrameStats;

    /// <summary>Show the frame-time overlay from the first frame (as F3 does).</summary>
    public bool ShowOverlay;

    /// <summary>Told when the window is minimised (true) and restored (false): the desktop's pause.</summary>
    public Action<bool>? Paused;

    /// <summary>
    /// A scripted run: called before each frame with the window's clock (seconds of frame time so
    /// far) in place of reading the mouse and keyboard, so a script drives the game as headless.
    /// </summary>
    public Action<double>? ScriptedInput;

    /// <summary>Called once, when the first frame has gone to the screen (start-up is timed to it).</summary>
    public Action? FirstShown;
}
