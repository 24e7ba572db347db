using Herdfield.Engine.Audio;

namespace Herdfield.Game.Content.Sounds;

/// <summary>The synthesised sounds as clips, built once per process on first use.</summary>
public static class SoundLibrary
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var clip)) return clip;
            var b = SoundBank.Build(name);
            clip = new AudioClip(name, b.Samples, b.SampleRate, SoundBank.Loops(name));
            Cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Builds every clip now (start-up), so the first play never waits.</summary>
    public static void Warm()
    {
        foreach (var n in SoundBank.Names) Get(n);
    }
}
