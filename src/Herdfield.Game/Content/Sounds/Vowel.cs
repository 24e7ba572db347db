namespace Herdfield.Game.Content.Sounds;

/// <summary>The first three formant frequencies of a vowel, in hertz (an adult voice; cartoon voices shift them up).</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel A = new(800f, 1200f, 2500f);
    public static readonly Vowel E = new(500f, 1900f, 2500f);
    public static readonly Vowel I = new(300f, 2300f, 3000f);
    public static readonly Vowel O = new(500f, 850f, 2500f);
    public static readonly Vowel U = new(350f, 650f, 2400f);
    /// <summary>The flat vowel of "cat": a bleat or a quack.</summary>
    public static readonly Vowel Ae = new(700f, 1750f, 2600f);

    public static Vowel Lerp(Vowel a, Vowel b, float t) =>
        new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
}
