namespace Herdfield.Game.Content.Sounds;

/// <summary>One sample of a waveform at a phase in [0, 1); edges are smoothed (polyBLEP) to keep high notes clean.</summary>
public static class Oscillator
{
    public static float Sample(Wave wave, float phase, float dt)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Square:
                return PulseWave(phase, dt, 0.5f);
            case Wave.Pulse:
                return PulseWave(phase, dt, 0.25f);
            case Wave.Saw:
                return 2f * phase - 1f - Blep(phase, dt);
            default:
                float w = 2f * MathF.PI * phase;
                return 0.7f * MathF.Sin(w) + 0.2f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(3f * w);
        }
    }

    private static float PulseWave(float phase, float dt, float duty)
    {
        float v = phase < duty ? 1f : -1f;
        v += Blep(phase, dt);
        float p2 = phase - duty;
        if (p2 < 0f) p2 += 1f;
        v -= Blep(p2, dt);
        return v;
    }

    // The polynomial band-limited step: rounds the corner of a jump at phase 0.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
