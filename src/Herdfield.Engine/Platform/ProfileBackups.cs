using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Platform;

/// <summary>
/// Rolling copies of the profile in the "backups" folder beside it, taken with SQLite's online backup
/// so a copy is whole even while the game writes. Each copy is checked before it counts; the newest
/// few are kept.
/// </summary>
internal static class ProfileBackups
{
    public const int Kept = 3;
    private const string Prefix = "profile-";
    private const string Suffix = ".db";
    private const string Partial = ".partial";

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, SqliteProfileStore.BackupFolderName);

    /// <summary>Copies the open profile into a new backup; returns its name. Throws on a failing disk.</summary>
    public static string Take(SqliteConnection source, string dataFolder, DateTime utcNow)
    {
        string folder = FolderOf(dataFolder);
        Directory.CreateDirectory(folder);
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, Prefix + stamp + Suffix);
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, Prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + Suffix);

        // Written under another name and renamed once checked, so a copy cut short never counts.
        string partial = target + Partial;
        File.Delete(partial);
        using (var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
        {
            destination.Open();
            source.BackupDatabase(destination);
            // A copy on its own needs no log beside it.
            using (var journal = destination.CreateCommand())
            {
                journal.CommandText = "PRAGMA journal_mode = DELETE";
                journal.ExecuteNonQuery();
            }
            using var check = destination.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            if (result != "ok") throw new IOException("the backup failed its integrity check: " + result);
        }
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" }) File.Delete(partial + suffix);
        // Room is made before the new copy counts, so a game killed between the two never leaves
        // more than the kept number behind.
        Prune(folder, Kept - 1);
        File.Move(partial, target);
        Prune(folder, Kept);
        return Path.GetFileName(target);
    }

    /// <summary>The newest backup that passes an integrity check, with its rows, or null.</summary>
    public static (string Name, SortedDictionary<string, object> Rows)? NewestGood(string dataFolder)
    {
        foreach (string file in Newest(FolderOf(dataFolder)))
        {
            var read = ProfileSalvage.Read(file);
            if (read.Complete && read.How == "as found" && IsSound(file)) return (Path.GetFileName(file), read.Rows);
        }
        return null;
    }

    /// <summary>The time stamp of the newest backup, so a restart doesn't take one at once.</summary>
    public static DateTime? NewestTime(string dataFolder)
    {
        foreach (string file in Newest(FolderOf(dataFolder)))
        {
            string stamp = Path.GetFileName(file).Substring(Prefix.Length, 16);
            if (DateTime.TryParseExact(stamp, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)) return t;
        }
        return null;
    }

    private static List<string> Newest(string folder)
    {
        var found = new List<(string File, string Stamp, int N)>();
        if (!Directory.Exists(folder)) return [];
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
            {
                string name = Path.GetFileName(file);
                string middle = name[Prefix.Length..^Suffix.Length];
                if (middle.Length < 16) continue;
                string stamp = middle[..16];
                int n = 1;
                if (middle.Length > 16 && !(middle[16] == '-' && int.TryParse(middle[17..], NumberStyles.None, CultureInfo.InvariantCulture, out n))) continue;
                found.Add((file, stamp, n));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        // The stamp sorts as text; a second copy in the same second carries a higher number.
        found.Sort((a, b) =>
        {
            int byStamp = string.CompareOrdinal(b.Stamp, a.Stamp);
            return byStamp != 0 ? byStamp : b.N.CompareTo(a.N);
        });
        return found.ConvertAll(f => f.File);
    }

    private static bool IsSound(string file)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            return Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) == "ok";
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static void Prune(string folder, int keep)
    {
        var files = Newest(folder);
        for (int i = keep; i < files.Count; i++) File.Delete(files[i]);
        if (keep < Kept) return;
        foreach (string stray in Directory.EnumerateFiles(folder, "*" + Partial + "*")) File.Delete(stray);
    }
}
