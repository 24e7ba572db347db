using System.Numerics;

namespace Herdfield.Engine.Runtime;

/// <summary>
/// The one random source of a run. A real range includes both ends; an integer range includes the
/// lower end and excludes the upper one. Seeded, so a headless run replays exactly.
/// </summary>
public sealed class GameRandom
{
    private ulong _s0, _s1;

    public GameRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        // xorshift128+
        ulong s1 = _s0;
        ulong s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value => (NextULong() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A whole number in [min, max): the upper end is excluded; an empty range gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Rejection keeps every value equally likely.
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong r;
        do { r = NextULong(); } while (r >= limit);
        return (int)(min + (long)(r % span));
    }

    public bool Chance(float probability) => Value < probability;

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }
}
