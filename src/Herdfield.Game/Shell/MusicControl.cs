using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Shell;

/// <summary>
/// Holds a scene's music source. How the tune plays is set on the source; the master volume follows
/// the sound switch, so a scene that carries music starts muted when the player muted it.
/// </summary>
public sealed class MusicControl : Component
{
    public AudioSource? selfAudioSource;

    protected override void OnCreated()
    {
        selfAudioSource = GetComponent<AudioSource>();
        if (selfAudioSource != null) selfAudioSource.IsMusic = true;
        ApplySoundSetting(Runtime);
    }

    /// <summary>Sets the master volume to the stored "targetSound": 1 on, 0 muted, on when never written.</summary>
    public static void ApplySoundSetting(GameRuntime runtime) =>
        AudioMixer.Of(runtime).MasterVolume = runtime.Profile.GetInt(ProfileKeys.TargetSound, ProfileKeys.TargetSoundUnset);
}
