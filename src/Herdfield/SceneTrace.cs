using System.Diagnostics;
using System.Globalization;
using Herdfield.Engine.Runtime;

namespace Herdfield;

/// <summary>
/// Prints "scene NAME: first frame at T ms" on stdout at the first frame of each scene, T counted
/// from the start of the process, so start-up and scene switches can be timed from outside; a window
/// adds "window: first frame shown at T ms" when that frame is on the screen.
/// </summary>
internal sealed class SceneTrace : IFrameSystem
{
    private string? _pending;

    private SceneTrace(GameRuntime runtime) => runtime.SceneLoaded += name => _pending = name;

    public FrameStage Stage => FrameStage.BeforeFrameCalls;

    public static void Attach(GameRuntime runtime) => runtime.Service(static rt => new SceneTrace(rt));

    public void RunStage()
    {
        if (_pending == null) return;
        Print($"scene {_pending}: first frame");
        _pending = null;
    }

    /// <summary>The window's first frame has reached the screen.</summary>
    public static void Shown() => Print("window: first frame shown");

    private static void Print(string what)
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} at {ms:0} ms"));
        Console.Out.Flush();
    }
}
