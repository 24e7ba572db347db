using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Tests.Platform;

public sealed class DamagedProfileTests : IDisposable
{
    private static readonly DateTime When = new(2026, 12, 23, 14, 15, 0);
    private const string KeptName = "profile.db.damaged-20261223T141500Z";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new(_ => { });
    private readonly FixedClock _clock = new(When);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Damages() =>
        ["garbage", "text", "truncated", "scrambled pages", "foreign database"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_profile_starts_with_one_log_line(string damage)
    {
        byte[] damaged = Damage(damage);
        File.WriteAllBytes(_folder.ProfileFile, damaged);

        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            store.SetInt("gold", 2500);
        }

        var line = Assert.Single(_log.Recent);
        Assert.Contains("damaged", line);
        Assert.Contains(KeptName, line);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_folder.Path, KeptName)));
        Assert.Equal("ok", _folder.IntegrityCheck());

        using var reopened = SqliteProfileStore.Open(_folder.Path, _log, _clock);
        Assert.Equal(2500, reopened.GetInt("gold"));
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void The_journals_of_a_damaged_file_go_with_it_and_a_second_damage_gets_its_own_name()
    {
        byte[] wal = Garbage(4096, seed: 2);
        File.WriteAllBytes(_folder.ProfileFile, Garbage(8192, seed: 1));
        File.WriteAllBytes(_folder.ProfileFile + "-wal", wal);
        File.WriteAllBytes(_folder.ProfileFile + "-shm", Garbage(32768, seed: 3));

        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock)) store.SetInt("gold", 1);
        Assert.Equal(wal, File.ReadAllBytes(Path.Combine(_folder.Path, KeptName + "-wal")));
        Assert.True(File.Exists(Path.Combine(_folder.Path, KeptName + "-shm")));

        File.WriteAllBytes(_folder.ProfileFile, Garbage(8192, seed: 4));
        using (var store = SqliteProfileStore.Open(_folder.Path, _log, _clock))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.GetInt("gold"));
        }

        Assert.Equal(2, _log.Recent.Count);
        Assert.True(File.Exists(Path.Combine(_folder.Path, KeptName + "-2")));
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
                    Array.Copy(noise, 4096, whole, 4096, whole.Length - 4096);
                    return whole;
                }
            case "foreign database":
                return ForeignDatabase();
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    // A profile of many pages, written through the store and closed so that it all sits in the file.
    private static byte[] RealProfile()
    {
        using var scratch = new TempFolder();
        using (var store = SqliteProfileStore.Open(scratch.Path, new Log(_ => { })))
        {
            for (int i = 0; i < 400; i++) store.SetString("note" + i.ToString(CultureInfo.InvariantCulture), new string('n', 100) + i);
        }
        byte[] bytes = File.ReadAllBytes(scratch.ProfileFile);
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
            command.CommandText = "CREATE TABLE profile (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO profile (name) VALUES ('x')";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(scratch.ProfileFile);
    }

    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
