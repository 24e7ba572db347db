/*
 * Drives the on-screen Joystick with pointer and keys and checks three things together: the axes
 * the game reads, the knob's place and the base's place. Make builds a canvas with a stick zone, a
 * base and a knob and runs one frame, so each test starts from a settled layout. Pointer tests
 * then go through Down, Move and Up in that order, with a frame before the axes of a drag are
 * read.
 */
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Tests.UI;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Tests.Input;

public class JoystickTests
{
    /// <summary>
    /// The zone measures 640 x 360 from the canvas corner, so its centre is (320, 180), the point
    /// from which the base's anchored position is counted. With a Radius of 100, a pull of 50 units
    /// reads as 0.5.
    /// </summary>
    private static (UIFixture Ui, Joystick Stick, RectTransform Base, RectTransform Knob) Make(bool hideWhenIdle = false)
    {
        var ui = new UIFixture();
        var zone = ui.Runtime.CreateObject("joystick", ui.Canvas.Transform);
        zone.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(640f, 360f), Vector2.Zero);
        zone.AddComponent<Image>().Colour = Herdfield.Engine.Rendering.Color.Clear;
        var b = ui.Widget("base", new Vector2(-100f, -50f), new Vector2(200f, 200f), zone);
        var k = ui.Widget("knob", Vector2.Zero, new Vector2(80f, 80f), b);
        var stick = zone.AddComponent<Joystick>();
        stick.Base = b.GetComponent<RectTransform>();
        stick.Knob = k.GetComponent<RectTransform>();
        stick.Radius = 100f;
        stick.HideWhenIdle = hideWhenIdle;
        ui.Frame();
        return (ui, stick, stick.Base!, stick.Knob!);
    }

    [Fact]
    public void A_drag_pulls_the_knob_within_its_radius_and_sets_the_axes_until_release()
    {
        var (ui, stick, b, knob) = Make();
        var rest = b.AnchoredPosition;
        var input = ui.Runtime.Input;

        ui.Down(UIFixture.Screen(200f, 150f));
        Assert.Equal(new Vector2(200f - 320f, 150f - 180f), b.AnchoredPosition); // the base jumped under the pointer
        // The base is centred under the pointer, so a press without a move is a pull of zero.
        Assert.Equal(0f, input.GetAxis("Horizontal"));

        ui.Move(UIFixture.Screen(250f, 150f)); // half the radius to the right
        ui.Frame();
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, input.GetAxis("Vertical"), 3);

        // The pointer is 300 above the press point, three times the radius, yet the axis stops at
        // 1 and the knob at 100. X is back at 200, so nothing is left of the earlier pull to the
        // right.
        ui.Move(UIFixture.Screen(200f, 450f)); // far above: clamped to the rim
        ui.Frame();
        Assert.Equal(1f, input.GetAxis("Vertical"), 3);
        Assert.Equal(new Vector2(0f, 100f), knob.AnchoredPosition);
        Assert.True(stick.IsPulled);

        ui.Up(UIFixture.Screen(200f, 450f));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal(rest, b.AnchoredPosition);
    }

    [Fact]
    public void Keys_drive_the_same_axes_and_move_the_knob()
    {
        var (ui, stick, _, knob) = Make();
        var input = ui.Runtime.Input;
        input.SetKey(Key.D, true);
        input.SetKey(Key.Up, true);
        ui.Frame();
        // The two keys give (1, 1), of length 1.41. The stick shortens that to (0.707, 0.707) for
        // itself and its knob, while GetAxis keeps the full 1 on both axes, so the stick must not
        // write its shortened value back over the keys.
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(100f, knob.AnchoredPosition.Length(), 2); // diagonal stays on the rim
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 3);

        input.SetKey(Key.D, false);
        input.SetKey(Key.Up, false);
        ui.Frame();
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_stick_hidden_when_idle_shows_only_while_a_pointer_holds_it()
    {
        var (ui, _, b, _) = Make(hideWhenIdle: true);
        var input = ui.Runtime.Input;
        input.SetKey(Key.Left, true);
        ui.Frame();
        // Keys still steer while the stick is hidden; they just do not bring the base into view.
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.False(b.Object.IsActiveSelf);
        input.SetKey(Key.Left, false);

        ui.Down(UIFixture.Screen(200f, 150f));
        Assert.True(b.Object.IsActiveSelf);
        ui.Up(UIFixture.Screen(200f, 150f));
        ui.Frame();
        Assert.False(b.Object.IsActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_above_the_stick_zone_does_not_pull_it()
    {
        var (ui, stick, _, _) = Make();
        var button = ui.Widget("b_pause", new Vector2(100f, 100f), new Vector2(80f, 80f));
        button.AddComponent<Button>();
        ui.Frame();
        ui.Down(UIFixture.Screen(100f, 100f));
        // The button lies inside the stick's zone. Had the stick taken this pointer, the move of
        // 60 would read as 0.6 on the horizontal axis.
        ui.Move(UIFixture.Screen(160f, 100f));
        Assert.False(stick.IsPulled);
        Assert.Equal(0f, ui.Runtime.Input.GetAxis("Horizontal"));
    }
}
