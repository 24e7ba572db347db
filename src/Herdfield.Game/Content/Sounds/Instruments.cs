/*
 * Turns notes, given as start and length in seconds and pitch in Hz, into samples in the caller's
 * SoundBuffer. Pluck and Brass compute each sample themselves and pass it to Add, while Bell, Kick
 * and Block only choose settings for the buffer's Struck and Tone. NoteFrequency supplies the
 * pitches. No state outlives a call, so each note starts from a fresh phase.
 */
namespace Herdfield.Game.Content.Sounds;

/// <summary>The few instruments of the farm band, written straight into a buffer.</summary>
public static class Instruments
{
    /// <summary>
    /// A plucked string (banjo-like): harmonics of a string plucked near its end, the high ones
    /// dying first. Phasors instead of sine calls keep it cheap.
    /// </summary>
    public static void Pluck(SoundBuffer b, float start, float length, float freq, float amp, float brightness = 1f, float halfLife = 0.35f)
    {
        const int harmonics = 10;
        Span<float> re = stackalloc float[harmonics];
        Span<float> im = stackalloc float[harmonics];
        Span<float> cr = stackalloc float[harmonics];
        Span<float> ci = stackalloc float[harmonics];
        Span<float> gain = stackalloc float[harmonics];
        Span<float> decay = stackalloc float[harmonics];
        int sr = b.SampleRate;
        int count = 0;
        const float pluckPos = 0.18f;
        for (int k = 1; k <= harmonics; k++)
        {
            float f = freq * k;
            // Harmonics near half the sample rate would alias. At 22050 Hz the limit is 9922 Hz,
            // so a 1760 Hz note keeps five harmonics (8800) and drops the sixth (10560). Pitch
            // rises with k, so the loop can stop here, and count marks the slots in use.
            if (f > sr * 0.45f) break;
            float w = 2f * MathF.PI * f / sr;
            cr[count] = MathF.Cos(w);
            ci[count] = MathF.Sin(w);
            re[count] = 1f;
            im[count] = 0f;
            // Harmonics with a node near the pluck point come out weak: at 0.18 that is k = 5 and
            // 6. A higher brightness lowers the exponent and so lifts the upper harmonics.
            gain[count] = MathF.Abs(MathF.Sin(k * MathF.PI * pluckPos)) / MathF.Pow(k, 1.6f - 0.5f * brightness);
            float hl = halfLife / (1f + 0.35f * (k - 1));
            // Per-sample factor that halves the level after hl seconds.
            decay[count] = MathF.Pow(0.5f, 1f / (hl * sr));
            count++;
        }
        int s0 = (int)(start * sr);
        int n = (int)(length * sr);
        // The closing fade is 15 ms, or the whole note if that is shorter, so the note never ends
        // on a click.
        int fade = Math.Min(n, (int)(0.015f * sr));
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int h = 0; h < count; h++)
            {
                // One complex multiplication turns the phasor by its step; the imaginary part is
                // the sine that is heard.
                float r = re[h] * cr[h] - im[h] * ci[h];
                float m = re[h] * ci[h] + im[h] * cr[h];
                re[h] = r * decay[h];
                im[h] = m * decay[h];
                sum += m * gain[h];
            }
            float a = i < 24 ? i / 24f : 1f;
            float tail = i < n - fade ? 1f : (float)(n - i) / fade;
            b.Add(s0 + i, amp * a * tail * sum);
        }
    }

    /// <summary>A brass note: a sawtooth through a low-pass that opens with the attack and closes as it fades.</summary>
    public static void Brass(SoundBuffer b, float start, float length, float freq, float amp, float vibrato = 0f)
    {
        int sr = b.SampleRate;
        int s0 = (int)(start * sr);
        int n = (int)(length * sr);
        double phase = 0;
        float low = 0f, low2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr;
            // Capping the release at 40% of the length leaves short notes a body: 0.16 s gets
            // 0.064 s, not 0.12.
            float env = Envelope.AttackRelease(t, length, 0.03f, MathF.Min(0.12f, length * 0.4f));
            // Vibrato waits 0.15 s, then wobbles at 5.5 Hz; its depth is full from 0.3 s.
            float f = freq * (1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * MathF.Max(0f, t - 0.15f)) * MathF.Min(1f, t / 0.3f));
            float dt = f / sr;
            phase += dt;
            phase -= Math.Floor(phase);
            float x = Oscillator.Sample(Wave.Saw, (float)phase, dt);
            float cutoff = freq * (1.5f + 5f * env);
            // Two equal one-pole stages follow, for a steeper cut than one gives. The cutoff moves
            // from 1.5 to 6.5 times the pitch with the envelope.
            float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, sr * 0.45f) / sr);
            low += a * (x - low);
            low2 += a * (low - low2);
            b.Add(s0 + i, amp * env * low2);
        }
    }

    /// <summary>A struck bell: inharmonic partials with their own decays.</summary>
    public static void Bell(SoundBuffer b, float start, float length, float freq, float amp)
    {
        ReadOnlySpan<float> ratio = [1f, 2.0f, 2.76f, 4.07f, 5.4f];
        ReadOnlySpan<float> level = [1f, 0.55f, 0.4f, 0.22f, 0.15f];
        ReadOnlySpan<float> life = [0.45f, 0.3f, 0.2f, 0.12f, 0.08f];
        for (int p = 0; p < ratio.Length; p++)
        {
            // Skips partials too high for the sample rate: a C7 bell (2093 Hz) at 22050 loses only
            // its 5.4 partial.
            if (freq * ratio[p] > b.SampleRate * 0.45f) continue;
            b.Struck(start, length, freq * ratio[p], Wave.Sine, amp * level[p], life[p] * MathF.Min(1f, length));
        }
    }

    /// <summary>A soft kick: a sine falling in pitch.</summary>
    public static void Kick(SoundBuffer b, float start, float amp)
    {
        b.Tone(start, 0.14f, 130f, 48f, Wave.Sine, amp, 0.002f, 0.09f);
    }

    /// <summary>A wood block knock.</summary>
    public static void Block(SoundBuffer b, float start, float amp, float freq = 900f)
    {
        b.Struck(start, 0.09f, freq, Wave.Sine, amp, 0.018f);
        b.Struck(start, 0.09f, freq * 2.3f, Wave.Sine, amp * 0.35f, 0.01f);
    }

    /// <summary>Frequency of a note name such as "C4", "F#5" or "Bb3" (A4 = 440 Hz).</summary>
    public static float NoteFrequency(string name)
    {
        // Semitones from the A of the same octave. Letters must be capitals, and an empty name
        // fails on the index.
        int semis = name[0] switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException("not a note: " + name),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        // C5 gives -9 + 12 = 3 semitones above A4, about 523 Hz.
        semis += (octave - 4) * 12;
        return 440f * MathF.Pow(2f, semis / 12f);
    }
}
