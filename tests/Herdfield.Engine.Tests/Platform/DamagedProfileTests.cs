/*
 * Exercises how the SQLite profile store opens files that are damaged, oddly typed or not
 * writable. Most tests put prepared bytes or a hand-made database at the profile's path, open the
 * store, and then check three things: the values it offers, the lines it logged and the files left
 * in the folder. Stores are closed before their files are read or replaced. The helpers at the end
 * produce the damaged bytes, mostly from a real profile with known rows, so that salvaged rows can
 * be compared with what was really there. The clock is fixed, which makes the names of kept files
 * and backups predictable.
 */
using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Tests.Platform;

public sealed class DamagedProfileTests : IDisposable
{
    private static readonly DateTime When = new(2026, 12, 23, 14, 15, 0);
    /// <summary>
    /// The stamp in this name is the time in When, so the two have to change together.
    /// </summary>
    private const string KeptName = "profile.db.damaged-20261223T141500Z";

    /// <summary>
    /// The test framework makes a new instance for each case, so no case sees another's folder, log
    /// or clock.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new(_ => { });
    private readonly FixedClock _clock = new(When);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name here needs a case in Damage, which throws on a name it doesn't know.
    /// </summary>
    public static TheoryData<string> Damages() =>
        ["garbage", "text", "truncated", "scrambled pages", "foreign database"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_as_found_and_the_new_profile_holds_only_rows_it_really_held(string damage)
    {
        byte[] damaged = Damage(damage);
        File.WriteAllBytes(_folder.ProfileFile, damaged);

        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.True(store.IsPersistent);
            // A key that was never in the real profile makes the lookup throw, so an invented row
            // fails the test just as a changed value does.
            foreach (var (key, value) in store.Snapshot()) Assert.Equal(RealProfileRows[key], value);
            // Half of a real profile still has whole pages, so salvage has to find something
            // there. The other kinds of damage may leave an empty profile.
            if (damage == "truncated") Assert.NotEmpty(store.Snapshot());
            store.SetInt("gold", 2500);
        }

        // One damaged file gives exactly one log line, and that line names the kept copy so it can
        // be found.
        var line = Assert.Single(_log.Recent);
        Assert.Contains("damaged", line);
        Assert.Contains(KeptName, line);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_folder.Path, KeptName)));
        // Nothing was made beside the damaged file before it moved.
        Assert.False(File.Exists(Path.Combine(_folder.Path, KeptName + "-wal")));
        Assert.False(File.Exists(Path.Combine(_folder.Path, KeptName + "-shm")));
        Assert.Equal("ok", _folder.IntegrityCheck());

        // The second opening has to find a sound file: the value written after the recovery is
        // there, and the log still holds only its first line.
        using var reopened = SqliteProfileStore.Open(_folder.Path, _log, _clock);
        Assert.Equal(2500, reopened.GetInt("gold"));
        Assert.Single(_log.Recent);
    }

    [Theory]
    [InlineData("header")]
    [InlineData("schema text")]
    [InlineData("no unique key")]
    public void Damage_that_leaves_the_rows_intact_loses_none_of_them(string damage)
    {
        // The SQLite header is the first 100 bytes of the file, so the first case wipes exactly
        // that and leaves the table pages alone.
        File.WriteAllBytes(_folder.ProfileFile, damage switch
        {
            "header" => WithBytes(RealProfile(), 0, Garbage(100, seed: 5)),
            "schema text" => DamagedSchemaText(RealProfile()),
            _ => TableWithoutUniqueKey(),
        });

        using var store = SqliteProfileStore.Open(_folder.Path, _log, _clock);
        // That table has four rows but gives two: the later "gold" (300) replaces the earlier one
        // (100), and the row with a NULL key is dropped.
        var expected = damage == "no unique key"
            ? new Dictionary<string, object> { ["gold"] = 300, ["Nickname"] = "Ann" }
            : RealProfileRows;
        // The comparison goes entry by entry, so the snapshot also has to come in ordinal key
        // order.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), store.Snapshot());
        var line = Assert.Single(_log.Recent);
        // The count is 440 for the real profile (400 notes and 40 numbers) and 2 for the table
        // without a unique key.
        Assert.Contains($"from the {expected.Count} rows it still held", line);
        Assert.True(File.Exists(Path.Combine(_folder.Path, KeptName)));
        Assert.Equal("ok", _folder.IntegrityCheck());
    }

    [Fact]
    public void A_profile_damaged_beyond_salvage_comes_back_from_the_newest_good_backup()
    {
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            store.BackupInterval = TimeSpan.Zero;
            for (int match = 1; match <= 5; match++)
            {
                // Backup names carry the clock's time, so each match needs its own: 14:25 for the
                // first, then every ten minutes up to 15:05 for the fifth.
                _clock.Advance(TimeSpan.FromMinutes(10));
                store.SetInt("gold", 100 * match);
                store.BackUp();
            }
            // Written after the last backup, so 999 is in none of them. Reading it at the end
            // would mean the value came from somewhere other than a backup.
            store.SetInt("gold", 999);
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        }
        string backups = Path.Combine(_folder.Path, SqliteProfileStore.BackupFolderName);
        var kept = Directory.GetFiles(backups).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        // Five backups were made and the three newest remain. Sorted by name they are also in time
        // order, so kept[2] is from match 5 and kept[1] from match 4.
        Assert.Equal(["profile-20261223T144500Z.db", "profile-20261223T145500Z.db", "profile-20261223T150500Z.db"], kept);

        // The newest backup is damaged too: the one before it is used.
        File.WriteAllBytes(Path.Combine(backups, kept[2]), Garbage(8192, seed: 11));
        File.WriteAllBytes(_folder.ProfileFile, Garbage(8192, seed: 12));
        // The log beside the database could still hold committed rows, so it goes too; otherwise
        // the profile might be rebuilt without a backup.
        File.Delete(_folder.ProfileFile + "-wal");
        File.Delete(_folder.ProfileFile + "-shm");

        using var reopened = SqliteProfileStore.Open(_folder.Path, new Log(_ => { }), _clock);
        // Match 4 stored 100 * 4 = 400; the 500 of match 5 went with the damaged newest backup.
        Assert.Equal(400, reopened.GetInt("gold"));
    }

    [Fact]
    public void Values_of_another_kind_read_as_the_number_they_hold_and_are_never_overwritten()
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using (var connection = new SqliteConnection($"Data Source={_folder.ProfileFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The value column declared TEXT turns every integer into text.
            command.CommandText = """
                CREATE TABLE profile (key TEXT NOT NULL PRIMARY KEY, value TEXT) WITHOUT ROWID;
                INSERT INTO profile VALUES ('gold', 1234), ('Nickname', 'Ann');
                CREATE TABLE spare (x);
                """;
            command.ExecuteNonQuery();
        }
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.Equal(1234, store.GetInt("gold"));
            // The stored text counts as a number here: 1234 + 66 = 1300. The reopened store below
            // has to read the same sum from disk.
            Assert.Equal(1300, store.AddInt("gold", 66));
            store.SetInt("skill1", 3);
        }
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.Equal(1300, store.GetInt("gold"));
            Assert.Equal(3, store.GetInt("skill1"));
            Assert.Equal("Ann", store.GetString("Nickname"));
        }
        // A differently declared column and an extra table are not damage, so nothing is reported
        // or moved aside.
        Assert.Empty(_log.Recent);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, and numbers beyond the int range stop at its ends. Text
    /// that is no number and blobs have no value to give, so the caller's fallback of -1 comes
    /// back.
    /// </summary>
    [Theory]
    [InlineData("'1234'", 1234)]
    [InlineData("1234.0", 1234)]
    [InlineData("1234.9", 1234)]
    [InlineData("5000000000", int.MaxValue)]
    [InlineData("-5000000000", int.MinValue)]
    [InlineData("'-5000000000'", int.MinValue)]
    [InlineData("' 77 '", 77)]
    [InlineData("1e300", int.MaxValue)]
    [InlineData("'abc'", -1)]
    [InlineData("x'00ff'", -1)]
    public void A_stored_value_of_another_kind_reads_as_its_number_saturated(string sqlValue, int expected)
    {
        using (var connection = new SqliteConnection($"Data Source={_folder.ProfileFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The value column has no declared type, so SQLite keeps each literal in the kind it
            // was written in; a declared type could convert it first.
            command.CommandText = $"CREATE TABLE profile (key TEXT NOT NULL PRIMARY KEY, value) WITHOUT ROWID; INSERT INTO profile VALUES ('gold', {sqlValue})";
            command.ExecuteNonQuery();
        }
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.Equal(expected, store.GetInt("gold", -1));
            // Adding starts from the same number on disk as in memory.
            int sum = store.AddInt("gold", 1);
            // The -1 is only the fallback for reading, so adding to an unreadable value starts
            // from 0 and gives 1. Otherwise one is added and the sum stops at int.MaxValue; the
            // long keeps this check itself from overflowing.
            Assert.Equal(expected == -1 ? 1 : (int)Math.Min((long)expected + 1, int.MaxValue), sum);
        }
        using var reopened = SqliteProfileStore.Open(_folder.Path, _log, _clock);
        Assert.Equal(expected == -1 ? 1 : (int)Math.Min((long)expected + 1, int.MaxValue), reopened.GetInt("gold"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_profile_that_cannot_be_opened_for_writing_plays_from_memory_with_the_values_it_holds()
    {
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            store.SetInt("gold", 4200);
            store.SetString("Nickname", "Ann");
        }
        // Where the shared-memory file must go sits a folder: like a read-only folder, even for root,
        // the file can't be opened in its log mode.
        Directory.CreateDirectory(_folder.ProfileFile + "-shm");
        // Taken after the first store has closed, to show later that play from memory leaves the
        // profile file unchanged.
        byte[] before = File.ReadAllBytes(_folder.ProfileFile);

        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.Equal(SaveHealth.MemoryOnly, store.Health);
            Assert.Equal(4200, store.GetInt("gold"));
            Assert.Equal("Ann", store.GetString("Nickname"));
            // This sum exists in memory only, as the byte comparison below confirms.
            Assert.Equal(4300, store.AddInt("gold", 100));
        }
        var line = Assert.Single(_log.Recent);
        Assert.Contains("plays from memory with the 2 keys", line);
        Assert.Equal(before, File.ReadAllBytes(_folder.ProfileFile));
        // A file that can't be written is not treated as damaged, so it stays in its place.
        Assert.False(File.Exists(Path.Combine(_folder.Path, KeptName)));
    }

    [Fact]
    public void The_journals_of_a_damaged_file_go_with_it_and_a_second_damage_gets_its_own_name()
    {
        // Kept in a variable because the test compares the moved journal with it twice, after the
        // first and after the second damage.
        byte[] wal = Garbage(4096, seed: 2);
        File.WriteAllBytes(_folder.ProfileFile, Garbage(8192, seed: 1));
        File.WriteAllBytes(_folder.ProfileFile + "-wal", wal);
        File.WriteAllBytes(_folder.ProfileFile + "-shm", Garbage(32768, seed: 3));

        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock)) store.SetInt("gold", 1);
        Assert.Equal(wal, File.ReadAllBytes(Path.Combine(_folder.Path, KeptName + "-wal")));
        Assert.True(File.Exists(Path.Combine(_folder.Path, KeptName + "-shm")));

        // The clock hasn't moved, so the second damaged file would get the same name as the first;
        // it has to take the "-2" suffix instead of replacing it.
        File.WriteAllBytes(_folder.ProfileFile, Garbage(8192, seed: 4));
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.True(store.IsPersistent);
            // Neither the garbage nor the profile it overwrote may supply a value: the 1 stored
            // before must not come back.
            Assert.Equal(0, store.GetInt("gold"));
        }

        Assert.Equal(2, _log.Recent.Count);
        Assert.True(File.Exists(Path.Combine(_folder.Path, KeptName + "-2")));
        // The first file's journal still has its own bytes, so the second recovery didn't write
        // over it.
        Assert.Equal(wal, File.ReadAllBytes(Path.Combine(_folder.Path, KeptName + "-wal")));
    }

    private static byte[] Damage(string damage)
    {
        switch (damage)
        {
            case "garbage":
                return Garbage(10_000, seed: 7);
            case "text":
                return "gold=2500\nNickname=Ann\n"u8.ToArray();
            case "truncated":
                {
                    byte[] whole = RealProfile();
                    return whole[..(whole.Length / 2)];
                }
            case "scrambled pages":
                {
                    // The header is intact, the pages behind it are not.
                    byte[] whole = RealProfile();
                    byte[] noise = Garbage(whole.Length, seed: 9);
                    // Copying starts at byte 4096, the end of the first page, so the header and
                    // the schema stay readable while the row data is noise.
                    Array.Copy(noise, 4096, whole, 4096, whole.Length - 4096);
                    return whole;
                }
            case "foreign database":
                return ForeignDatabase();
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    // What RealProfile holds: notes over many pages and some numbers.
    internal static readonly Dictionary<string, object> RealProfileRows = MakeRows();

    private static Dictionary<string, object> MakeRows()
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        // The notes alone take more than 400 * 100 = 40,000 bytes, which carries the file past the
        // 8 * 4096 = 32,768 that RealProfile demands.
        for (int i = 0; i < 400; i++) rows["note" + i.ToString(CultureInfo.InvariantCulture)] = new string('n', 100) + i.ToString(CultureInfo.InvariantCulture);
        // The numbers run from -7 to 38993, so a negative one is among them.
        for (int i = 0; i < 40; i++) rows["count" + i.ToString(CultureInfo.InvariantCulture)] = i * 1000 - 7;
        return rows;
    }

    // A profile of many pages, written through the store and closed so that it all sits in the file.
    internal static byte[] RealProfile()
    {
        using var scratch = new TempFolder();
        using (var store = SqliteProfileStore.Open(scratch.Path, new Log(_ => { })))
        {
            foreach (var (key, value) in RealProfileRows)
            {
                // The row's boxed type decides which setter is used, so numbers are stored as
                // numbers and not as text.
                if (value is int n) store.SetInt(key, n);
                else store.SetString(key, (string)value);
            }
        }
        byte[] bytes = File.ReadAllBytes(scratch.ProfileFile);
        // The truncated and scrambled cases rely on there being data well beyond the first page; a
        // profile that shrank would make them prove little.
        Assert.True(bytes.Length > 8 * 4096, "the profile spans many pages");
        return bytes;
    }

    // A sound SQLite file with a profile table shaped differently from ours.
    private static byte[] ForeignDatabase()
    {
        using var scratch = new TempFolder();
        using (var connection = new SqliteConnection($"Data Source={scratch.ProfileFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The table has the expected name but neither a key nor a value column, so reading it
            // as a profile can't work.
            command.CommandText = "CREATE TABLE profile (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO profile (name) VALUES ('x')";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(scratch.ProfileFile);
    }

    private static byte[] WithBytes(byte[] bytes, int at, byte[] patch)
    {
        // Changes the given array in place and returns the same one, so callers pass bytes they
        // own. The patch has to fit behind the position, or the copy throws.
        Array.Copy(patch, 0, bytes, at, patch.Length);
        return bytes;
    }

    // The table's text in the schema on page 1 loses a few characters.
    private static byte[] DamagedSchemaText(byte[] bytes)
    {
        int at = bytes.AsSpan(0, 4096).IndexOf("CREATE TABLE"u8);
        Assert.True(at > 0);
        // The patch starts 14 bytes in, past the twelve characters of "CREATE TABLE" and two more,
        // and replaces six. The statement still starts as one but no longer reads as it was
        // written.
        return WithBytes(bytes, at + 14, [1, 2, 3, 4, 5, 6]);
    }

    // A profile table with no unique key, where a key written twice holds its later value.
    private static byte[] TableWithoutUniqueKey()
    {
        using var scratch = new TempFolder();
        using (var connection = new SqliteConnection($"Data Source={scratch.ProfileFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE profile (key TEXT, value); INSERT INTO profile VALUES ('gold', 100), ('Nickname', 'Ann'), ('gold', 300), (NULL, 5)";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(scratch.ProfileFile);
    }

    internal static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on every run of a test, and different seeds keep the
        // files of one test apart.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
