using Herdfield.Engine.Audio;

namespace Herdfield.Game.Content.Sounds;

/// <summary>The synthesised sounds as clips, built once per process on first use.</summary>
public static class SoundLibrary
{
    // Each clip is built outside the gate, once, so start-up can build several at once.
    private static readonly Dictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static AudioClip Get(string name)
    {
        Lazy<AudioClip>? entry;
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out entry))
            {
                entry = new Lazy<AudioClip>(() =>
                {
                    var b = SoundBank.Build(name);
                    return new AudioClip(name, b.Samples, b.SampleRate, SoundBank.Loops(name));
                }, LazyThreadSafetyMode.ExecutionAndPublication);
                Cache[name] = entry;
            }
        }
        return entry.Value;
    }

    /// <summary>Takes a clip read from the content cache, unless the name has one already.</summary>
    internal static void Offer(string name, AudioClip clip)
    {
        var entry = new Lazy<AudioClip>(() => clip, LazyThreadSafetyMode.ExecutionAndPublication);
        _ = entry.Value;
        lock (Gate) Cache.TryAdd(name, entry);
    }

    /// <summary>Builds every clip now (start-up), so the first play never waits.</summary>
    public static void Warm()
    {
        foreach (var n in SoundBank.Names) Get(n);
    }
}
