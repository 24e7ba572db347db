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

    /// <summary>Called after the window's input is read and before the frame: a scripted capture feeds its events here.</summary>
    public Action? AfterInput;

    /// <summary>Called after each frame with its frame time.</summary>
    public Action<float>? AfterFrame;
}
