namespace Herdfield.Game.Content.Sounds;

/// <summary>Oscillator shapes the synthesiser knows.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    /// <summary>A thin pulse (25 % duty): nasal, reedy.</summary>
    Pulse,
    /// <summary>Sine with a soft second and third harmonic: round, woody.</summary>
    Organ,
}
