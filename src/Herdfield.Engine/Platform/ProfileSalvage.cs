using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Platform;

/// <summary>What could be read from a profile file, and whether the reading met damage on the way.</summary>
internal sealed record SalvagedRows(SortedDictionary<string, object> Rows, bool Complete, string How);

/// <summary>
/// Reads what a damaged or unwritable profile file still holds, row by row, from a copy of it, so the
/// file itself stays exactly as it was found. A damaged header or schema text is mended on the copy.
/// </summary>
internal static class ProfileSalvage
{
    private static readonly int[] PageSizes = [4096, 1024, 2048, 8192, 16384, 32768, 65536, 512];

    /// <summary>Every row that reads back with a kind the game can use; never throws for the file's content.</summary>
    public static SalvagedRows Read(string path)
    {
        byte[] bytes, wal;
        try
        {
            bytes = File.ReadAllBytes(path);
            wal = File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SalvagedRows(new(StringComparer.Ordinal), false, "unreadable: " + e.Message);
        }
        if (bytes.Length == 0) return new SalvagedRows(new(StringComparer.Ordinal), true, "empty");

        string scratch = Path.Combine(Path.GetTempPath(), "herdfield-salvage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            string copy = Path.Combine(scratch, "profile.db");
            SalvagedRows? best = null;
            foreach (var attempt in Attempts(bytes))
            {
                File.WriteAllBytes(copy, attempt.Bytes);
                DeleteCompanions(copy);
                // The log only belongs to the file as found; a mended header no longer matches it.
                if (attempt.How == "as found" && wal.Length > 0) File.WriteAllBytes(copy + "-wal", wal);
                var read = TryRead(copy, attempt.How);
                if (read == null) continue;
                if (best == null || read.Rows.Count > best.Rows.Count) best = read;
                if (read.Complete) break;
            }
            best ??= new SalvagedRows(new(StringComparer.Ordinal), false, "no profile table could be read");
            if (best.Complete) return best;
            // Rows the table's tree no longer reaches may still sit whole in their pages.
            int before = best.Rows.Count;
            foreach (var (key, value) in ProfilePages.Read(bytes)) best.Rows.TryAdd(key, value);
            return best.Rows.Count == before ? best : best with { How = best.How + $", {best.Rows.Count - before} read from the pages" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SalvagedRows(new(StringComparer.Ordinal), false, "no scratch copy could be made: " + e.Message);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private readonly record struct Attempt(byte[] Bytes, string How);

    private static IEnumerable<Attempt> Attempts(byte[] bytes)
    {
        yield return new Attempt(bytes, "as found");
        foreach (int size in PageSizes)
        {
            if (bytes.Length < size || bytes.Length % size != 0) continue;
            yield return new Attempt(WithHeader(bytes, size), "header mended");
        }
    }

    // A header written from scratch: only the page size and the page count come from the file.
    private static byte[] WithHeader(byte[] bytes, int pageSize)
    {
        var mended = (byte[])bytes.Clone();
        var h = mended.AsSpan(0, 100);
        h.Clear();
        "SQLite format 3\0"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt16BigEndian(h[16..], (ushort)(pageSize == 65536 ? 1 : pageSize));
        h[18] = 1; // rollback journal: a mended copy never has its log
        h[19] = 1;
        h[21] = 64;
        h[22] = 32;
        h[23] = 32;
        BinaryPrimitives.WriteUInt32BigEndian(h[24..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(h[28..], (uint)(bytes.Length / pageSize));
        BinaryPrimitives.WriteUInt32BigEndian(h[40..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(h[44..], 4);
        BinaryPrimitives.WriteUInt32BigEndian(h[56..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(h[92..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(h[96..], 3_040_001);
        return mended;
    }

    // Null when no profile table could be reached even with a mended schema.
    private static SalvagedRows? TryRead(string copy, string how)
    {
        try
        {
            return ReadRows(copy, how);
        }
        catch (SqliteException)
        {
            if (!MendSchema(copy)) return null;
            try
            {
                return ReadRows(copy, how + ", schema mended");
            }
            catch (SqliteException)
            {
                return null;
            }
        }
    }

    private static SalvagedRows ReadRows(string path, string how)
    {
        using var connection = Open(path);
        var rows = new SortedDictionary<string, object>(StringComparer.Ordinal);
        bool complete = Scan(connection, "SELECT key, value FROM profile", rows, overwrite: true, throwOnPrepare: true);
        // Damage in the middle stops a scan; coming from the other end reaches the rows behind it.
        if (!complete) Scan(connection, "SELECT key, value FROM profile ORDER BY key DESC", rows, overwrite: false, throwOnPrepare: false);
        return new SalvagedRows(rows, complete, how);
    }

    private static bool Scan(SqliteConnection connection, string sql, SortedDictionary<string, object> rows, bool overwrite, bool throwOnPrepare)
    {
        SqliteDataReader reader;
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        try
        {
            // A missing or unreadable table shows here; damage in the rows shows once they are stepped.
            command.Prepare();
        }
        catch (SqliteException)
        {
            if (throwOnPrepare) throw;
            return false;
        }
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException)
        {
            return false;
        }
        using (reader)
        {
            try
            {
                while (reader.Read())
                {
                    try
                    {
                        if (reader.GetValue(0) is not string key) continue;
                        if (ProfileValue.FromStored(reader.GetValue(1)) is not { } value) continue;
                        if (overwrite || !rows.ContainsKey(key)) rows[key] = value;
                    }
                    catch (SqliteException)
                    {
                        // One unreadable value costs that row only.
                    }
                }
                return true;
            }
            catch (SqliteException)
            {
                return false;
            }
        }
    }

    // Puts our own table text back where the schema text is damaged, keeping the table's root page.
    private static bool MendSchema(string path)
    {
        try
        {
            using var connection = Open(path);
            Execute(connection, "PRAGMA writable_schema = ON");
            long rowid = -1, root = 0;
            for (int tries = 0; tries < 2 && rowid < 0; tries++)
            {
                try
                {
                    using var find = connection.CreateCommand();
                    find.CommandText = "SELECT rowid, rootpage, name = 'profile' FROM sqlite_schema WHERE rootpage > 1 ORDER BY name = 'profile' DESC, type = 'table' DESC LIMIT 1";
                    using var reader = find.ExecuteReader();
                    if (!reader.Read()) return false;
                    rowid = reader.GetInt64(0);
                    root = reader.GetInt64(1);
                }
                catch (SqliteException) when (tries == 0)
                {
                    // With a writable schema the first statement reports the damage; the next one runs.
                }
            }
            if (rowid < 0) return false;
            using var update = connection.CreateCommand();
            update.CommandText = "UPDATE sqlite_schema SET type = 'table', name = 'profile', tbl_name = 'profile', sql = $sql WHERE rowid = $rowid";
            update.Parameters.AddWithValue("$sql", IsIndexPage(path, root)
                ? "CREATE TABLE profile (key TEXT NOT NULL PRIMARY KEY, value) WITHOUT ROWID"
                : "CREATE TABLE profile (key, value)");
            update.Parameters.AddWithValue("$rowid", rowid);
            update.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    // A table without rowids is kept in an index b-tree; a plain table in a table b-tree.
    private static bool IsIndexPage(string path, long root)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        if (pageSize == 1) pageSize = 65536;
        long at = (root - 1) * pageSize + (root == 1 ? 100 : 0);
        return at < bytes.Length && bytes[at] is 0x02 or 0x0A;
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void DeleteCompanions(string path)
    {
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix)) File.Delete(path + suffix);
        }
    }
}
