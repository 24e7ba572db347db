/*
 * Drives SqliteProfileStore on real files in a temporary folder: kinds and fallbacks, additions,
 * several writers at once, and places where no profile can be made. Most tests write through one
 * store, dispose it and open another on the same folder, because a live store can answer before
 * its writes are on disk and only the second shows what was saved. The log is shared within a
 * test, so its recent lines also show whether an opening or a write complained.
 */
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Tests.Platform;

public sealed class SqliteProfileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new(_ => { });

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call gives a new store on the same folder, so a test can reopen the profile or hold two
    /// stores on it at once.
    /// </summary>
    private SqliteProfileStore Open() => SqliteProfileStore.Open(_folder.Path, _log);

    [Fact]
    public void Unset_keys_read_as_their_fallbacks_and_a_written_zero_beats_the_fallback()
    {
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.GetInt("gold"));
            Assert.Equal(1, store.GetInt("targetSound", 1));
            Assert.Equal(0, store.GetInt("ShowTutorialNum", 0));
            Assert.Equal("", store.GetString("Nickname"));
            Assert.False(store.HasKey("gold"));
            // Reading with a fallback must not store that fallback, so the profile is still empty
            // after the reads above.
            Assert.Empty(store.Snapshot());

            store.SetInt("targetSound", 0);
            Assert.Equal(0, store.GetInt("targetSound", 1));
        }

        using var reopened = Open();
        Assert.Equal(0, reopened.GetInt("targetSound", 1));
        Assert.Equal(1, reopened.GetInt("never", 1));
        Assert.Empty(_log.Recent);
    }

    [Theory]
    [InlineData("skin", 0, "skin0")]
    [InlineData("skin", 5, "skin5")]
    [InlineData("skin", 12, "skin12")]
    [InlineData("achi", 1, "achi1")]
    [InlineData("achi", 10, "achi10")]
    [InlineData("skill", 4, "skill4")]
    public void Numbered_keys_are_distinct_from_their_look_alikes(string prefix, int number, string expected)
    {
        // For "skin5" the look-alikes read below are "skin05", "skin50" and "SKIN5". Only "skin5"
        // is written, so each of them must give 0.
        using (var store = Open()) store.SetInt(expected, 1);

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt(expected));
        // No padding, no prefix matching, no case folding.
        Assert.Equal(0, reopened.GetInt(prefix + "0" + number));
        Assert.Equal(0, reopened.GetInt(expected + "0"));
        Assert.Equal(0, reopened.GetInt(expected.ToUpperInvariant()));
        Assert.Single(reopened.Snapshot());
    }

    [Fact]
    public void A_key_holds_one_kind_and_a_string_that_spells_no_number_reads_as_the_int_fallback()
    {
        using (var store = Open())
        {
            store.SetInt("Nickname", 5);
            // The string takes the place of the 5 under the same key, so a reader of ints now gets
            // its fallback of 7 and not the old number.
            store.SetString("Nickname", "Ann");
            Assert.Equal(7, store.GetInt("Nickname", 7));
            Assert.Equal("Ann", store.GetString("Nickname"));

            // A string of digits is still a number to a reader of ints, and adding keeps it.
            store.SetString("gold", "12");
            Assert.Equal(12, store.GetInt("gold"));
            // The digits are read as 12 and the sum is stored as the int 15. That replaces the
            // string, so GetString finds none and returns an empty one.
            Assert.Equal(15, store.AddInt("gold", 3));
            Assert.Equal("", store.GetString("gold"));
        }

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("Nickname", 7));
        Assert.Equal("Ann", reopened.GetString("Nickname"));
        Assert.Equal(15, reopened.GetInt("gold"));
    }

    [Fact]
    public void Every_value_survives_reopening_exactly()
    {
        var ints = new (string Key, int Value)[]
        {
            ("gold", 2500), ("newDay", 999), ("ratetik", -20), ("min", int.MinValue), ("max", int.MaxValue), ("zero", 0),
        };
        // The "quote" value would break out of a statement that had values pasted into its text.
        // "Nickname" and "nickname" must stay two rows.
        var strings = new (string Key, string Value)[]
        {
            ("Nickname", "Player4711"), ("empty", ""), ("quote", "Bob'); DROP TABLE profile;--"),
            ("unicode", "Ёжик 🐑 ü"), ("nickname", "lower case is another key"),
        };

        IReadOnlyList<KeyValuePair<string, object>> before;
        using (var store = Open())
        {
            foreach (var (key, value) in ints) store.SetInt(key, value);
            foreach (var (key, value) in strings) store.SetString(key, value);
            before = store.Snapshot();
        }

        using var reopened = Open();
        // 12345 is none of the stored values, so a lost key can't pass for a saved one, as "zero"
        // would with a fallback of 0.
        foreach (var (key, value) in ints) Assert.Equal(value, reopened.GetInt(key, 12345));
        foreach (var (key, value) in strings) Assert.Equal(value, reopened.GetString(key));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(before, reopened.Snapshot());
        // Keys come in ordinal order: upper case goes before lower, which puts "Nickname" first
        // and "nickname" after "newDay".
        Assert.Equal(
            ["Nickname", "empty", "gold", "max", "min", "newDay", "nickname", "quote", "ratetik", "unicode", "zero"],
            reopened.Snapshot().Select(p => p.Key));
    }

    /// <summary>
    /// A null start means no row, and the addition counts from 0. A sum past either end stops there
    /// instead of wrapping round, while int.MaxValue + int.MinValue fits and gives a plain -1.
    /// </summary>
    [Theory]
    [InlineData(null, 7, 7)]
    [InlineData(100, -250, -150)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Adding_saturates_at_the_int_range(int? start, int amount, int expected)
    {
        using (var store = Open())
        {
            if (start is int s) store.SetInt("gold", s);
            Assert.Equal(expected, store.AddInt("gold", amount));
            Assert.Equal(expected, store.GetInt("gold"));
        }

        using var reopened = Open();
        Assert.Equal(expected, reopened.GetInt("gold"));
    }

    [Fact]
    public void Two_stores_on_one_file_interleave_writes_without_losing_any()
    {
        const int rounds = 200;
        using (var a = Open())
        using (var b = Open())
        {
            // Each round adds 1 and 2, so 200 rounds give 600 and the addition after the loop
            // makes it 601. A store that added to its own stale copy would end lower.
            for (int i = 1; i <= rounds; i++)
            {
                a.AddInt("gold", 1);
                b.AddInt("gold", 2);
                a.SetInt("a.last", i);
                b.SetString("b.name", "round " + i);
            }
            // Each addition starts from what the other store wrote, not from its own copy.
            Assert.Equal(3 * rounds + 1, a.AddInt("gold", 1));
        }

        Assert.Equal("ok", _folder.IntegrityCheck());
        using var reopened = Open();
        Assert.Equal(3 * rounds + 1, reopened.GetInt("gold"));
        Assert.Equal(rounds, reopened.GetInt("a.last"));
        Assert.Equal("round " + rounds, reopened.GetString("b.name"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void Two_processes_adding_to_one_key_lose_no_addition()
    {
        const int count = 150;
        // Both writers are started before either is waited for, so that their additions can
        // overlap.
        using var first = StoreWriterProcess.Start(_folder.Path, "add", "gold", count.ToString());
        using var second = StoreWriterProcess.Start(_folder.Path, "add", "gold", count.ToString());

        foreach (var writer in new[] { first, second })
        {
            var (exitCode, output, errors) = writer.WaitForExit(TimeSpan.FromSeconds(30));
            // The exit code is checked before the sum, so a writer that failed shows its own error
            // text and not just a wrong total.
            Assert.True(exitCode == 0, $"writer exited with {exitCode}: {errors}");
            Assert.Equal("done", output.Trim());
        }

        Assert.Equal("ok", _folder.IntegrityCheck());
        using var store = Open();
        Assert.Equal(2 * count, store.GetInt("gold"));
        // Additions pile up to 300, but a plain write replaces: "gold.last" must be 150 whichever
        // writer finished last.
        Assert.Equal(count, store.GetInt("gold.last"));
    }

    [Fact]
    public void A_write_blocked_by_another_process_returns_at_once_is_kept_and_reaches_the_disk_once_the_lock_goes()
    {
        // The busy wait is far longer than the test: a write that waited for the lock would hang it.
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, null, busySeconds: 600))
        {
            store.SetInt("gold", 10);
            Assert.Equal(SaveHealth.Saving, store.Health);

            // A second connection plays the other process, since SQLite locks connections against
            // each other in the same way. The transaction is never committed; closing the
            // connection at the end of the block ends it and frees the lock.
            using (var blocker = new SqliteConnection($"Data Source={_folder.ProfileFile};Pooling=False"))
            {
                blocker.Open();
                using var begin = blocker.CreateCommand();
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();

                Assert.Equal(15, store.AddInt("gold", 5));
                // One hundred writes of one key wait behind the lock; reads must show the latest
                // at once, and the file must end with 100.
                for (int i = 1; i <= 100; i++) store.SetInt("skill1", i);
                // An addition and a later write of one key wait in the same queue; the later one wins.
                Assert.Equal(3, store.AddInt("skill2", 3));
                store.SetInt("skill2", 99);
                Assert.Equal(15, store.GetInt("gold"));
                Assert.Equal(100, store.GetInt("skill1"));
                // While the lock holds, reads already give the new values and only Health tells
                // that they aren't on disk yet.
                Assert.Equal(SaveHealth.Retrying, store.Health);
                // Flush gives up after its 50 ms and returns false, as the queued writes still
                // can't get through.
                Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));
            }

            // With the lock gone the queue can drain: Flush returns true once that has happened,
            // and Health goes back to Saving.
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(SaveHealth.Saving, store.Health);
            Assert.Equal(99, store.GetInt("skill2"));
            // No Flush follows this write, so it is Dispose that has to bring it to the disk
            // before the reopening below.
            store.SetInt("skill3", 2);
        }

        using var reopened = Open();
        Assert.Equal(15, reopened.GetInt("gold"));
        Assert.Equal(100, reopened.GetInt("skill1"));
        Assert.Equal(99, reopened.GetInt("skill2"));
        Assert.Equal(2, reopened.GetInt("skill3"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_profile_leaves_it_in_memory_with_one_error()
    {
        // A regular file where the folder should be: nothing can be created below it, even by root.
        string blocked = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocked, "x");

        using var store = SqliteProfileStore.Open(Path.Combine(blocked, "herdfield"), _log);
        Assert.False(store.IsPersistent);
        // Without a file the store still works as a profile for the session: values are set, added
        // to and read back as usual.
        store.SetInt("gold", 2500);
        Assert.Equal(2600, store.AddInt("gold", 100));
        store.SetString("Nickname", "Ann");
        Assert.Equal("Ann", store.GetString("Nickname"));

        // Only the failed opening is logged; the three writes after it add no lines of their own.
        var line = Assert.Single(_log.Recent);
        Assert.StartsWith("error: ", line);
    }

    [Fact]
    public void A_profile_path_taken_by_a_folder_leaves_the_profile_in_memory_and_the_folder_alone()
    {
        // A folder now sits under the very name the profile file should have, so SQLite can't open
        // a database there.
        Directory.CreateDirectory(_folder.ProfileFile);

        using var store = Open();
        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.AddInt("gold", 1));
        Assert.Single(_log.Recent);
        // The store must not delete or move what stands in its way.
        Assert.True(Directory.Exists(_folder.ProfileFile));
    }
}
