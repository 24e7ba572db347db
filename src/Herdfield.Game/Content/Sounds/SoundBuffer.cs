using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Sounds;

/// <summary>
/// Mono float samples being synthesised. Everything here is additive, so a sound is built by
/// layering tones, noise and voices at chosen start times.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(float seconds, int sampleRate = SoundBank.SampleRate)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public float Duration => (float)Samples.Length / SampleRate;

    /// <summary>When true, whatever runs past the end wraps to the start, so the buffer loops without a seam.</summary>
    public bool Wrap { get; set; }

    public void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= Samples.Length)
        {
            if (!Wrap) return;
            index %= Samples.Length;
        }
        Samples[index] += value;
    }

    /// <summary>A pitched tone with a glide from one frequency to another and an attack/decay envelope.</summary>
    public void Tone(float start, float length, float freqFrom, float freqTo, Wave wave, float amp,
        float attack = 0.005f, float release = 0.05f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float k = n <= 1 ? 0f : (float)i / (n - 1);
            float f = freqFrom * MathF.Pow(freqTo / freqFrom, k);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            float dt = f / SampleRate;
            phase += dt;
            phase -= Math.Floor(phase);
            float env = Envelope.AttackRelease(t, length, attack, release);
            Add(s0 + i, amp * env * Oscillator.Sample(wave, (float)phase, dt));
        }
    }

    /// <summary>A bell-like or plucked tone whose loudness falls exponentially (half-life in seconds).</summary>
    public void Struck(float start, float length, float freq, Wave wave, float amp, float halfLife, float attack = 0.002f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        float dt = freq / SampleRate;
        double phase = 0;
        float decay = MathF.Pow(0.5f, 1f / (halfLife * SampleRate));
        float env = 1f;
        int fadeStart = Math.Max(0, n - (int)(0.01f * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            phase += dt;
            phase -= Math.Floor(phase);
            float a = t < attack ? t / attack : 1f;
            float tail = i < fadeStart ? 1f : (float)(n - i) / (n - fadeStart);
            Add(s0 + i, amp * env * a * tail * Oscillator.Sample(wave, (float)phase, dt));
            env *= decay;
        }
    }

    /// <summary>Filtered noise: low-passed, high-passed or both, with an attack/release envelope.</summary>
    public void Noise(float start, float length, float amp, GameRandom random, float lowPassHz = 0f, float highPassHz = 0f,
        float attack = 0.001f, float release = 0.02f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        var lp = new OnePole(lowPassHz, SampleRate);
        var hp = new OnePole(highPassHz, SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float x = random.Value * 2f - 1f;
            if (lowPassHz > 0f) x = lp.LowPass(x);
            if (highPassHz > 0f) x = hp.HighPass(x);
            Add(s0 + i, amp * Envelope.AttackRelease(t, length, attack, release) * x);
        }
    }

    /// <summary>Scales the whole buffer so that its loudest sample reaches the given peak.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= g;
    }

    /// <summary>Gentle saturation that keeps stacked layers from clipping hard.</summary>
    public void SoftClip()
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i]);
    }
}
