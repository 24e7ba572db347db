/*
 * Checks that gamepad input reaches the game through the same InputState queries as keys and the
 * on-screen control. The tests feed a bare InputState through its setters and read it back at
 * once; only the knob test runs a whole GameRuntime frame, because there a Joystick component must
 * pass the stick's value on to its knob. KeyDown, ActionDown and FocusLost report an edge that
 * EndFrame clears, while the held queries go on until release, so the order of setter, EndFrame
 * and assert is part of each test.
 */
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Tests.Input;

public class GamepadTests
{
    /// <summary>
    /// Values inside the range come back unscaled, so 0.7 stays 0.7 although small values are cut
    /// to zero. The last row is clamped on each axis by itself: (3, -2) gives (1, -1), not a vector
    /// shortened to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.7f, -0.5f, 0.7f, -0.5f)]
    [InlineData(0.1f, 0.15f, 0f, 0f)]   // a resting stick's drift is no steering
    [InlineData(3f, -2f, 1f, -1f)]
    public void The_left_stick_drives_the_axes(float x, float y, float h, float v)
    {
        var input = new InputState();
        input.SetPadStick(x, y);
        Assert.Equal(h, input.GetAxis("Horizontal"));
        Assert.Equal(v, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Stick_keys_and_the_on_screen_control_work_at_once_in_their_order()
    {
        var input = new InputState();
        input.SetKey(Key.D, true);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetPadStick(-0.6f, 0f);
        Assert.Equal(-0.6f, input.GetAxis("Horizontal"));
        input.SetControlAxis("Horizontal", 0.3f);
        Assert.Equal(0.3f, input.GetAxis("Horizontal"));
        // Zero means that a source has let go, not that it asks for a standstill: the D key, held
        // all along, is read again as 1.
        input.SetControlAxis("Horizontal", 0f);
        input.SetPadStick(0f, 0f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_and_start_are_the_throw_and_pause_actions_once_per_press()
    {
        var input = new InputState();
        input.SetPadButton(PadButton.A, true);
        input.SetPadButton(PadButton.Start, true);
        Assert.True(input.ActionDown(InputAction.Throw));
        Assert.True(input.ActionDown(InputAction.Pause));
        input.EndFrame();
        // Reporting a button that is already down is no new press, so the action stays quiet while
        // PadHeld remains true.
        input.SetPadButton(PadButton.A, true);
        Assert.False(input.ActionDown(InputAction.Throw));
        Assert.True(input.PadHeld(PadButton.A));
        Assert.False(input.ActionDown(InputAction.Up));
    }

    [Fact]
    public void The_stick_moves_the_on_screen_knob()
    {
        var rt = new GameRuntime();
        var canvas = rt.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var area = rt.CreateObject("area", canvas.Transform);
        RectTransform.Of(area).Stretch();
        var stick = area.AddComponent<Joystick>();
        var knob = rt.CreateObject("knob", area.Transform);
        stick.Knob = RectTransform.Of(knob);
        rt.Input.SetPadStick(0f, 0.9f);
        rt.Frame(1f / 60f);
        Assert.True(stick.Knob.AnchoredPosition.Y > 0f);
        Assert.Equal(0f, stick.Knob.AnchoredPosition.X);
        // KeyAxis leaves the stick out, which shows that the knob did not move through simulated
        // key presses.
        Assert.Equal(Vector2.Zero, new Vector2(rt.Input.KeyAxis("Horizontal"), rt.Input.KeyAxis("Vertical")));
    }

    [Fact]
    public void Losing_focus_is_an_edge_of_one_frame()
    {
        var input = new InputState();
        Assert.True(input.Focused);
        input.SetFocused(false);
        Assert.True(input.FocusLost);
        input.EndFrame();
        input.SetFocused(false);
        Assert.False(input.FocusLost);
        Assert.False(input.Focused);
    }

    [Fact]
    public void The_d_pad_is_the_arrow_keys_and_a_is_enter_and_an_ad_break_blocks_the_pad_too()
    {
        var input = new InputState();
        input.SetPadButton(PadButton.DPadLeft, true);
        input.SetPadButton(PadButton.A, true);
        Assert.True(input.KeyDown(Key.Left));
        Assert.True(input.KeyDown(Key.Enter));
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        input.EndFrame();
        Assert.False(input.KeyDown(Key.Left));
        Assert.True(input.KeyHeld(Key.Left));
        input.SetPadButton(PadButton.DPadLeft, false);
        Assert.True(input.KeyUp(Key.Left));

        input.GameBlocked = true;
        input.SetPadStick(1f, 0f);
        input.SetPadButton(PadButton.Start, true);
        Assert.Equal(0f, input.DeviceAxis("Horizontal"));
        Assert.False(input.ActionDown(InputAction.Pause));
        // A has been down since before the block, so blocking must also hide what was already
        // held, not only new presses.
        Assert.False(input.KeyHeld(Key.Enter));
    }
}
