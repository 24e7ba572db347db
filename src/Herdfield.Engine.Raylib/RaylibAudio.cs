/*
 * Turns queued audio requests into Raylib calls, once per Update. The constructor opens the device
 * and sets the flag that Update and Dispose check before calling Raylib again. Update drains the
 * mixer, carries out the requests in order, then walks the sources still playing to refresh or end
 * them. A clip's samples are uploaded at its first play and kept until Dispose, which frees the
 * sounds before closing the device.
 */
using Herdfield.Engine.Audio;
using Herdfield.Engine.Runtime;
using Rl = Raylib_cs.Raylib;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Plays the runtime's sound requests through the sound device. Each clip becomes a sound with a
/// few aliases so that one-shots can overlap; loops restart when they run out. Without a device
/// every request is taken and dropped: the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int VoicesPerClip = 6;

    private readonly GameRuntime _runtime;
    private readonly bool _ready;
    /// <summary>
    /// Keyed by object identity. The samples are read once, so later changes to a clip's array are
    /// not heard.
    /// </summary>
    private readonly Dictionary<AudioClip, Voices> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The one voice each source holds through Play; one-shots are not entered, so Stop and later
    /// volume changes don't reach them.
    /// </summary>
    private readonly Dictionary<AudioSource, (Raylib_cs.Sound Sound, AudioClip Clip)> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioRequest> _requests = new();
    private readonly List<AudioSource> _ended = new();

    private sealed class Voices
    {
        public Raylib_cs.Sound Main;
        public Raylib_cs.Sound[] Aliases = Array.Empty<Raylib_cs.Sound>();
        public int Next;
    }

    public RaylibAudio(GameRuntime runtime)
    {
        _runtime = runtime;
        try
        {
            Rl.InitAudioDevice();
            _ready = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library counts as no device, so the game still starts.
            _ready = false;
        }
        if (!_ready) runtime.Log.Info("no sound device; the game runs silent");
    }

    public void Update()
    {
        var mixer = AudioMixer.Of(_runtime);
        _requests.Clear();
        // Drained even without a device, so requests don't pile up in the mixer.
        mixer.Drain(_requests);
        if (!_ready) return;
        Rl.SetMasterVolume(mixer.MasterVolume * mixer.LevelAll);

        for (int i = 0; i < _requests.Count; i++)
        {
            var r = _requests[i];
            switch (r.Kind)
            {
                case AudioRequestKind.Play:
                    // Stopping first keeps a source to one voice; a Play with a null clip
                    // therefore just silences it.
                    StopSource(r.Source);
                    if (r.Clip == null) break;
                    var v = VoicesOf(r.Clip);
                    var s = NextVoice(v);
                    // A muted source still plays, at volume zero, so unmuting picks it up midway.
                    Apply(s, r.Source.Mute ? 0f : r.Volume * mixer.LevelOf(r.Source), r.Pitch);
                    Rl.PlaySound(s);
                    _playing[r.Source] = (s, r.Clip);
                    break;
                case AudioRequestKind.PlayOneShot:
                    if (r.Clip == null) break;
                    var one = NextVoice(VoicesOf(r.Clip));
                    Apply(one, r.Source.Mute ? 0f : r.Volume * mixer.LevelOf(r.Source), r.Pitch);
                    Rl.PlaySound(one);
                    break;
                case AudioRequestKind.Stop:
                    StopSource(r.Source);
                    break;
            }
        }

        // Keep playing sources in step with their volume, pitch and loop.
        _ended.Clear();
        foreach (var (source, (sound, clip)) in _playing)
        {
            // A source that is gone, stopped or given another clip loses its voice here, without a
            // Stop request.
            if (!source.Exists || !source.IsPlaying || !ReferenceEquals(source.Clip, clip))
            {
                _ended.Add(source);
                continue;
            }
            Apply(sound, source.Mute ? 0f : source.Volume * mixer.LevelOf(source), source.Pitch);
            if (!Rl.IsSoundPlaying(sound))
            {
                if (source.Loops) Rl.PlaySound(sound);
                else _ended.Add(source);
            }
        }
        for (int i = 0; i < _ended.Count; i++) StopSource(_ended[i]);
    }

    private static void Apply(Raylib_cs.Sound s, float volume, float pitch)
    {
        Rl.SetSoundVolume(s, volume);
        Rl.SetSoundPitch(s, pitch);
    }

    private void StopSource(AudioSource source)
    {
        if (_playing.Remove(source, out var p)) Rl.StopSound(p.Sound);
    }

    private static Raylib_cs.Sound NextVoice(Voices v)
    {
        var s = v.Aliases[v.Next];
        // Steps round the ring: with six voices, 5 goes to (5 + 1) % 6 = 0, so the seventh start
        // reuses the first voice.
        v.Next = (v.Next + 1) % v.Aliases.Length;
        return s;
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        // An empty clip becomes one silent sample, so there is something to load.
        int n = Math.Max(1, clip.Samples.Length);
        var data = (float*)Rl.MemAlloc((uint)(n * sizeof(float)));
        for (int i = 0; i < n; i++) data[i] = i < clip.Samples.Length ? Math.Clamp(clip.Samples[i], -1f, 1f) : 0f;
        var wave = new Raylib_cs.Wave
        {
            SampleCount = (uint)n,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = data,
        };
        v.Main = Rl.LoadSoundFromWave(wave);
        // Frees the MemAlloc buffer too; the loaded sound has its own copy.
        Rl.UnloadWave(wave);
        v.Aliases = new Raylib_cs.Sound[VoicesPerClip];
        v.Aliases[0] = v.Main;
        for (int i = 1; i < VoicesPerClip; i++) v.Aliases[i] = Rl.LoadSoundAlias(v.Main);
        _clips[clip] = v;
        return v;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _clips.Values)
        {
            // Aliases share the main sound's samples, so they go first; slot 0 is the main sound
            // itself and is skipped.
            for (int i = 1; i < v.Aliases.Length; i++) Rl.UnloadSoundAlias(v.Aliases[i]);
            Rl.UnloadSound(v.Main);
        }
        _clips.Clear();
        Rl.CloseAudioDevice();
    }
}
