using System.Runtime.ExceptionServices;

namespace Herdfield.Engine.Platform;

/// <summary>
/// A profile that is still being opened on another thread: the host puts it in place at once, so the
/// first scene builds while the file opens, and the first read or write waits for the opening to
/// finish. From then on every call goes straight to the opened store, so what the store promises
/// (durable writes, salvage, save health) holds unchanged. An opening that failed fails the first
/// call with its own exception.
/// </summary>
public sealed class PendingProfileStore : IProfileStore, IDisposable
{
    private readonly Task<IProfileStore> _opening;
    private IProfileStore? _store;

    public PendingProfileStore(Task<IProfileStore> opening)
    {
        ArgumentNullException.ThrowIfNull(opening);
        _opening = opening;
    }

    /// <summary>Whether the opening has finished (well or not); nothing waits to ask.</summary>
    public bool IsOpen => _opening.IsCompleted;

    /// <summary>The opened store; waits for the opening when it is still running.</summary>
    public IProfileStore Store => _store ?? Wait();

    public SaveHealth Health => Store.Health;

    public int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public string GetString(string key) => Store.GetString(key);

    public bool HasKey(string key) => Store.HasKey(key);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public void SetString(string key, string value) => Store.SetString(key, value);

    public int AddInt(string key, int amount) => Store.AddInt(key, amount);

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => Store.Snapshot();

    public void BackUp() => Store.BackUp();

    /// <summary>Closes the opened store (after waiting for the opening), so its last writes reach the disk.</summary>
    public void Dispose()
    {
        try
        {
            _opening.Wait();
        }
        catch (AggregateException)
        {
            return;
        }
        (_opening.Result as IDisposable)?.Dispose();
    }

    private IProfileStore Wait()
    {
        try
        {
            _opening.Wait();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
        return _store = _opening.Result;
    }
}
