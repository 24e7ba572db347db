using System.Diagnostics;
using System.Globalization;
using Herdfield.Engine.Runtime;

namespace Herdfield;

/// <summary>
/// Prints "scene NAME: first frame at T ms" on stdout at the first frame of each scene, T counted
/// from the start of the process, so start-up and scene switches can be timed from outside.
/// </summary>
internal static class SceneTrace
{
    public static void Attach(GameRuntime runtime)
    {
        string? pending = null;
        runtime.SceneLoaded += name => pending = name;
        runtime.BeforeFrameCalls += () =>
        {
            if (pending == null) return;
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {pending}: first frame at {ms:0} ms"));
            Console.Out.Flush();
            pending = null;
        };
    }
}
