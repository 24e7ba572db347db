/*
 * Kills a separate writer process at random moments and checks that the profile survives with what
 * the writer had committed. Each round starts a writer on the same folder, waits, kills it, reads
 * its output for the last acknowledged value and then opens the profile in this process. What the
 * profile holds then becomes the baseline for the next round, so the rounds build on each other. A
 * value may be one step ahead of the last report, because a commit can finish just before the kill
 * cuts off its line.
 */
using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Platform;

public sealed class KilledWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_profile_holding_a_value_it_committed()
    {
        const int rounds = 50;
        // The seed fixes the random part of the delays, but where a kill lands still depends on
        // how fast the machine runs.
        var random = new Random(1223);
        var log = new Log(_ => { });
        int stored = 0;
        int roundsThatWrote = 0;
        // A loaded machine starts the writer slower: rounds that end before its first write push the
        // next kills later, and the test goes on (bounded) until enough kills landed mid-write.
        int later = 0;

        // Runs at least 50 rounds, then goes on while fewer than 25 of them wrote, up to 200 in
        // total.
        for (int round = 0; round < rounds || (roundsThatWrote < rounds / 2 && round < 4 * rounds); round++)
        {
            int delayMs = random.Next(30, 260) + later;
            (int? opened, int? lastCommitted) seen;
            using (var writer = StoreWriterProcess.Start(_folder.Path, "gold"))
            {
                // Kills land while the runtime starts, while the file opens and in the middle of writes.
                Thread.Sleep(delayMs);
                writer.Kill();
                var (_, output, errors) = writer.WaitForExit(TimeSpan.FromSeconds(10));
                Assert.True(errors.Length == 0, $"round {round}: the writer reported {errors}");
                seen = Committed(output);
            }

            string context = $"round {round}, killed after {delayMs} ms";
            // The writer has to read back exactly what this process saw at the end of the round
            // before; a kill before its first report leaves nothing to compare.
            if (seen.opened is int opened) Assert.True(opened == stored, $"{context}: the writer opened {opened}, the profile held {stored}");
            // With no commit reported the baseline stays as it was. The profile may still be one
            // higher, if the kill came between the commit and its report.
            int last = seen.lastCommitted ?? stored;
            if (seen.lastCommitted != null) roundsThatWrote++;
            else later = Math.Min(later + 20, 1000);

            using var store = SqliteProfileStore.Open(_folder.Path, log);
            Assert.True(store.IsPersistent, context);
            Assert.True(log.Recent.Count == 0, $"{context}: {string.Join(" | ", log.Recent)}");
            int now = store.GetInt("gold");
            // The last value it reported, or the one whose commit finished just before the kill.
            Assert.True(now == last || now == last + 1, $"{context}: holds {now}, the last committed value was {last}");
            // Taken from the profile and not from the output, because it may be one above the last
            // reported value.
            stored = now;
        }

        Assert.True(roundsThatWrote >= rounds / 2, $"only {roundsThatWrote} of {rounds} rounds were killed while writing");
        Assert.Equal("ok", _folder.IntegrityCheck());
    }

    [Fact]
    public void Matches_killed_while_they_end_and_back_up_leave_a_sound_profile_and_sound_backups_holding_every_acknowledged_value()
    {
        const int rounds = 50;
        var random = new Random(2412);
        int lastGold = 0, lastMatch = 0, lastNamed = 0;
        string backups = Path.Combine(_folder.Path, SqliteProfileStore.BackupFolderName);

        for (int round = 0; round < rounds; round++)
        {
            int delayMs = random.Next(60, 400);
            string output, errors;
            using (var writer = StoreWriterProcess.Start(_folder.Path, "matches"))
            {
                Thread.Sleep(delayMs);
                writer.Kill();
                (_, output, errors) = writer.WaitForExit(TimeSpan.FromSeconds(10));
            }
            string context = $"round {round}, killed after {delayMs} ms";
            // Only lines marked as errors or warnings count as problems; the writer may print
            // other text to its error stream.
            var problems = errors.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
            Assert.True(!problems.Any(), $"{context}: {string.Join(" | ", problems)}");

            // Text after the last line end was cut off by the kill, so it isn't taken as an
            // acknowledgement.
            int end = output.LastIndexOf('\n');
            if (end > 0)
            {
                foreach (string line in output[..end].Split('\n'))
                {
                    if (line.StartsWith("open ", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ');
                    // A line holds the gold and then the match number. A reported match has its
                    // name stored as well, so lastNamed follows it.
                    lastGold = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    lastMatch = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    lastNamed = lastMatch;
                }
            }

            var log = new Log(_ => { });
            using (var store = SqliteProfileStore.Open(_folder.Path, log))
            {
                Assert.True(store.IsPersistent, context);
                Assert.True(log.Recent.Count == 0, $"{context}: {string.Join(" | ", log.Recent)}");
                // Each key holds the last acknowledged match's value, or the next one's when its commit
                // finished just before the kill: keys are written one at a time.
                int match = store.GetInt("maxPet");
                int gold = store.GetInt("gold");
                string name = store.GetString("Nickname");
                // A name such as "Player17" gives 17, and an empty name means no match has stored
                // one yet.
                int named = name.Length == 0 ? 0 : int.Parse(name.AsSpan("Player".Length), CultureInfo.InvariantCulture);
                Assert.True(match == lastMatch || match == lastMatch + 1, $"{context}: holds match {match}, the last acknowledged was {lastMatch}");
                // A match adds 10 gold, so one unreported commit puts the total exactly 10 ahead.
                Assert.True(gold == lastGold || gold == lastGold + 10, $"{context}: holds {gold} gold, the last acknowledged was {lastGold}");
                // The writer numbers its next match after the stored "maxPet", whatever the name says.
                Assert.True(named == lastNamed || named == lastMatch + 1, $"{context}: named after match {named}, the last acknowledged was {lastNamed}");
                // Each key gets its own baseline, since a kill between two writes can leave one a
                // match ahead of another.
                lastMatch = match;
                lastNamed = named;
                lastGold = gold;
            }
            Assert.Equal("ok", _folder.IntegrityCheck());
            if (Directory.Exists(backups))
            {
                // Checked in every round, because a kill can also land while a backup is being
                // written.
                foreach (string backup in Directory.EnumerateFiles(backups, "profile-*.db"))
                    Assert.True(IntegrityCheck(backup) == "ok", $"{context}: {Path.GetFileName(backup)}");
            }
        }

        Assert.True(lastMatch >= rounds / 2, $"only {lastMatch} matches ended in {rounds} rounds");
        // Many matches ended, yet at least one and no more than three backups may remain.
        Assert.InRange(Directory.EnumerateFiles(backups, "profile-*.db").Count(), 1, 3);
    }

    private static string IntegrityCheck(string file)
    {
        // Opened read-only so that the check can't change the backup it examines.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    // The value it read when it opened and the last value it reported; a line cut off by the kill
    // has no line end and doesn't count.
    private static (int? Opened, int? LastCommitted) Committed(string output)
    {
        int? opened = null, last = null;
        int end = output.LastIndexOf('\n');
        // Without a single line end no report was complete, so both values are unknown.
        if (end < 0) return (null, null);
        foreach (string line in output[..end].Split('\n'))
        {
            if (line.StartsWith("open ", StringComparison.Ordinal)) opened = int.Parse(line[5..], CultureInfo.InvariantCulture);
            else last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        return (opened, last);
    }
}
