namespace Herdfield.Engine.Platform;

/// <summary>Where the game keeps what it saves: the profile, crash reports, cached downloads.</summary>
public static class DataFolder
{
    public const string AppFolderName = "herdfield";

    /// <summary>
    /// The folder given on the command line when there is one, else "herdfield" in $XDG_DATA_HOME,
    /// else in ~/.local/share. The folder is not created here.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                ? home
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule with the environment passed in.</summary>
    public static string Resolve(string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        // The base directory rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);

        string baseHome = string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
        return Path.Combine(baseHome, ".local", "share", AppFolderName);
    }
}
