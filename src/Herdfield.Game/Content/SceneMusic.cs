using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Content;

/// <summary>The farm tune as a scene object: one call gives a scene its music.</summary>
public static class SceneMusic
{
    public const string ObjectName = "Music";
    public const float Volume = 0.45f;

    /// <summary>Adds "Music": the farm tune looping from the scene's start, held by <see cref="MusicControl"/>.</summary>
    public static SceneObject Add(GameRuntime rt)
    {
        var o = rt.CreateObject(ObjectName);
        var source = o.AddComponent<AudioSource>();
        source.Clip = ContentLibrary.Clip(SoundBank.FarmTuneName);
        source.Loop = true;
        source.PlayOnStart = true;
        source.Volume = Volume;
        source.IsMusic = true;
        o.AddComponent<MusicControl>();
        return o;
    }
}
