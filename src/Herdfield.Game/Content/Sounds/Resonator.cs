/*
 * Each Process call mixes the new input with two past inputs and two past outputs, using
 * coefficients worked out by Tune. Retuning leaves that history alone, so the centre can glide
 * mid-sound. Until Tune is called, a default instance outputs only zeros.
 */
namespace Herdfield.Game.Content.Sounds;

/// <summary>A band-pass biquad whose centre can move while it runs (a formant of a voice).</summary>
public struct Resonator
{
    private float _b0, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public void Tune(float freq, float bandwidth, int sampleRate)
    {
        freq = MathF.Min(freq, sampleRate * 0.45f);
        float w0 = 2f * MathF.PI * freq / sampleRate;
        float q = MathF.Max(0.5f, freq / MathF.Max(1f, bandwidth));
        float alpha = MathF.Sin(w0) / (2f * q);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _a1 = -2f * MathF.Cos(w0) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x - _b0 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
