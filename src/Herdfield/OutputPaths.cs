using Herdfield.Engine.Platform;

namespace Herdfield;

/// <summary>
/// Checks the files a run is asked to write before anything runs, so a bad name ends the run at once
/// with a message instead of after a whole match, and the profile's own files are never written over.
/// </summary>
internal static class OutputPaths
{
    /// <summary>Throws a <see cref="UsageException"/> when <paramref name="path"/> can't take the output.</summary>
    public static void Check(string option, string path, string dataFolder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} '{path}' is not a usable file name");
        }
        if (Directory.Exists(full)) throw new UsageException($"{option} '{path}' is a folder; give a file name");
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) throw new UsageException($"{option} '{path}': the folder '{dir}' does not exist");
        if (IsProfileFile(full, dataFolder)) throw new UsageException($"{option} '{path}' would overwrite the profile; pick another file");
        if (Path.GetFileName(full).Length == 0) throw new UsageException($"{option} '{path}' names no file");
        if (full.StartsWith("/proc/", StringComparison.Ordinal) || full.StartsWith("/sys/", StringComparison.Ordinal))
            throw new UsageException($"{option} '{path}' is not a place for files");

        // Opening it now finds a read-only folder or a file that can't be replaced before the run.
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option} '{path}' can't be written: {e.Message}");
        }
    }

    // The database, its journals, damaged copies set aside beside it, and the backups folder.
    private static bool IsProfileFile(string full, string dataFolder)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        string? dir = Path.GetDirectoryName(full);
        if (dir == null) return false;
        if (dir == folder) return Path.GetFileName(full).StartsWith(SqliteProfileStore.FileName, StringComparison.Ordinal);
        return full.StartsWith(Path.Combine(folder, SqliteProfileStore.BackupFolderName) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
