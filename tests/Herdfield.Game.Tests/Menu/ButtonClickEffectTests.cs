/*
 * Checks the scale pulse that a pressed button plays. Adding a ButtonClickEffect shrinks the
 * button at once, later frames swing it above its size and back, and the component then removes
 * itself. StartPos must be called on a running pulse before a new one is added, because the new
 * pulse takes the current scale as its base.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Game.Menu;
using Herdfield.Game.Tests.Content;

namespace Herdfield.Game.Tests.Menu;

public class ButtonClickEffectTests
{
    private static SceneObject Button(out Herdfield.Engine.Runtime.GameRuntime rt)
    {
        rt = ContentFixture.Runtime(r => r.CreateObject("b_play").Transform.LocalScale = new Vector3(2f));
        return rt.Find("b_play")!;
    }

    [Fact]
    public void A_pulse_on_a_button_of_scale_2_dips_to_1_6_peaks_at_2_2_and_ends_at_exactly_2()
    {
        var b = Button(out var rt);
        b.AddComponent<ButtonClickEffect>();
        Assert.Equal(new Vector3(1.6f), b.Transform.LocalScale);

        float peak = 0f;
        // The loop ends when the pulse removes itself; 120 frames is only a cap, so a pulse that
        // never ends fails the null check below.
        for (int i = 0; i < 120 && b.GetComponent<ButtonClickEffect>() != null; i++)
        {
            rt.Frames();
            var s = b.Transform.LocalScale;
            Assert.True(s.X == s.Y && s.Y == s.Z, $"uneven scale {s}");
            peak = MathF.Max(peak, s.X);
        }
        Assert.Null(b.GetComponent<ButtonClickEffect>());
        // From a base of 2, the dip of 1.6 is 0.8 times the base and the peak of 2.2 is 1.1 times.
        Assert.Equal(2.2f, peak, 1e-5f);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
    }

    [Fact]
    public void Presses_on_a_pulsing_button_restore_its_scale_first_so_it_never_creeps()
    {
        var b = Button(out var rt);
        for (int press = 0; press < 6; press++)
        {
            b.GetComponent<ButtonClickEffect>()?.StartPos();
            b.AddComponent<ButtonClickEffect>();
            Assert.Equal(new Vector3(1.6f), b.Transform.LocalScale);
            var pulses = new List<ButtonClickEffect>();
            b.GetComponents(pulses);
            Assert.Single(pulses);
            // The waits grow from 7 to 32 frames, so the presses interrupt the pulse at different
            // points of its course.
            rt.Frames(7 + 5 * press);
        }
        rt.Seconds(2f);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
    }
}
