/*
 * Runs PendingProfileStore against an opening task that the tests control: one held back by a
 * gate, one already failed. The first test then opens the same folder again with
 * SqliteProfileStore, so its last assertions check what reached the file and not what the pending
 * store holds.
 */
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Platform;

public sealed class PendingProfileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new(_ => { });

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_first_call_waits_for_the_opening_and_every_write_reaches_the_file()
    {
        using var gate = new ManualResetEventSlim();
        var opening = Task.Run<IProfileStore>(() =>
        {
            gate.Wait();
            var s = SqliteProfileStore.Open(_folder.Path, _log);
            s.SetInt("gold", 2500);
            return s;
        });
        var pending = new PendingProfileStore(opening);
        Assert.False(pending.IsOpen);

        // The opening task is still parked at the gate, so this read can't end within the 100 ms;
        // gate.Set() lets it go on and return the 2500 written inside the task.
        var reading = Task.Run(() => pending.GetInt("gold"));
        Assert.False(reading.Wait(100));
        gate.Set();
        Assert.Equal(2500, reading.Result);
        Assert.True(pending.IsOpen);

        Assert.Equal(2525, pending.AddInt("gold", 25));
        pending.SetString("Nickname", "Player1234");
        Assert.Equal(SaveHealth.Saving, pending.Health);
        // Closes the store before the folder is opened again below.
        pending.Dispose();

        using var reopened = SqliteProfileStore.Open(_folder.Path, _log);
        Assert.Equal(2525, reopened.GetInt("gold"));
        Assert.Equal("Player1234", reopened.GetString("Nickname"));
    }

    [Fact]
    public void A_failed_opening_fails_the_first_call_with_its_own_exception_and_disposing_stays_quiet()
    {
        var pending = new PendingProfileStore(Task.FromException<IProfileStore>(new DllNotFoundException("no sqlite")));
        var e = Assert.Throws<DllNotFoundException>(() => pending.GetInt("gold"));
        Assert.Equal("no sqlite", e.Message);
        pending.Dispose();
    }
}
