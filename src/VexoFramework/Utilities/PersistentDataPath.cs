using Herdfield.Engine.Runtime;

namespace VexoFramework.Utilities;

/// <summary>The game's persistent data folder for this run; caches and the screenshot live under it.</summary>
public sealed class PersistentDataPath
{
    private PersistentDataPath(string path) => Path = path;

    public string Path { get; }

    /// <summary>Sets the folder for a runtime (the executable's --data-dir rule; tests a temporary folder).</summary>
    public static void Set(GameRuntime runtime, string folder) =>
        runtime.SetService(new PersistentDataPath(System.IO.Path.GetFullPath(folder)));

    /// <summary>The folder, or null when the run has none (nothing is cached then).</summary>
    public static string? Of(GameRuntime runtime) =>
        runtime.FindService<PersistentDataPath>()?.Path;
}
