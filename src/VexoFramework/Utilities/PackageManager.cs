namespace VexoFramework.Utilities;

/// <summary>
/// Which apps the desktop has installed: the identifiers of the desktop entries in the XDG data
/// folders' "applications/" (Flatpak's exports included), read as file names once per run. No
/// program is run.
/// </summary>
public static class PackageManager
{
    private const string EntrySuffix = ".desktop";
    private static List<string>? _installedBundles;

    /// <summary>Where the entries are looked for; tests point it at a folder of their own.</summary>
    public static Func<IEnumerable<string>> EntryFolders { get; set; } = DesktopEntryFolders;

    public static List<string> InstalledBundles
    {
        get
        {
            if (_installedBundles != null) return _installedBundles;
            // Made before the query: a failure part-way keeps what was read and is not retried.
            _installedBundles = new List<string>();
            try
            {
                foreach (var folder in EntryFolders())
                {
                    if (!Directory.Exists(folder)) continue;
                    foreach (var file in Directory.EnumerateFiles(folder, "*" + EntrySuffix))
                    {
                        string id = Path.GetFileName(file)[..^EntrySuffix.Length];
                        if (id.Length > 0 && !_installedBundles.Contains(id)) _installedBundles.Add(id);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                // The list keeps what was read before the failure.
            }
            return _installedBundles;
        }
    }

    public static bool IsPackageInstalled(string? bundleId) => bundleId != null && InstalledBundles.Contains(bundleId);

    /// <summary>Forgets the list so the next use reads it again (tests only).</summary>
    public static void Reset() => _installedBundles = null;

    /// <summary>$XDG_DATA_HOME (else ~/.local/share), then each of $XDG_DATA_DIRS (else /usr/local/share:/usr/share), plus Flatpak's exports.</summary>
    public static IEnumerable<string> DesktopEntryFolders() =>
        DesktopEntryFolders(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("XDG_DATA_DIRS"),
            Environment.GetEnvironmentVariable("HOME"));

    public static IEnumerable<string> DesktopEntryFolders(string? dataHome, string? dataDirs, string? home)
    {
        var bases = new List<string>();
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) bases.Add(dataHome);
        else if (!string.IsNullOrEmpty(home)) bases.Add(Path.Combine(home, ".local", "share"));
        if (!string.IsNullOrEmpty(home)) bases.Add(Path.Combine(home, ".local", "share", "flatpak", "exports", "share"));
        var dirs = string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs;
        foreach (var d in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (Path.IsPathRooted(d)) bases.Add(d);
        bases.Add("/var/lib/flatpak/exports/share");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in bases)
        {
            var folder = Path.Combine(b, "applications");
            if (seen.Add(folder)) yield return folder;
        }
    }
}
