using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Audio;

/// <summary>
/// The sound of one runtime: the master volume and the plays, one-shots and stops asked for since
/// the window last took them. Without a window (or without a sound device) nothing is heard and
/// nothing fails.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioRequest> _requests = new();
    private float _masterVolume = 1f;

    private AudioMixer(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    public static AudioMixer Of(GameRuntime runtime) => runtime.Service(static rt => new AudioMixer(rt));

    /// <summary>Scales every sound, 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's own levels from the settings, under the on/off master: all sound, music, effects.</summary>
    public float LevelAll { get; set; } = 1f;

    public float LevelMusic { get; set; } = 1f;

    public float LevelEffects { get; set; } = 1f;

    /// <summary>How loud a source plays at its own volume, by the player's music or effects level.</summary>
    public float LevelOf(AudioSource source) => source.IsMusic ? LevelMusic : LevelEffects;

    /// <summary>Sources that are playing (or were told to), for the window to keep in step.</summary>
    public List<AudioSource> Sources { get; } = new();

    /// <summary>Requests not yet taken by the window.</summary>
    public IReadOnlyList<AudioRequest> Pending => _requests;

    /// <summary>Every play and one-shot asked for so far (tests listen for sounds through it).</summary>
    public long PlayCount { get; private set; }

    public string? LastClipName { get; private set; }

    internal void Request(AudioRequestKind kind, AudioSource source, AudioClip? clip, float volume, float pitch)
    {
        long frame = Runtime.Time.FrameCount;
        // Nobody takes requests on the headless host: drop what has gone stale.
        if (_requests.Count > 0 && _requests[0].Frame < frame - 1) _requests.Clear();
        _requests.Add(new AudioRequest(kind, source, clip, volume, pitch, frame));
        if (kind != AudioRequestKind.Stop && clip != null)
        {
            PlayCount++;
            LastClipName = clip.Name;
        }
    }

    /// <summary>Hands the pending requests to the window, in order, and forgets them.</summary>
    public void Drain(List<AudioRequest> into)
    {
        into.AddRange(_requests);
        _requests.Clear();
    }
}
