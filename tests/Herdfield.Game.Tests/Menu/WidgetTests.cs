/*
 * Tests the small menu components one at a time, on a Stage holding a single object. A test sets
 * the component's fields while the scene is built or just after, steps frames of 1/60 s, and
 * compares scale, tag, position, rotation, sorting order or colour with values worked out from
 * speed and time. For the pulsing components, Range does the stepping and returns the extremes it
 * saw, so consecutive calls on one stage follow the same motion onward.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Menu;

namespace Herdfield.Game.Tests.Menu;

public class WidgetTests
{
    private static (Stage Stage, SceneObject Button) OneButton(float scale = 1f)
    {
        var stage = new Stage(rt =>
        {
            var b = rt.CreateObject("b");
            b.Tag = "Button";
            b.Transform.LocalScale = new Vector3(scale);
        });
        return (stage, stage.Object("b"));
    }

    /// <summary>Lowest and highest x scale over the given seconds.</summary>
    private static (float Low, float High) Range(Stage stage, SceneObject o, float seconds)
    {
        float low = float.MaxValue, high = float.MinValue;
        // The count is cut to a whole number, so a division landing just under one runs a frame
        // fewer; the asserts on the result leave room for that. The scale before the first step is
        // not sampled.
        for (int i = 0; i < (int)(seconds / Stage.Dt); i++)
        {
            stage.Frame();
            float x = o.Transform.LocalScale.X;
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
        }
        return (low, high);
    }

    /// <summary>
    /// With time scale 0, ButtonZfix stands still while ButtonZ goes on pulsing, so only the former
    /// follows game time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, true)]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, false)]
    public void An_endless_pulse_left_unset_swings_between_base_and_1_2_times_it_at_0_3_a_second(bool gameTime, float timeScale, bool moves)
    {
        var (stage, b) = OneButton(scale: 2f);
        EndlessPulse pulse = gameTime ? b.AddComponent<ButtonZfix>() : b.AddComponent<ButtonZ>();
        stage.Runtime.Time.TimeScale = timeScale;

        // 2 → 2.4 at 0.3 a second takes 1.33 s; one round trip is 2.67 s.
        var (low, high) = Range(stage, b, 1f);
        if (!moves)
        {
            Assert.Equal(2f, high, 3);
            Assert.Equal(2f, low, 3);
            return;
        }
        // A frame's shrink below the base comes first, then a second of growth at 0.3.
        Assert.InRange(high, 2.28f, 2.3f);
        (low, high) = Range(stage, b, 3f);
        // Three seconds cover a full round trip of 2.67 s, so both ends are met: the base 2 and 2
        // × 1.2 = 2.4.
        Assert.Equal(2.4f, high, 2);
        Assert.Equal(2f, low, 2);
        // The button began with a z scale of 2, so the pulse sets z to 1 instead of scaling it
        // along with x.
        Assert.Equal(1f, b.Transform.LocalScale.Z);
        Assert.Equal(0.3f, pulse.speed);
        Assert.Equal(1.2f, pulse.scale);
    }

    /// <summary>
    /// The object keeps its default scale of 1, which becomes the base that the growth settles on.
    /// </summary>
    private static (Stage Stage, SceneObject Offer, ScaleZfromZero Grow) Offer(float startSpeed, float zoomSpeed)
    {
        var stage = new Stage(rt =>
        {
            var grow = rt.CreateObject("offer").AddComponent<ScaleZfromZero>();
            grow.startSpeed = startSpeed;
            grow.zoomSpeed = zoomSpeed;
        });
        var offer = stage.Object("offer");
        return (stage, offer, offer.GetComponent<ScaleZfromZero>()!);
    }

    [Fact]
    public void Grow_in_rises_from_nothing_to_its_peak_settles_on_its_base_then_pulses_at_the_zoom_speed()
    {
        var (stage, b, grow) = Offer(startSpeed: 1.2f, zoomSpeed: 0.6f);
        // The scale is already zero before any frame has run, so the offer does not flash up at
        // full size.
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        stage.Runtime.Time.TimeScale = 0f; // offers open over a paused field

        // Up to 1.2 at 1.2 a second: a second; back to 1 in a further 1/6 s.
        var (low, high) = Range(stage, b, 1.1f);
        Assert.True(low < 0.05f, $"starts near nothing, was {low}");
        Assert.Equal(1.2f, high, 1);
        // Called only to move time on: 1.3 s have now passed, beyond the 1 + 1/6 s that the growth
        // takes, so the pulse has begun.
        Range(stage, b, 0.2f);
        Assert.Equal(2, grow.trig);
        Assert.Equal(0.6f, grow.speed);
        // Then 1 → 1.2 → 1 at 0.6 a second: 0.67 s a round trip.
        (low, high) = Range(stage, b, 0.7f);
        Assert.Equal(1.2f, high, 1);
        Assert.True(low > 0.98f, $"never sinks below its base again, was {low}");
    }

    [Fact]
    public void Grow_in_with_no_speeds_set_rises_at_0_3_and_then_stays_at_its_base()
    {
        // A start speed of 0 falls back to 0.3, while a zoom speed of 0 means no pulse follows.
        var (stage, b, _) = Offer(startSpeed: 0f, zoomSpeed: 0f);
        // 0 → 1.2 → 1 at 0.3 a second: 4.67 s.
        var (_, high) = Range(stage, b, 4.8f);
        Assert.Equal(1.2f, high, 1);
        // Two seconds at 0.3 would be enough to reach 1.2 and come back, so a flat 1 shows that
        // the motion has ended.
        var (low, last) = Range(stage, b, 2f);
        Assert.Equal(1f, low, 2);
        Assert.Equal(1f, last, 2);
    }

    [Theory]
    [InlineData(0.5f, "Untagged", true)]
    [InlineData(0.7f, "Button", false)]
    public void A_fresh_button_becomes_pressable_after_0_6_s(float after, string tag, bool timerLeft)
    {
        var (stage, b) = OneButton();
        b.AddComponent<ButtonActiveTimer>();
        // The tag is gone as soon as the component is added, before any frame runs.
        Assert.Equal("Untagged", b.Tag);
        stage.Seconds(after);
        Assert.Equal(tag, b.Tag);
        // One more frame passes before the component is looked for, as it removes itself once the
        // tag is back.
        stage.Frame();
        Assert.Equal(timerLeft, b.GetComponent<ButtonActiveTimer>() != null);
    }

    /// <summary>
    /// A timer of 0 shows the button on the first frame. A timer of 1 s is 60 frames long, and the
    /// button is still away after those 60 and shows on the 61st.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 61)]
    public void An_exit_button_waits_out_of_view_for_its_timer(float timer, int framesToShow)
    {
        var stage = new Stage(rt =>
        {
            var b = rt.CreateObject("b");
            b.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            b.AddComponent<ExitButtonShow>().timer = timer;
        });
        var b = stage.Object("b");
        Assert.Equal(1000f, b.Transform.LocalPosition.X);
        stage.Frame(framesToShow - 1);
        // With a timer of 0 no frame has been stepped yet, so the check above already covers that
        // case.
        if (framesToShow > 1) Assert.Equal(1000f, b.Transform.LocalPosition.X);
        stage.Frame();
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Transform.LocalPosition);
        // Two further seconds show that the button stays where it was put and is not moved again.
        stage.Frame(120);
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Transform.LocalPosition);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        var (stage, b) = OneButton();
        var tilted = MathX.Euler(90f, 0f, 0f);
        b.Transform.LocalRotation = tilted;
        b.AddComponent<Rotate>().RotVector3 = new Vector3(0f, 90f, 0f);
        stage.Seconds(1f);
        // Multiplying the turn on the right applies it about the object's own axes. Sixty frames
        // at 90 degrees a second make the quarter turn.
        var expected = tilted * MathX.Euler(0f, 90f, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value; near 1
        // means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, b.Transform.LocalRotation)) > 0.9999f);
        // The reverse order would be a turn about the parent's axes, and this rules it out.
        Assert.False(MathF.Abs(Quaternion.Dot(MathX.Euler(0f, 90f, 0f) * tilted, b.Transform.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// An order of 0 counts as unset and gives 600; another value is used as it is. Either way the
    /// text's own 3 is replaced, and that without a frame being stepped.
    /// </summary>
    [Theory]
    [InlineData(0, 600)]
    [InlineData(42, 42)]
    public void A_text_layer_sets_the_renderers_order(int order, int expected)
    {
        var stage = new Stage(rt =>
        {
            var t = rt.CreateObject("t");
            t.AddComponent<TextMesh>().SortingOrder = 3;
            t.AddComponent<OnTextLayer>().Order = order;
        });
        Assert.Equal(expected, stage.Object("t").GetComponent<TextMesh>()!.SortingOrder);
    }

    [Fact]
    public void Test_colour_turns_the_material_black_on_z()
    {
        // The test holds the same material instance it gives to the renderer, so a colour set
        // through the renderer can be read here.
        var material = new Material(Color.White);
        var stage = new Stage(rt =>
        {
            var o = rt.CreateObject("m");
            o.AddComponent<MeshRenderer>().Material = material;
            o.AddComponent<TestColor>();
        });
        // Frames without the key come first, to show that the colour changes on the key and not
        // with time.
        stage.Frame(3);
        Assert.Equal(Color.White, material.Colour);
        stage.Runtime.Input.SetKey(Key.Z, true);
        stage.Frame();
        Assert.Equal(Color.Black, material.Colour);
    }
}
