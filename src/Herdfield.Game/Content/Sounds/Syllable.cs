namespace Herdfield.Game.Content.Sounds;

/// <summary>How one syllable sounds.</summary>
public struct Syllable
{
    public float Start;
    public float Length;
    /// <summary>Pitch at the start, at the peak point and at the end, in hertz.</summary>
    public float PitchFrom, PitchPeak, PitchTo;
    /// <summary>Where the peak sits, 0 to 1 of the length.</summary>
    public float PeakAt;
    public Vowel From, To;
    /// <summary>Formant scale: 1 an adult, 1.4 a small animal.</summary>
    public float Size;
    /// <summary>Breath noise mixed into the source, 0 to 1.</summary>
    public float Breath;
    public float VibratoHz, VibratoDepth;
    public float Amp;
    public float Attack, Release;
    public Wave Source;
}
