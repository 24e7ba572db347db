namespace Herdfield.Engine.Platform;

/// <summary>
/// The player's profile: named integers and strings that outlive a match and a restart. A key holds
/// one kind at a time. Every write is visible at once and durable when it returns.
/// </summary>
public interface IProfileStore
{
    /// <summary>The integer under the key, or the fallback when the key holds no integer.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>The string under the key, or "" when the key holds no string.</summary>
    string GetString(string key);

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Reads the integer (0 when unset), adds the amount and writes it back as one step; returns the new value.</summary>
    int AddInt(string key, int amount);

    /// <summary>Every key with its value (an int or a string), ordered by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();

    /// <summary>Whether progress is reaching the disk; a store kept in memory on purpose always is.</summary>
    SaveHealth Health => SaveHealth.Saving;

    /// <summary>Asks for a backup of what is saved so far (a match calls it when it ends); the store paces them.</summary>
    void BackUp()
    {
    }
}
