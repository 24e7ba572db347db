using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Sounds;

/// <summary>
/// The looping field tune: eight bars of banjo melody over an oom-pah bass, off-beat chords and a
/// light shaker, in G major. Notes that ring past the last bar wrap to the first, so the loop has no seam.
/// </summary>
public static class FarmTune
{
    public const float Bpm = 120f;
    public const int Bars = 8;

    // Eighth notes per bar: a note name, "-" holds the previous note, "." rests.
    private static readonly string[] Melody =
    [
        "D5 B4 G4 B4 D5 - B4 -",
        "E5 - C5 E5 G5 - E5 -",
        "D5 B4 D5 G5 F#5 - D5 -",
        "A4 - D5 - C5 B4 A4 -",
        "B4 D5 G5 - D5 B4 G4 -",
        "C5 E5 G5 E5 C5 - E5 -",
        "D5 - F#5 - A5 - F#5 E5",
        "D5 B4 G4 - G4 . A4 B4",
    ];

    // Root, fifth and the chord tones per bar.
    private static readonly string[][] Chords =
    [
        ["G2", "D3", "G3", "B3", "D4"],
        ["C3", "G2", "C4", "E4", "G4"],
        ["G2", "D3", "G3", "B3", "D4"],
        ["D3", "A2", "D4", "F#4", "A4"],
        ["G2", "D3", "G3", "B3", "D4"],
        ["C3", "G2", "C4", "E4", "G4"],
        ["D3", "A2", "D4", "F#4", "A4"],
        ["G2", "D3", "G3", "B3", "D4"],
    ];

    public static float Length => Bars * 4f * 60f / Bpm;

    public static SoundBuffer Render(int sampleRate = SoundBank.SampleRate)
    {
        var b = new SoundBuffer(Length, sampleRate) { Wrap = true };
        var random = new GameRandom(0x7A11);
        float eighth = 30f / Bpm;
        float beat = 60f / Bpm;

        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * 4f * beat;
            var tokens = Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < tokens.Length; i++)
            {
                var tok = tokens[i];
                if (tok == "-" || tok == ".") continue;
                int hold = 1;
                while (i + hold < tokens.Length && tokens[i + hold] == "-") hold++;
                float f = Instruments.NoteFrequency(tok);
                float len = hold * eighth + 0.25f;
                // A little accent on the beat makes it bounce.
                float amp = i % 2 == 0 ? 0.32f : 0.26f;
                Instruments.Pluck(b, barStart + i * eighth, len, f, amp, 1.1f, 0.28f + 0.08f * hold);
                // An octave-up whisper gives the banjo its sparkle.
                Instruments.Pluck(b, barStart + i * eighth, len, f * 2f, amp * 0.12f, 1f, 0.12f);
            }

            var chord = Chords[bar];
            // Oom-pah: root on 1, fifth on 3, a pickup on the "and" of 4 in every other bar.
            Bass(b, barStart, Instruments.NoteFrequency(chord[0]), beat * 0.9f);
            Bass(b, barStart + 2f * beat, Instruments.NoteFrequency(chord[1]), beat * 0.9f);
            if (bar % 2 == 1) Bass(b, barStart + 3.5f * beat, Instruments.NoteFrequency(chord[0]) * 1.5f, eighth * 0.9f);
            // Off-beat chord strums on 2 and 4, a few milliseconds between strings.
            for (int hit = 1; hit <= 3; hit += 2)
            {
                for (int s = 2; s < chord.Length; s++)
                    Instruments.Pluck(b, barStart + hit * beat + (s - 2) * 0.012f, beat * 0.6f,
                        Instruments.NoteFrequency(chord[s]), 0.075f, 0.7f, 0.12f);
                Instruments.Block(b, barStart + hit * beat, 0.05f, 780f);
            }
            // Shaker on every eighth, louder off the beat; kick on 1 and 3.
            for (int e = 0; e < 8; e++)
                b.Noise(barStart + e * eighth, 0.05f, e % 2 == 1 ? 0.05f : 0.028f, random, 0f, 6000f, 0.004f, 0.04f);
            Instruments.Kick(b, barStart, 0.35f);
            Instruments.Kick(b, barStart + 2f * beat, 0.28f);
        }
        b.Normalize(0.7f);
        return b;
    }

    private static void Bass(SoundBuffer b, float start, float freq, float length)
    {
        b.Struck(start, length, freq, Wave.Organ, 0.42f, 0.22f, 0.006f);
        b.Struck(start, length * 0.6f, freq * 2f, Wave.Triangle, 0.08f, 0.08f, 0.004f);
    }
}
