/*
 * Renders one syllable at a time into a SoundBuffer, adding to whatever the buffer already holds.
 * Make fills a Syllable with default envelope, breath and source settings, and Render reads it and
 * keeps no state between calls. For each sample Contour gives the pitch, the oscillator and noise
 * mix is low-passed, and three resonators side by side shape it into the vowel.
 */
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Sounds;

/// <summary>
/// A tiny formant voice: a buzzing source through three moving resonators. Pitch follows a
/// three-point contour and the vowel glides from one to another, which is all a cartoon yelp needs.
/// </summary>
public static class VoiceSynth
{
    /// <summary>
    /// Release is 35 % of the length but at most 0.08 s, so a 0.1 s syllable fades over 0.035 s.
    /// </summary>
    public static Syllable Make(float start, float length, float pitchFrom, float pitchPeak, float pitchTo,
        Vowel from, Vowel to, float size = 1.3f, float amp = 0.8f)
    {
        return new Syllable
        {
            Start = start,
            Length = length,
            PitchFrom = pitchFrom,
            PitchPeak = pitchPeak,
            PitchTo = pitchTo,
            PeakAt = 0.35f,
            From = from,
            To = to,
            Size = size,
            Breath = 0.08f,
            Amp = amp,
            Attack = 0.012f,
            Release = MathF.Min(0.08f, length * 0.35f),
            Source = Wave.Saw,
        };
    }

    public static void Render(SoundBuffer buffer, in Syllable s, GameRandom random)
    {
        int sr = buffer.SampleRate;
        int s0 = (int)(s.Start * sr);
        int n = (int)(s.Length * sr);
        var f1 = new Resonator();
        var f2 = new Resonator();
        var f3 = new Resonator();
        var smooth = new OnePole(4000f, sr);
        double phase = 0;
        const int retune = 32;
        for (int i = 0; i < n; i++)
        {
            float k = n <= 1 ? 0f : (float)i / (n - 1);
            float t = (float)i / sr;
            // Tuning is refreshed every 32 samples; i = 0 counts too, so the resonators are tuned
            // before their first sample.
            if (i % retune == 0)
            {
                var v = Vowel.Lerp(s.From, s.To, SmoothStep(k));
                f1.Tune(v.F1 * s.Size, 90f * s.Size, sr);
                f2.Tune(v.F2 * s.Size, 120f * s.Size, sr);
                f3.Tune(v.F3 * s.Size, 180f * s.Size, sr);
            }
            float pitch = Contour(s, k);
            if (s.VibratoDepth > 0f) pitch *= 1f + s.VibratoDepth * MathF.Sin(2f * MathF.PI * s.VibratoHz * t);
            float dt = pitch / sr;
            // Accumulating the phase, instead of deriving it from t, lets the pitch glide without
            // jumps in the wave.
            phase += dt;
            phase -= Math.Floor(phase);
            float src = Oscillator.Sample(s.Source, (float)phase, dt) * (1f - s.Breath) + (random.Value * 2f - 1f) * s.Breath;
            src = smooth.LowPass(src);
            float y = f1.Process(src) * 1.0f + f2.Process(src) * 0.7f + f3.Process(src) * 0.35f;
            float env = Envelope.AttackRelease(t, s.Length, s.Attack, s.Release);
            buffer.Add(s0 + i, s.Amp * 3f * env * y);
        }
    }

    /// <summary>
    /// With PeakAt 0.35, k = 0.175 gives u = 0.5, which smooths to 0.5: halfway between PitchFrom
    /// and PitchPeak.
    /// </summary>
    private static float Contour(in Syllable s, float k)
    {
        if (k < s.PeakAt)
        {
            float u = s.PeakAt <= 0f ? 1f : k / s.PeakAt;
            return Lerp(s.PitchFrom, s.PitchPeak, SmoothStep(u));
        }
        float w = s.PeakAt >= 1f ? 1f : (k - s.PeakAt) / (1f - s.PeakAt);
        return Lerp(s.PitchPeak, s.PitchTo, SmoothStep(w));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}
