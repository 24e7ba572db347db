using Herdfield.Engine.Hosting;

namespace Herdfield;

/// <summary>Starts the window host.</summary>
internal static class Window
{
    public static int Run(GameRuntime runtime, CommandLine cl)
    {
        _ = runtime;
        _ = cl;
        Console.Error.WriteLine("Herdfield: the window is not built into this version yet; use --headless");
        return 1;
    }
}
