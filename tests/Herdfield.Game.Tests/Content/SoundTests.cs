/*
 * Builds clips from SoundBank by name and measures their raw samples, so no audio device is
 * needed. One theory applies the same loudness, length and repeatability limits to each listed
 * name. The other tests compare the voices with each other and check how clips end: the farm tune
 * must run on into its own start, while sounds that don't loop must fade out. Rms is the loudness
 * measure for the two ends of the tune.
 */
using Herdfield.Game.Content.Sounds;

namespace Herdfield.Game.Tests.Content;

public class SoundTests
{
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundBank.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void A_clip_is_audible_clean_and_the_same_every_time(string name)
    {
        var a = SoundBank.Build(name).Samples;
        var b = SoundBank.Build(name).Samples;
        Assert.Equal(a, b);

        double sum = 0;
        float peak = 0f;
        foreach (var s in a)
        {
            Assert.True(float.IsFinite(s));
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // Root of the mean square, so a short spike can't pass for an audible clip. An empty clip
        // gives NaN, which fails the comparison as well.
        double rms = Math.Sqrt(sum / a.Length);
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:0.000})");
        Assert.InRange(peak, 0.3f, 1f);
        Assert.InRange(a.Length / (float)SoundBank.SampleRate, 0.03f, 20f);
    }

    [Fact]
    public void The_game_has_eleven_distinct_voices_and_its_named_sounds()
    {
        foreach (var n in new[] { "click", "pop", "wohoo", "ouch", "defeat", "fanfare", "chime", "coin", SoundBank.FarmTuneName })
            Assert.Contains(n, SoundBank.Names);
        var voices = new List<float[]>();
        for (int i = 1; i <= 11; i++)
        {
            Assert.Contains("voice" + i, SoundBank.Names);
            voices.Add(SoundBank.Build("voice" + i).Samples);
        }
        // Starting j at i + 1 compares each pair once, 55 pairs for eleven voices.
        for (int i = 0; i < voices.Count; i++)
            for (int j = i + 1; j < voices.Count; j++)
                Assert.False(voices[i].AsSpan().SequenceEqual(voices[j]), $"voice{i + 1} and voice{j + 1} are the same");
        Assert.Throws<ArgumentException>(() => SoundBank.Build("voice12"));
    }

    [Fact]
    public void The_farm_tune_loops_without_a_seam()
    {
        var tune = SoundBank.Build(SoundBank.FarmTuneName);
        var s = tune.Samples;
        Assert.True(SoundBank.Loops(SoundBank.FarmTuneName));
        Assert.True(SoundLibrary.Get(SoundBank.FarmTuneName).Loop);
        // A whole number of bars, so the beat carries on across the loop.
        Assert.Equal(FarmTune.Bars * 4 * 60f / FarmTune.Bpm, tune.Duration, 3);

        // Stepping from the last sample to the first is no bigger a jump than steps inside the
        // music, and the music plays right up to the end (notes ring across the loop point).
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        // The limit is half the largest inner step, stricter than merely matching it.
        Assert.True(seam <= largest * 0.5f, $"seam {seam} against steps up to {largest}");
        // A window of a tenth of a second at each end; a fade at either one would be heard as a
        // gap on every repeat.
        Assert.True(Rms(s, s.Length - SoundBank.SampleRate / 10, s.Length) > 0.02, "the tune dies out before the loop");
        Assert.True(Rms(s, 0, SoundBank.SampleRate / 10) > 0.02);

        // One-shot sounds fade to silence instead of stopping on a click.
        foreach (var n in SoundBank.Names)
        {
            // Looping clips are still sounding at their last sample, so the silence rule can't
            // apply to them.
            if (SoundBank.Loops(n)) continue;
            var clip = SoundBank.Build(n).Samples;
            Assert.True(MathF.Abs(clip[^1]) < 0.02f, $"{n} ends on {clip[^1]}");
        }
    }

    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        // Max keeps an empty window from dividing by zero; it yields 0, which reads as silence.
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
