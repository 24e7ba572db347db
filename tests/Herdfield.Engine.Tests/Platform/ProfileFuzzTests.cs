/*
 * Makes 120 damaged copies of one real profile and checks that SqliteProfileStore.Open keeps the
 * rows a plain SQLite reader could still get from them. For each case Damage writes the file,
 * ReadableRows reads a copy of the folder, and only then does the store open it, since the store
 * writes there. The store's snapshot is compared with the rows read before, and a second opening
 * proves that the folder still holds a working profile.
 */
using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Herdfield.Engine.Tests.Platform;

public sealed class ProfileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name picks a case of the switch in Damage and appears in the failure message. A name
    /// without a case there would pass the file on undamaged, and the test would prove nothing for
    /// it.
    /// </summary>
    private static readonly string[] Damages =
        ["truncate", "header bytes", "page bytes", "zeroed page", "schema", "kinds", "stray wal", "stray shm"];

    [Fact]
    public void Damaged_copies_of_a_real_profile_open_and_keep_every_row_that_could_be_read()
    {
        const int cases = 120;
        // One seeded generator serves the cases in order, so each run draws the same damage. An
        // extra draw in one kind of damage changes the cases after it, and case 37 can only be
        // repeated by going through 0 to 36 first.
        var random = new Random(1515);
        byte[] real = DamagedProfileTests.RealProfile();
        var clock = new FixedClock(new DateTime(2026, 12, 24, 12, 0, 0));
        int readable = 0, salvaged = 0, casesWithLoss = 0;

        for (int n = 0; n < cases; n++)
        {
            // Case 9 gets Damages[9 % 8], "header bytes"; 120 cases give each of the eight kinds
            // 15 turns.
            string damage = Damages[n % Damages.Length];
            string folder = Path.Combine(_folder.Path, "case" + n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, SqliteProfileStore.FileName);
            Damage(random, damage, real, file);
            var (before, seen) = ReadableRows(folder);

            var log = new Log(_ => { });
            IReadOnlyList<KeyValuePair<string, object>> kept;
            // Leaving this block closes the store, so the marker row "after" is read back below
            // from the disk.
            using (var store = SqliteProfileStore.Open(folder, log, clock))
            {
                kept = store.Snapshot();
                store.SetInt("after", n);
            }
            var keptByKey = kept.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
            int lost = 0;
            // ReadableRows looks up only keys of RealProfileRows, so the true value is there for
            // each key in this loop. A row kept with some third value counts as lost, like a
            // missing one.
            foreach (var (key, value) in before)
            {
                // Damage can give one key two cells; keeping either its read value or its true one counts.
                if (!keptByKey.TryGetValue(key, out var got) || !(Equals(got, DamagedProfileTests.RealProfileRows[key]) || seen.Contains((key, got))))
                {
                    lost++;
                    output.WriteLine($"case {n}: {key} read as {value}, kept as {got ?? "nothing"}");
                }
            }
            readable += before.Count;
            salvaged += before.Count - lost;
            if (lost > 0) casesWithLoss++;
            Assert.True(lost == 0, $"case {n} ({damage}): {lost} of {before.Count} readable rows lost; log: {string.Join(" | ", log.Recent)}");

            // Whatever happened, the folder now holds a sound profile with the write made after it.
            using var reopened = SqliteProfileStore.Open(folder, new Log(_ => { }), clock);
            Assert.True(reopened.IsPersistent, $"case {n} ({damage})");
            // The fallback of -1 equals no case number. With a fallback of 0, a lost marker would
            // go unnoticed in case 0.
            Assert.Equal(n, reopened.GetInt("after", -1));
        }
        output.WriteLine($"{cases} damaged profiles: {salvaged} of {readable} readable rows kept, {casesWithLoss} cases lost rows");
    }

    // The rows an outside reader finds one key at a time, with the kind the game reads them as, and
    // every (key, value) a scan from either end meets, since damage can give a key two cells.
    private static (Dictionary<string, object> Rows, HashSet<(string, object)> Seen) ReadableRows(string folder)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        var seen = new HashSet<(string, object)>();
        // The reading is done on a copy beside the case folder, "case3.look" for "case3", because
        // SQLite can change or remove the files next to a database it opens. All files are copied,
        // so that a stray -wal or -shm takes part in the reading too.
        string copy = Path.Combine(folder, "..", Path.GetFileName(folder) + ".look");
        Directory.CreateDirectory(copy);
        foreach (string f in Directory.GetFiles(folder)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)), overwrite: true);
        try
        {
            // Without pooling the file is let go when the connection closes, which the deletion in
            // the finally block needs on Windows.
            using var connection = new SqliteConnection($"Data Source={Path.Combine(copy, SqliteProfileStore.FileName)};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM profile WHERE key = $key";
            var parameter = command.Parameters.Add("$key", SqliteType.Text);
            // Each key has its own query and its own catch, so damage met on the way to one key
            // doesn't hide the others, as it would in a single scan.
            foreach (string key in DamagedProfileTests.RealProfileRows.Keys)
            {
                try
                {
                    parameter.Value = key;
                    using var reader = command.ExecuteReader();
                    // A value that FromStored turns into null is left out, so the store isn't held
                    // to keeping it.
                    if (reader.Read() && ProfileValue.FromStored(reader.GetValue(0)) is { } value) rows[key] = value;
                }
                catch (SqliteException)
                {
                    // This one can't be read: it doesn't count.
                }
            }
            foreach (var (key, value) in rows) seen.Add((key, value));
            // The ascending scan can meet rows before the damage and the descending one rows after
            // it. Either can also find a second cell of a key, which the lookup above didn't
            // return.
            foreach (string order in new[] { "ASC", "DESC" })
            {
                try
                {
                    using var scan = connection.CreateCommand();
                    scan.CommandText = "SELECT key, value FROM profile ORDER BY key " + order;
                    using var reader = scan.ExecuteReader();
                    while (reader.Read())
                    {
                        // Damage can change the type of a stored key too, so one that isn't text
                        // is passed over.
                        if (reader.GetValue(0) is string key && ProfileValue.FromStored(reader.GetValue(1)) is { } value) seen.Add((key, value));
                    }
                }
                catch (SqliteException)
                {
                    // A scan ends at the damage.
                }
            }
        }
        catch (SqliteException)
        {
            // Nothing can be read from this file at all.
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
        return (rows, seen);
    }

    private static void Damage(Random random, string damage, byte[] real, string file)
    {
        // The cases share one array of real bytes, and the damage is done in place, so each case
        // needs its own copy.
        byte[] bytes = (byte[])real.Clone();
        // The offsets below count in pages of 4096 bytes, which must match the page size of the
        // real profile. Page 0 begins with SQLite's 100-byte header.
        const int page = 4096;
        int pages = bytes.Length / page;
        switch (damage)
        {
            case "truncate":
                // The upper bound is exclusive, so between 1 and Length - 1 bytes stay: the file
                // is never empty and never whole.
                bytes = bytes[..random.Next(1, bytes.Length)];
                break;
            case "header bytes":
                for (int i = random.Next(1, 20); i > 0; i--) bytes[random.Next(100)] = (byte)random.Next(256);
                break;
            case "page bytes":
                {
                    // Counting from page 1 spares the header and the schema. The profile needs at
                    // least two pages, as with one Next(1, 1) would give 1 and the index would run
                    // past the end.
                    int at = random.Next(1, pages) * page;
                    for (int i = random.Next(1, 64); i > 0; i--) bytes[at + random.Next(page)] = (byte)random.Next(256);
                    break;
                }
            case "zeroed page":
                // Here page 0 can be drawn as well, which wipes the header and the start of the
                // schema.
                Array.Clear(bytes, random.Next(0, pages) * page, page);
                break;
            case "schema":
                {
                    // SQLite keeps the text of the table's definition in the file. One to seven
                    // draws overwrite bytes among the 80 that begin at that text.
                    int at = bytes.AsSpan(0, page).IndexOf("CREATE TABLE"u8);
                    for (int i = random.Next(1, 8); i > 0; i--) bytes[at + random.Next(80)] = (byte)random.Next(256);
                    break;
                }
            case "kinds":
                // This kind changes a row through SQL, so the file has to be written first. The
                // return below keeps the last line of the method from putting the unchanged bytes
                // back.
                File.WriteAllBytes(file, bytes);
                using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    string key = "count" + random.Next(40).ToString(CultureInfo.InvariantCulture);
                    // One row gets text, a real, a possibly far larger number, a blob or NULL in
                    // place of its value, while the file itself stays well formed.
                    command.CommandText = "UPDATE profile SET value = " + Pick(random, "CAST(value AS TEXT)", "value * 1.0", "value * 10000000", "x'0102'", "NULL") + " WHERE key = $key";
                    command.Parameters.AddWithValue("$key", key);
                    command.ExecuteNonQuery();
                    // Leaving WAL mode moves what the log holds into the main file and removes the
                    // log, so the case consists of one file.
                    command.CommandText = "PRAGMA journal_mode = DELETE";
                    command.ExecuteNonQuery();
                }
                return;
            case "stray wal":
            case "stray shm":
                {
                    // The profile itself stays whole; only the file beside it is junk, from 1 to
                    // 39999 bytes long.
                    var junk = new byte[random.Next(1, 40000)];
                    random.NextBytes(junk);
                    File.WriteAllBytes(file + (damage == "stray wal" ? "-wal" : "-shm"), junk);
                    break;
                }
        }
        File.WriteAllBytes(file, bytes);
    }

    private static string Pick(Random random, params string[] values) => values[random.Next(values.Length)];
}
