namespace Herdfield.Engine.Platform;

/// <summary>A profile kept in memory only: for tests and for runs that must leave no trace.</summary>
public sealed class MemoryProfileStore : IProfileStore
{
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Every write in order, as "key=value", for tests that check who wrote what.</summary>
    public List<string> Writes { get; } = new();

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key) =>
        _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Writes.Add(key + "=" + value);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        _values[key] = value;
        Writes.Add(key + "=" + value);
    }

    public int AddInt(string key, int amount)
    {
        int v = (int)Math.Clamp((long)GetInt(key) + amount, int.MinValue, int.MaxValue);
        SetInt(key, v);
        return v;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _values.ToList();
}
