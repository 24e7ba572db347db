namespace Herdfield.Game.Content.Sounds;

/// <summary>Loudness shapes over a note's life.</summary>
public static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, full level, linear fall over the last <paramref name="release"/> seconds.</summary>
    public static float AttackRelease(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return MathF.Min(a, r);
    }
}
