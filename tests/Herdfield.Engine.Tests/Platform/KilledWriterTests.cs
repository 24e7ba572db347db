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
        var random = new Random(1223);
        var log = new Log(_ => { });
        int stored = 0;
        int roundsThatWrote = 0;

        for (int round = 0; round < rounds; round++)
        {
            int delayMs = random.Next(30, 260);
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
            if (seen.opened is int opened) Assert.True(opened == stored, $"{context}: the writer opened {opened}, the profile held {stored}");
            int last = seen.lastCommitted ?? stored;
            if (seen.lastCommitted != null) roundsThatWrote++;

            using var store = SqliteProfileStore.Open(_folder.Path, log);
            Assert.True(store.IsPersistent, context);
            Assert.True(log.Recent.Count == 0, $"{context}: {string.Join(" | ", log.Recent)}");
            int now = store.GetInt("gold");
            // The last value it reported, or the one whose commit finished just before the kill.
            Assert.True(now == last || now == last + 1, $"{context}: holds {now}, the last committed value was {last}");
            stored = now;
        }

        Assert.True(roundsThatWrote >= rounds / 2, $"only {roundsThatWrote} of {rounds} rounds were killed while writing");
        Assert.Equal("ok", _folder.IntegrityCheck());
    }

    // The value it read when it opened and the last value it reported; a line cut off by the kill
    // has no line end and doesn't count.
    private static (int? Opened, int? LastCommitted) Committed(string output)
    {
        int? opened = null, last = null;
        int end = output.LastIndexOf('\n');
        if (end < 0) return (null, null);
        foreach (string line in output[..end].Split('\n'))
        {
            if (line.StartsWith("open ", StringComparison.Ordinal)) opened = int.Parse(line[5..], CultureInfo.InvariantCulture);
            else last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        return (opened, last);
    }
}
