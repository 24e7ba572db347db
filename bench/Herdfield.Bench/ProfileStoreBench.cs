/*
 * Times the SQLite profile store in a throwaway folder and writes one line per figure to the given
 * writer. A single Stopwatch is restarted before each section, and the sections run in a fixed
 * order because later ones use what earlier ones stored. The first store is opened on an empty
 * folder, written to, blocked by a second connection, drained and backed up. It is then disposed,
 * so the second opening finds an existing profile to load and read.
 */
using System.Diagnostics;
using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>What a durable profile write costs on this disk, and what opening a profile costs.</summary>
public static class ProfileStoreBench
{
    /// <summary>
    /// Calls per timed loop, and the divisor that turns a loop's total into a per-call mean: 300
    /// calls in 45 ms report as 150 us.
    /// </summary>
    private const int Writes = 300;

    public static void Run(TextWriter output)
    {
        // The GUID gives each run a folder of its own, so profile_open_fresh can't meet a profile
        // left by another run.
        string folder = Path.Combine(Path.GetTempPath(), "herdfield-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log(_ => { });
            var clock = Stopwatch.StartNew();
            using (var store = SqliteProfileStore.Open(folder, log))
            {
                Report(output, "profile_open_fresh", clock.Elapsed.TotalMilliseconds, "ms");
                // An untimed write first, so that any cost only the first write pays stays out of
                // profile_set_int.
                store.SetInt("warm-up", 1);

                clock.Restart();
                for (int i = 0; i < Writes; i++) store.SetInt(ProfileKeys.Gold, i);
                Report(output, "profile_set_int", clock.Elapsed.TotalMicroseconds / Writes, "us");

                clock.Restart();
                for (int i = 0; i < Writes; i++) store.AddInt(ProfileKeys.Gold, 1);
                Report(output, "profile_add_int", clock.Elapsed.TotalMicroseconds / Writes, "us");

                clock.Restart();
                for (int i = 0; i < Writes; i++) store.SetString(ProfileKeys.Nickname, "Player" + i.ToString(CultureInfo.InvariantCulture));
                Report(output, "profile_set_string", clock.Elapsed.TotalMicroseconds / Writes, "us");

                for (int i = 0; i < 100; i++) store.SetInt(ProfileKeys.Skin(i), 1);

                // Another program holds the write lock: the longest a write holds up the game thread.
                using (var blocker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
                {
                    blocker.Open();
                    using var begin = blocker.CreateCommand();
                    begin.CommandText = "BEGIN EXCLUSIVE";
                    begin.ExecuteNonQuery();
                    // The slowest of the 20 writes is kept, not their mean, since one long stall
                    // is what a player would notice.
                    double worst = 0;
                    for (int i = 0; i < 20; i++)
                    {
                        clock.Restart();
                        store.SetInt(ProfileKeys.Gold, i);
                        worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
                    }
                    Report(output, "profile_set_int_blocked_worst", worst, "ms");
                }
                // The blocker has been disposed by now, which ends its transaction and frees the
                // lock, so this times only the catching up.
                clock.Restart();
                store.Flush(TimeSpan.FromSeconds(30));
                Report(output, "profile_catch_up_after_lock", clock.Elapsed.TotalMilliseconds, "ms");

                store.BackupInterval = TimeSpan.Zero;
                clock.Restart();
                store.BackUp();
                // Flush is inside the timed span, so work that BackUp leaves pending counts too.
                store.Flush(TimeSpan.FromSeconds(30));
                Report(output, "profile_backup", clock.Elapsed.TotalMilliseconds, "ms");
            }

            clock.Restart();
            using (var store = SqliteProfileStore.Open(folder, log))
            {
                Report(output, "profile_open_existing", clock.Elapsed.TotalMilliseconds, "ms");
                clock.Restart();
                int sum = 0;
                for (int i = 0; i < Writes; i++) sum += store.GetInt(ProfileKeys.Gold);
                Report(output, "profile_get_int", clock.Elapsed.TotalMicroseconds / Writes, "us");
                // Uses the sum, so the reads can't be dropped as dead code.
                GC.KeepAlive(sum);
            }
        }
        finally
        {
            // An IOException here is swallowed, so a file still in use leaves the folder behind
            // without failing the run.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Report(TextWriter output, string name, double value, string unit) =>
        output.WriteLine(name + ": " + value.ToString("0.###", CultureInfo.InvariantCulture) + " " + unit);
}
