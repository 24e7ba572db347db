namespace Herdfield.Game.Content.Sounds;

/// <summary>A one-pole filter: the cheapest way to darken or thin a noise burst.</summary>
public struct OnePole
{
    private readonly float _a;
    private float _low;

    public OnePole(float cutoffHz, int sampleRate)
    {
        _a = cutoffHz <= 0f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        _low = 0f;
    }

    public float LowPass(float x)
    {
        _low += _a * (x - _low);
        return _low;
    }

    public float HighPass(float x) => x - LowPass(x);
}
