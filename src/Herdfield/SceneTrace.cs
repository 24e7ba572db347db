using System.Diagnostics;
using System.Globalization;
using Herdfield.Engine.Runtime;

namespace Herdfield;

/// <summary>
/// Prints "scene NAME: first frame at T ms" on stdout at the first frame of each scene, T counted
/// from the start of the process, so start-up and scene switches can be timed from outside.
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
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {_pending}: first frame at {ms:0} ms"));
        Console.Out.Flush();
        _pending = null;
    }
}
