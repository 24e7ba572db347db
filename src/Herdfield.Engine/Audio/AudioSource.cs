using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Audio;

/// <summary>
/// Plays clips: one at a time with <see cref="Play"/> (music, loops), any number on top with
/// <see cref="PlayOneShot(AudioClip, float)"/> (clicks, pops). Sounds run in real time, so they go
/// on while the game is paused.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip;

    public bool Loop;

    public bool PlayOnStart;

    public bool Mute;

    /// <summary>Music follows the music level of the settings; everything else the effects level.</summary>
    public bool IsMusic;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    private AudioMixer Mixer => AudioMixer.Of(Runtime);

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        var m = Mixer;
        if (!m.Sources.Contains(this)) m.Sources.Add(this);
        m.Request(AudioRequestKind.Play, this, Clip, _volume, _pitch);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Mixer.Request(AudioRequestKind.PlayOneShot, this, clip, _volume * Math.Clamp(volumeScale, 0f, 1f), _pitch);
    }

    public void PlayOneShot(AudioClip clip) => PlayOneShot(clip, 1f);

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Mixer.Request(AudioRequestKind.Stop, this, Clip, 0f, _pitch);
    }

    /// <summary>Whether the source loops its clip (its own flag or the clip's).</summary>
    public bool Loops => Loop || (Clip?.Loop ?? false);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    // Sound plays on through a pause; the mixer decides what is heard.
    protected internal override bool RunsWhilePaused => true;

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip == null) return;
        PlaybackTime += Time.RealDeltaTime * _pitch;
        if (PlaybackTime < Clip.Length) return;
        if (Loops) PlaybackTime %= MathF.Max(1e-3f, Clip.Length);
        else
        {
            IsPlaying = false;
            Mixer.Sources.Remove(this);
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Mixer.Sources.Remove(this);
    }

    protected internal override void OnCopied(CopyMap map)
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }
}
