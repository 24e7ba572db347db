using System.Runtime.InteropServices;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Mesa's threaded GL front end: the game's thread queues its GL calls and a thread of the driver's
/// runs them, so a software rasterizer's vertex work leaves the game's thread. Mesa reads whether to
/// start it from the C environment when the GL context is made; .NET's own environment is a copy
/// the driver never sees, so a choice from the command line goes in through libc before the window
/// opens. Without one the driver decides: measured on a busy machine with 4 rasterizer threads it
/// won neither the match nor the render bench (the GL thread then waits on the rasterizer, and the
/// texts' uploads fill its queue), and its extra busy thread made slow frames slower.
/// </summary>
internal static partial class GlThread
{
    /// <summary>The variable Mesa's configuration reads.</summary>
    public const string Variable = "mesa_glthread";

    /// <summary>
    /// What to set the variable to, or null to leave it: a value the player set stays; else the
    /// command line's choice; else the driver's own default.
    /// </summary>
    public static string? Choose(bool? asked, string? playerValue)
    {
        if (!string.IsNullOrEmpty(playerValue)) return null;
        return asked switch
        {
            true => "true",
            false => "false",
            null => null,
        };
    }

    /// <summary>Sets the variable for the driver as <see cref="Choose"/> decides; before the window opens.</summary>
    public static void Apply(bool? asked)
    {
        if (!OperatingSystem.IsLinux()) return;
        var value = Choose(asked, Environment.GetEnvironmentVariable(Variable));
        if (value == null) return;
        try
        {
            _ = SetEnv(Variable, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Whether the driver's GL thread runs in this process (its threads' names end in "gl0"); once the window is open.</summary>
    public static bool Running()
    {
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var comm = Path.Combine(task, "comm");
                if (File.Exists(comm) && File.ReadAllText(comm).TrimEnd().EndsWith("gl0", StringComparison.Ordinal)) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
