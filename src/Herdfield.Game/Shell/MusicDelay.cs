using System.Collections;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Timing;

namespace Herdfield.Game.Shell;

/// <summary>Plays its object's sound once, <see cref="delayTime"/> seconds after each time it is enabled.</summary>
public sealed class MusicDelay : Component
{
    public AudioSource? audioSouce;

    public float delayTime = 1.5f;

    protected override void OnEnabled()
    {
        audioSouce = GetComponent<AudioSource>();
        if (audioSouce?.Clip == null) return;
        StartJob(PlayLater(audioSouce));
    }

    private IEnumerator PlayLater(AudioSource source)
    {
        yield return Wait.Seconds(delayTime);
        source.Play();
    }
}
