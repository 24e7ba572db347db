/*
 * Maps a clip name to a recipe and returns the finished SoundBuffer. Build seeds a generator from
 * the name and hands it to the recipes that use noise or voices; the recipe layers its parts into
 * a new buffer and normalises the mix as its last step. Because one generator is drawn from in
 * sequence, adding or reordering noisy layers changes the noise in those after them. Names lists
 * the clips, and a new one needs an entry there as well as an arm in Build.
 */
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised from code. Each recipe seeds its own noise, so a sound is
/// the same on every run; the whole bank takes a few milliseconds.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// A clip at this rate can hold nothing above 11025 Hz, which is why the instruments drop high
    /// partials.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>The looping music clip.</summary>
    public const string FarmTuneName = "farmTune";

    /// <summary>Every clip name, voices included ("voice1" to "voice11").</summary>
    public static readonly string[] Names =
    [
        "click", "pop", "wohoo", "ouch", "defeat", "fanfare", "chime", "coin", "eat", "powerup", "whoosh", "clank",
        "voice1", "voice2", "voice3", "voice4", "voice5", "voice6", "voice7", "voice8", "voice9", "voice10", "voice11",
        FarmTuneName,
    ];

    /// <summary>
    /// An exact match; an unknown name gives false here, whereas Build throws for it.
    /// </summary>
    public static bool Loops(string name) => name == FarmTuneName;

    /// <summary>
    /// Synthesises the clip afresh on each call and keeps no copy, so a caller that plays a sound
    /// often should hold on to the result.
    /// </summary>
    public static SoundBuffer Build(string name)
    {
        var random = new GameRandom(Seed(name));
        // The fixed names are tried before the numbered voices. NumberStyles.None admits digits
        // only, so "voice", "voice+1" and "voice12" all end in the exception, while "voice01"
        // parses as 1 and gets that recipe with a seed from its own spelling.
        var b = name switch
        {
            "click" => Click(random),
            "pop" => Pop(random),
            "wohoo" => Wohoo(random),
            "ouch" => Ouch(random),
            "defeat" => Defeat(random),
            "fanfare" => Fanfare(),
            "chime" => Chime(),
            "coin" => Coin(),
            "eat" => Eat(random),
            "powerup" => PowerUp(),
            "whoosh" => Whoosh(random),
            "clank" => Clank(random),
            FarmTuneName => FarmTune.Render(),
            _ when name.StartsWith("voice", StringComparison.Ordinal) &&
                   int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) &&
                   v >= 1 && v <= 11 => AnimalVoice(v, random),
            _ => throw new ArgumentException("no such sound: " + name, nameof(name)),
        };
        return b;
    }

    // A stable seed per name (string.GetHashCode changes between runs).
    private static ulong Seed(string name)
    {
        // XOR then multiply for each character, relying on ulong overflow to wrap. Character order
        // counts, and renaming a clip changes its noise.
        ulong h = 1469598103934665603UL;
        foreach (char c in name) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    /// <summary>
    /// All three layers start at 0 and die within milliseconds, so they fuse into one tick. Their
    /// amplitudes matter only relative to each other, since Normalize sets the final level.
    /// </summary>
    private static SoundBuffer Click(GameRandom r)
    {
        var b = new SoundBuffer(0.05f);
        b.Struck(0f, 0.05f, 1900f, Wave.Sine, 0.7f, 0.006f, 0.0005f);
        b.Struck(0f, 0.05f, 3100f, Wave.Sine, 0.25f, 0.004f, 0.0005f);
        b.Noise(0f, 0.012f, 0.35f, r, 0f, 3000f, 0.0005f, 0.008f);
        b.Normalize(0.75f);
        return b;
    }

    /// <summary>
    /// The rising pitch makes the pop: 320 to 1150 Hz in 70 ms, with a fainter, higher sweep
    /// entering 4 ms later.
    /// </summary>
    private static SoundBuffer Pop(GameRandom r)
    {
        var b = new SoundBuffer(0.12f);
        b.Tone(0f, 0.07f, 320f, 1150f, Wave.Sine, 0.9f, 0.002f, 0.03f);
        b.Tone(0.004f, 0.05f, 640f, 2100f, Wave.Sine, 0.25f, 0.002f, 0.02f);
        b.Noise(0f, 0.02f, 0.15f, r, 4000f, 800f, 0.0005f, 0.015f);
        b.Normalize(0.8f);
        return b;
    }

    // "Wo-hoo!": three voices a little apart, the second syllable swooping up.
    private static SoundBuffer Wohoo(GameRandom r)
    {
        // The last voice ends at 0.045 + 0.2 + 0.55 = 0.795 s, so the buffer leaves some 55 ms to
        // spare. Longer syllables or delays need a longer buffer.
        var b = new SoundBuffer(0.85f);
        // The ratios put one voice about three semitones above the first and one about three
        // below.
        ReadOnlySpan<float> pitch = [1f, 1.19f, 0.84f];
        ReadOnlySpan<float> delay = [0f, 0.025f, 0.045f];
        for (int v = 0; v < pitch.Length; v++)
        {
            float p = pitch[v];
            var wo = VoiceSynth.Make(delay[v], 0.2f, 250f * p, 300f * p, 290f * p, Vowel.U, Vowel.O, 1.25f, 0.6f);
            VoiceSynth.Render(b, wo, r);
            // The second syllable starts just as the first one's 0.2 s are up. Its settings are
            // adjusted between Make and Render, since Render writes the sound.
            var hoo = VoiceSynth.Make(delay[v] + 0.2f, 0.55f, 330f * p, 560f * p, 470f * p, Vowel.O, Vowel.U, 1.25f, 0.75f);
            hoo.Breath = 0.18f;
            hoo.PeakAt = 0.45f;
            hoo.VibratoHz = 6f;
            hoo.VibratoDepth = 0.02f;
            VoiceSynth.Render(b, hoo, r);
        }
        b.Normalize(0.85f);
        return b;
    }

    /// <summary>
    /// An early pitch peak followed by a long drop, 600 to 270 Hz, while the vowel closes from A to
    /// U, makes the cry.
    /// </summary>
    private static SoundBuffer Ouch(GameRandom r)
    {
        var b = new SoundBuffer(0.42f);
        var ow = VoiceSynth.Make(0f, 0.4f, 520f, 600f, 270f, Vowel.A, Vowel.U, 1.25f, 0.9f);
        ow.PeakAt = 0.15f;
        ow.Attack = 0.005f;
        VoiceSynth.Render(b, ow, r);
        b.Normalize(0.85f);
        return b;
    }

    // Four muted "wah"s falling a semitone each, the last one wobbling: a lost match.
    private static SoundBuffer Defeat(GameRandom r)
    {
        // Notes start every 0.36 s and the last runs from 1.08 to 2.08 s, just inside the buffer.
        var b = new SoundBuffer(2.1f);
        ReadOnlySpan<float> notes = [392f, 370f, 349f, 330f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float start = i * 0.36f;
            float len = last ? 1.0f : 0.34f;
            // The table is sung an octave down, so 392 becomes 196 Hz. The last note also sags,
            // from 165 to about 155 Hz.
            var wah = VoiceSynth.Make(start, len, notes[i] * 0.5f, notes[i] * 0.5f, notes[i] * (last ? 0.47f : 0.5f), Vowel.U, Vowel.A, 1.0f, 0.8f);
            wah.PeakAt = 0.2f;
            wah.Breath = 0.02f;
            if (last)
            {
                wah.VibratoHz = 5f;
                wah.VibratoDepth = 0.035f;
                wah.Release = 0.35f;
            }
            VoiceSynth.Render(b, wah, r);
        }
        b.Normalize(0.8f);
        return b;
    }

    // Rising brass triplet to a held major chord with bells on top: the match is won.
    private static SoundBuffer Fanfare()
    {
        var b = new SoundBuffer(2.3f);
        // t is a running clock. The triplet notes last 0.16 s but start 0.13 s apart, so they
        // overlap slightly; the chord then enters at 0.78 s and ends at 2.28 s, within the 2.3 s
        // buffer.
        float t = 0f;
        foreach (var n in (ReadOnlySpan<string>)["G4", "C5", "E5"])
        {
            Instruments.Brass(b, t, 0.16f, Instruments.NoteFrequency(n), 0.32f);
            t += 0.13f;
        }
        Instruments.Brass(b, t, 0.22f, Instruments.NoteFrequency("G5"), 0.32f);
        t += 0.26f;
        Instruments.Brass(b, t, 0.12f, Instruments.NoteFrequency("E5"), 0.28f);
        t += 0.13f;
        // Six notes sound together here, so each gets half the level of the single notes before.
        foreach (var n in (ReadOnlySpan<string>)["C4", "G4", "C5", "E5", "G5", "C6"])
            Instruments.Brass(b, t, 1.5f, Instruments.NoteFrequency(n), 0.16f, 0.01f);
        Instruments.Bell(b, t, 1.2f, Instruments.NoteFrequency("C7"), 0.12f);
        Instruments.Bell(b, t + 0.12f, 1.1f, Instruments.NoteFrequency("G6"), 0.1f);
        Instruments.Bell(b, t + 0.24f, 1.0f, Instruments.NoteFrequency("E7"), 0.08f);
        Instruments.Kick(b, t, 0.4f);
        // Clipping comes first so that it acts on the stacked peaks of the raw mix; Normalize then
        // sets the level of the rounded result.
        b.SoftClip();
        b.Normalize(0.85f);
        return b;
    }

    /// <summary>
    /// The second bell enters 90 ms after the first and rings until 1.09 s, just inside the buffer.
    /// </summary>
    private static SoundBuffer Chime()
    {
        var b = new SoundBuffer(1.1f);
        Instruments.Bell(b, 0f, 1.0f, Instruments.NoteFrequency("E6"), 0.5f);
        Instruments.Bell(b, 0.09f, 1.0f, Instruments.NoteFrequency("B6"), 0.4f);
        b.Normalize(0.7f);
        return b;
    }

    private static SoundBuffer Coin()
    {
        var b = new SoundBuffer(0.4f);
        // Equal start and end pitches make Tone hold a steady note. The higher note takes over at
        // 0.075 s, exactly where this one stops, with a faint sine an octave above it.
        b.Tone(0f, 0.075f, 988f, 988f, Wave.Square, 0.3f, 0.002f, 0.005f);
        b.Struck(0.075f, 0.32f, 1319f, Wave.Square, 0.3f, 0.09f);
        b.Struck(0.075f, 0.32f, 2637f, Wave.Sine, 0.08f, 0.05f);
        b.Normalize(0.6f);
        return b;
    }

    // Two quick crunches and a little gulp.
    private static SoundBuffer Eat(GameRandom r)
    {
        // The crunches fill 0 to 0.06 and 0.09 to 0.15 s and the gulp 0.18 to 0.26 s; the gaps
        // keep them apart to the ear.
        var b = new SoundBuffer(0.3f);
        b.Noise(0f, 0.06f, 0.6f, r, 2500f, 300f, 0.001f, 0.04f);
        b.Noise(0.09f, 0.06f, 0.5f, r, 2200f, 300f, 0.001f, 0.04f);
        b.Tone(0.18f, 0.08f, 500f, 260f, Wave.Sine, 0.5f, 0.004f, 0.04f);
        b.Normalize(0.75f);
        return b;
    }

    /// <summary>
    /// Notes start every 55 ms but last 0.3 s, so the arpeggio piles up into a chord. A quiet sweep
    /// climbs two octaves beneath it, and the bell ends at 0.58 s of 0.6.
    /// </summary>
    private static SoundBuffer PowerUp()
    {
        var b = new SoundBuffer(0.6f);
        ReadOnlySpan<string> notes = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < notes.Length; i++)
            b.Struck(i * 0.055f, 0.3f, Instruments.NoteFrequency(notes[i]), Wave.Triangle, 0.35f, 0.08f);
        b.Tone(0f, 0.35f, 400f, 1600f, Wave.Square, 0.05f, 0.01f, 0.1f);
        Instruments.Bell(b, 0.28f, 0.3f, Instruments.NoteFrequency("G6"), 0.15f);
        b.Normalize(0.7f);
        return b;
    }

    private static SoundBuffer Whoosh(GameRandom r)
    {
        var b = new SoundBuffer(0.35f);
        // Noise through a band that sweeps up and down reads as something flying past.
        var res = new Resonator();
        int n = b.Samples.Length;
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            // Retuning every 32 samples, about 1.5 ms, saves trigonometry and is still smooth.
            // Sample 0 is included, so the filter is tuned before its first use. The centre goes
            // from 500 to 2300 Hz and back.
            if (i % 32 == 0) res.Tune(500f + 1800f * MathF.Sin(MathF.PI * k), 600f, b.SampleRate);
            float env = MathF.Sin(MathF.PI * k);
            // The squared sine starts and ends near zero, so the clip needs no separate fade. The
            // noise is moved from 0..1 to -1..1 to centre it.
            b.Samples[i] = env * env * res.Process(r.Value * 2f - 1f);
        }
        b.Normalize(0.6f);
        return b;
    }

    private static SoundBuffer Clank(GameRandom r)
    {
        var b = new SoundBuffer(0.45f);
        Instruments.Bell(b, 0f, 0.4f, 620f, 0.4f);
        // Lies close to the bell's 2.76 partial (620 × 2.76 = 1711 Hz), so the two beat about 22
        // times a second and sound rough, like metal.
        b.Struck(0f, 0.4f, 1733f, Wave.Sine, 0.2f, 0.05f);
        b.Noise(0f, 0.03f, 0.4f, r, 6000f, 1500f, 0.0005f, 0.02f);
        b.Normalize(0.7f);
        return b;
    }

    // Eleven cartoon yelps, each its own animal, pitch and vowel.
    private static SoundBuffer AnimalVoice(int v, GameRandom r)
    {
        // Long enough for the longest voice, the 0.55 s moo; the unused end is cut off below.
        var b = new SoundBuffer(0.6f);
        switch (v)
        {
            case 1: // "yip!"
                VoiceSynth.Render(b, VoiceSynth.Make(0f, 0.16f, 700f, 1000f, 820f, Vowel.I, Vowel.E, 1.5f), r);
                break;
            case 2: // "wah!"
                VoiceSynth.Render(b, VoiceSynth.Make(0f, 0.3f, 380f, 520f, 340f, Vowel.U, Vowel.A, 1.3f), r);
                break;
            case 3: // "hey!"
                {
                    var s = VoiceSynth.Make(0f, 0.26f, 360f, 470f, 430f, Vowel.E, Vowel.I, 1.25f);
                    s.Breath = 0.3f;
                    s.PeakAt = 0.6f;
                    VoiceSynth.Render(b, s, r);
                    break;
                }
            case 4: // "oink oink"
                // Each oink lasts 0.15 s and the next starts at 0.2 s, leaving a 50 ms gap.
                for (int i = 0; i < 2; i++)
                {
                    var s = VoiceSynth.Make(i * 0.2f, 0.15f, 210f, 260f, 190f, Vowel.O, Vowel.U, 1.0f);
                    s.Source = Wave.Pulse;
                    s.Breath = 0.15f;
                    VoiceSynth.Render(b, s, r);
                }
                break;
            case 5: // "baa-a-a"
                {
                    var s = VoiceSynth.Make(0f, 0.5f, 320f, 350f, 300f, Vowel.Ae, Vowel.A, 1.2f);
                    // Eight wobbles a second over half a second give about four, which turn a held
                    // vowel into a bleat.
                    s.VibratoHz = 8f;
                    s.VibratoDepth = 0.07f;
                    s.Source = Wave.Pulse;
                    VoiceSynth.Render(b, s, r);
                    break;
                }
            case 6: // a small "moo"
                {
                    var s = VoiceSynth.Make(0f, 0.55f, 170f, 200f, 150f, Vowel.U, Vowel.O, 1.0f, 0.9f);
                    s.PeakAt = 0.5f;
                    VoiceSynth.Render(b, s, r);
                    break;
                }
            case 7: // "quack quack"
                for (int i = 0; i < 2; i++)
                {
                    var s = VoiceSynth.Make(i * 0.21f, 0.17f, 520f, 580f, 430f, Vowel.Ae, Vowel.A, 1.2f);
                    s.Source = Wave.Pulse;
                    s.Breath = 0.2f;
                    s.PeakAt = 0.2f;
                    VoiceSynth.Render(b, s, r);
                }
                break;
            case 8: // "meow"
                {
                    // The two halves overlap from 0.22 to 0.24 s. Both meet at 740 Hz on vowel A,
                    // and the short release and attack blend them, so the join passes for one
                    // gliding cry.
                    var me = VoiceSynth.Make(0f, 0.24f, 520f, 760f, 740f, Vowel.I, Vowel.A, 1.35f);
                    me.PeakAt = 0.9f;
                    me.Release = 0.03f;
                    VoiceSynth.Render(b, me, r);
                    var ow = VoiceSynth.Make(0.22f, 0.28f, 740f, 700f, 460f, Vowel.A, Vowel.U, 1.35f);
                    ow.Attack = 0.03f;
                    VoiceSynth.Render(b, ow, r);
                    break;
                }
            case 9: // "woof!"
                {
                    var s = VoiceSynth.Make(0f, 0.2f, 260f, 310f, 180f, Vowel.U, Vowel.A, 1.05f, 0.9f);
                    s.Breath = 0.35f;
                    s.PeakAt = 0.25f;
                    VoiceSynth.Render(b, s, r);
                    break;
                }
            case 10: // a mouse's squeak
                {
                    var s = VoiceSynth.Make(0f, 0.13f, 1250f, 1650f, 1350f, Vowel.I, Vowel.I, 1.6f);
                    s.Source = Wave.Sine;
                    s.Breath = 0.02f;
                    VoiceSynth.Render(b, s, r);
                    // The second squeak reuses the settings, 10% higher and 30 ms after the first
                    // ends. The first is rendered before anything is altered, so it keeps its own
                    // pitch.
                    var s2 = s;
                    s2.Start = 0.16f;
                    s2.PitchFrom *= 1.1f;
                    s2.PitchPeak *= 1.1f;
                    s2.PitchTo *= 1.1f;
                    VoiceSynth.Render(b, s2, r);
                    break;
                }
            // Only 11 gets here, because Build admits 1 to 11 and the other ten have cases.
            default: // "ya-hoo!"
                {
                    var ya = VoiceSynth.Make(0f, 0.15f, 400f, 450f, 440f, Vowel.I, Vowel.A, 1.3f);
                    ya.Release = 0.03f;
                    VoiceSynth.Render(b, ya, r);
                    var hoo = VoiceSynth.Make(0.14f, 0.36f, 480f, 660f, 560f, Vowel.O, Vowel.U, 1.3f);
                    hoo.Breath = 0.2f;
                    hoo.PeakAt = 0.3f;
                    VoiceSynth.Render(b, hoo, r);
                    break;
                }
        }
        // Trimming comes before Normalize, so its silence threshold is measured against the raw
        // level of the voice.
        TrimSilence(ref b);
        b.Normalize(0.85f);
        return b;
    }

    // Voices are rendered into a roomy buffer; cut it after the last audible sample.
    private static void TrimSilence(ref SoundBuffer b)
    {
        int last = b.Samples.Length - 1;
        while (last > 0 && MathF.Abs(b.Samples[last]) < 1e-4f) last--;
        // Keeps 10 ms after the last audible sample: if that is index 4999, 5000 + 220 = 5220
        // samples remain. The cap stops the tail from running past the buffer, and a fully silent
        // one shrinks to 221 samples.
        int length = Math.Min(b.Samples.Length, last + 1 + b.SampleRate / 100);
        if (length == b.Samples.Length) return;
        var cut = new SoundBuffer((float)length / b.SampleRate, b.SampleRate);
        // The new buffer was sized in seconds, so its sample count may round differently from
        // length; Min keeps the copy inside both arrays.
        Array.Copy(b.Samples, cut.Samples, Math.Min(length, cut.Samples.Length));
        b = cut;
    }
}
