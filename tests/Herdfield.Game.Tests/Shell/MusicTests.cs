/*
 * Checks the delayed sound component and the music holder through the runtime's own mixer. The
 * Runtime helper registers one scene built by the test, fills an in-memory profile and loads the
 * scene; the tests then step frames of 1/60 s and read the play count, the source and the master
 * volume. The last test makes the same checks on the music of two complete matches.
 */
using Herdfield.Engine.Audio;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Shell;

/// <summary>
/// Classes that share a collection name are run one after another by xunit, so this one does not
/// overlap with the others in the crowd collection.
/// </summary>
[Collection(Crowd.CrowdCollection.Name)]
public class MusicTests
{
    private const float Dt = 1f / 60f;

    private static GameRuntime Runtime(Action<GameRuntime> build, Action<MemoryProfileStore>? profile = null)
    {
        var scenes = new SceneRegistry();
        scenes.Register("s", build);
        var store = new MemoryProfileStore();
        // The profile is filled before the scene loads, so a sound switch set by the test is there
        // when the music holder first reads it.
        profile?.Invoke(store);
        var rt = new GameRuntime(scenes, 1, new Log(_ => { }));
        rt.Profile = store;
        rt.LoadScene("s");
        return rt;
    }

    private static AudioSource Source(GameRuntime rt) => rt.Find("sound")!.GetComponent<AudioSource>()!;

    [Fact]
    public void A_delayed_sound_plays_once_after_its_delay_each_time_it_is_enabled()
    {
        var rt = Runtime(r =>
        {
            var o = r.CreateObject("sound");
            o.AddComponent<AudioSource>().Clip = new AudioClip("beep", new float[22050]);
            o.AddComponent<MusicDelay>().delayTime = 0.5f;
        });
        var mixer = AudioMixer.Of(rt);
        // The delay of 0.5 s is 30 frames: after 29 nothing may have played, and the two frames
        // that follow leave one spare for rounding.
        for (int i = 0; i < 29; i++) rt.Frame(Dt);
        Assert.Equal(0, mixer.PlayCount);
        rt.Frame(Dt);
        rt.Frame(Dt);
        Assert.Equal(1, mixer.PlayCount);
        Assert.True(Source(rt).IsPlaying);
        // Two more seconds without a second play show that the delay does not repeat while the
        // object stays on.
        for (int i = 0; i < 120; i++) rt.Frame(Dt);
        Assert.Equal(1, mixer.PlayCount);

        // Switched off before its delay is out, it stays silent; switched on again, it plays again later.
        var o = rt.Find("sound")!;
        o.SetActive(false);
        o.SetActive(true);
        // 15 frames are 0.25 s, half the delay, so switching off here must drop the pending play;
        // the 60 frames after it would otherwise let it sound.
        for (int i = 0; i < 15; i++) rt.Frame(Dt);
        o.SetActive(false);
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        Assert.Equal(1, mixer.PlayCount);
        o.SetActive(true);
        // 32 frames cover the whole delay even when it is counted from the start again.
        for (int i = 0; i < 32; i++) rt.Frame(Dt);
        Assert.Equal(2, mixer.PlayCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delayed_sound_without_a_clip_or_a_source_is_silent_and_quiet(bool clipless)
    {
        var lines = new List<string>();
        var scenes = new SceneRegistry();
        scenes.Register("s", r =>
        {
            var o = r.CreateObject("sound");
            // The other case has no source at all. Neither may play, throw or write to the log,
            // though 30 frames are five times the delay.
            if (clipless) o.AddComponent<AudioSource>();
            o.AddComponent<MusicDelay>().delayTime = 0.1f;
        });
        var rt = new GameRuntime(scenes, 1, new Log(lines.Add));
        rt.LoadScene("s");
        for (int i = 0; i < 30; i++) rt.Frame(Dt);
        Assert.Equal(0, AudioMixer.Of(rt).PlayCount);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void The_music_holder_sets_the_master_volume_from_the_sound_switch(int? targetSound, float volume)
    {
        var rt = Runtime(r =>
        {
            // 0.5 is none of the expected volumes, so a result of 1 or 0 must have been set by the
            // music holder. A switch that was never written counts as on.
            AudioMixer.Of(r).MasterVolume = 0.5f;
            SceneMusic.Add(r);
        }, p => { if (targetSound is int v) p.SetInt(ProfileKeys.TargetSound, v); });
        rt.Frame(Dt);

        Assert.Equal(volume, AudioMixer.Of(rt).MasterVolume);
        var music = rt.Find(SceneMusic.ObjectName)!;
        var holder = music.GetComponent<MusicControl>()!;
        Assert.Same(music.GetComponent<AudioSource>(), holder.selfAudioSource);
        Assert.True(holder.selfAudioSource!.IsPlaying);
        Assert.True(holder.selfAudioSource.Loops);
        Assert.Equal(SoundBank.FarmTuneName, holder.selfAudioSource.Clip!.Name);
        // Reading the switch never writes it.
        Assert.Equal(targetSound is null ? -1 : targetSound, rt.Profile.GetInt(ProfileKeys.TargetSound, -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_matches_carry_the_farm_tune_and_start_muted_when_the_player_muted(bool crowd)
    {
        void Muted(MemoryProfileStore p) => p.SetInt(ProfileKeys.TargetSound, 0);
        using IDisposable match = crowd ? new Crowd.CrowdMatch(profile: Muted) : new Hook.HookMatch(profile: Muted);
        // The two match types are held as IDisposable here, so the runtime has to be fetched
        // through a cast.
        var rt = match is Crowd.CrowdMatch c ? c.Runtime : ((Hook.HookMatch)match).Runtime;
        rt.Frame(Dt);
        var music = rt.Find(SceneMusic.ObjectName)!;
        Assert.NotNull(music.GetComponent<MusicControl>());
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(SoundBank.FarmTuneName, music.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.Equal(0f, AudioMixer.Of(rt).MasterVolume);
    }
}
