using System.Numerics;
using Herdfield.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Herdfield.Engine.Raylib;

/// <summary>Copies the window's mouse, touch, keys and typed characters into the runtime's input state once a frame.</summary>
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

    public void Read(InputState input)
    {
        for (int i = 0; i < Map.Length; i++) input.SetKey(Map[i].Key, Rl.IsKeyDown(Map[i].Rl));
        // Enter on the keypad counts as Enter.
        if (Rl.IsKeyDown(RlKey.KpEnter)) input.SetKey(Key.Enter, true);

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
