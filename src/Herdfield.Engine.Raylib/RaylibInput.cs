using System.Numerics;
using Herdfield.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Herdfield.Engine.Raylib;

/// <summary>Copies the window's focus, mouse, touch, keys, first gamepad and typed characters into the runtime's input state once a frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, RlKey Rl)[] Map = BuildMap();
    private readonly char[] _typed = new char[64];
    private Vector2 _lastPos = new(float.NaN);
    private bool _lastHeld;

    private static (Key, RlKey)[] BuildMap()
    {
        var list = new List<(Key, RlKey)>
        {
            (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
            (Key.Space, RlKey.Space), (Key.Escape, RlKey.Escape), (Key.Enter, RlKey.Enter), (Key.Backspace, RlKey.Backspace),
            (Key.Tab, RlKey.Tab), (Key.Delete, RlKey.Delete), (Key.Home, RlKey.Home), (Key.End, RlKey.End),
            (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.Minus, RlKey.Minus), (Key.Equals, RlKey.Equal),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RlKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, RlKey.Zero + i));
        return list.ToArray();
    }

    // Raylib keeps up to four pads.
    private const int Pads = 4;

    public void Read(InputState input)
    {
        input.SetFocused(Rl.IsWindowFocused());
        // One player, any pad: whichever pads are plugged in, their buttons add up and the stick
        // pushed furthest steers, so a second controller (or one that came up as pad 2) just works.
        bool Pad(Raylib_cs.GamepadButton b)
        {
            for (int p = 0; p < Pads; p++)
                if (Rl.IsGamepadAvailable(p) && Rl.IsGamepadButtonDown(p, b)) return true;
            return false;
        }
        // The input makes the D-pad the arrow keys and A the Enter key, so focus rings hear them.
        input.SetPadButton(PadButton.A, Pad(Raylib_cs.GamepadButton.RightFaceDown));
        input.SetPadButton(PadButton.B, Pad(Raylib_cs.GamepadButton.RightFaceRight));
        input.SetPadButton(PadButton.Start, Pad(Raylib_cs.GamepadButton.MiddleRight));
        input.SetPadButton(PadButton.DPadUp, Pad(Raylib_cs.GamepadButton.LeftFaceUp));
        input.SetPadButton(PadButton.DPadDown, Pad(Raylib_cs.GamepadButton.LeftFaceDown));
        input.SetPadButton(PadButton.DPadLeft, Pad(Raylib_cs.GamepadButton.LeftFaceLeft));
        input.SetPadButton(PadButton.DPadRight, Pad(Raylib_cs.GamepadButton.LeftFaceRight));
        float sx = 0f, sy = 0f;
        for (int p = 0; p < Pads; p++)
        {
            if (!Rl.IsGamepadAvailable(p)) continue;
            // Raylib's stick y grows toward the player; the game's Vertical grows away.
            float x = Rl.GetGamepadAxisMovement(p, Raylib_cs.GamepadAxis.LeftX);
            float y = -Rl.GetGamepadAxisMovement(p, Raylib_cs.GamepadAxis.LeftY);
            if (x * x + y * y > sx * sx + sy * sy) (sx, sy) = (x, y);
        }
        input.SetPadStick(sx, sy);

        for (int i = 0; i < Map.Length; i++)
        {
            var (key, rl) = Map[i];
            bool keyHeld = Rl.IsKeyDown(rl);
            // The keypad's Enter is Enter; each key is set once a frame, or its edges would repeat.
            if (key == Key.Enter) keyHeld |= Rl.IsKeyDown(RlKey.KpEnter);
            input.SetKey(key, keyHeld);
        }

        // The primary pointer: the first touch when there is one, else the mouse.
        int touches = Rl.GetTouchPointCount();
        Vector2 pos;
        bool held;
        if (touches > 0)
        {
            pos = Rl.GetTouchPosition(0);
            held = true;
        }
        else
        {
            pos = Rl.GetMousePosition();
            held = Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        }
        // Only what the real pointer changes is passed on, so a scripted press (a captured moment)
        // is not released or moved at once by a mouse that lies still.
        bool changed = held != _lastHeld || pos != _lastPos;
        _lastHeld = held;
        _lastPos = pos;
        if (changed)
        {
            if (held) input.PointerPress(pos);
            else if (input.PointerHeld) input.PointerRelease(pos);
            else input.PointerMove(pos);
        }

        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        int n = 0;
        for (int cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            if (n + 2 > _typed.Length) continue;
            if (cp < 0x10000) _typed[n++] = (char)cp;
            else
            {
                var s = char.ConvertFromUtf32(cp);
                _typed[n++] = s[0];
                _typed[n++] = s[1];
            }
        }
        // Text only allocates on frames where something was typed.
        if (n > 0) input.TypeText(new string(_typed, 0, n));
    }
}
