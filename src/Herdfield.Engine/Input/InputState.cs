using System.Numerics;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Input;

/// <summary>
/// What the player does this frame: the primary pointer, keys, axes and typed text. A host fills it
/// before the frame (from the window or from a script); components read it.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly Dictionary<string, float> _scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _control = new(StringComparer.Ordinal);
    private string _text = "";

    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// While set, a full-window screen (a bonus break) owns the input: the game reads the pointer,
    /// keys, axes and text as idle, and only the widget system still sees them, so the screen's
    /// own buttons work and nothing underneath is pressed through it.
    /// </summary>
    public bool GameBlocked { get; set; }

    public bool PointerHeld => !GameBlocked && RawPointerHeld;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown => !GameBlocked && RawPointerDown;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp => !GameBlocked && RawPointerUp;

    /// <summary>Mouse wheel turned this frame, in notches; positive away from the player (scroll up).</summary>
    public float ScrollDelta => GameBlocked ? 0f : RawScrollDelta;

    /// <summary>Characters typed this frame.</summary>
    public string Text => GameBlocked ? "" : _text;

    public bool KeyHeld(Key key) => !GameBlocked && _held[(int)key];

    public bool KeyDown(Key key) => !GameBlocked && _down[(int)key];

    public bool KeyUp(Key key) => !GameBlocked && _up[(int)key];

    // What the widget system and a full-window screen read, blocked or not.
    internal bool RawPointerHeld { get; private set; }

    internal bool RawPointerDown { get; private set; }

    internal bool RawPointerUp { get; private set; }

    internal float RawScrollDelta { get; private set; }

    public bool RawKeyDown(Key key) => _down[(int)key];

    /// <summary>
    /// An axis ("Horizontal", "Vertical") in [-1, 1]: a scripted value while one is set, else the
    /// on-screen control's, else arrow keys and WASD.
    /// </summary>
    public float GetAxis(string name)
    {
        if (GameBlocked) return 0f;
        if (_scripted.TryGetValue(name, out var s)) return s;
        if (_control.TryGetValue(name, out var c) && c != 0f) return c;
        return KeyAxis(name);
    }

    /// <summary>The axis that the arrow keys and WASD alone give.</summary>
    public float KeyAxis(string name)
    {
        float v = 0f;
        if (GameBlocked) return v;
        if (name == "Horizontal")
        {
            if (_held[(int)Key.Right] || _held[(int)Key.D]) v += 1f;
            if (_held[(int)Key.Left] || _held[(int)Key.A]) v -= 1f;
        }
        else if (name == "Vertical")
        {
            if (_held[(int)Key.Up] || _held[(int)Key.W]) v += 1f;
            if (_held[(int)Key.Down] || _held[(int)Key.S]) v -= 1f;
        }
        return v;
    }

    // ---- written by hosts and on-screen controls -----------------------------------------

    FrameStage IFrameSystem.Stage => FrameStage.FrameEnd;

    void IFrameSystem.RunStage() => EndFrame();

    /// <summary>Clears this frame's edges; called by the frame loop after the frame.</summary>
    public void EndFrame()
    {
        RawPointerDown = false;
        RawPointerUp = false;
        RawScrollDelta = 0f;
        Array.Clear(_down);
        Array.Clear(_up);
        _text = "";
    }

    public void PointerMove(Vector2 position) => PointerPosition = position;

    public void PointerPress(Vector2 position)
    {
        PointerPosition = position;
        if (!RawPointerHeld) RawPointerDown = true;
        RawPointerHeld = true;
    }

    public void PointerRelease(Vector2 position)
    {
        PointerPosition = position;
        if (RawPointerHeld) RawPointerUp = true;
        RawPointerHeld = false;
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down && !_held[k]) _down[k] = true;
        if (!down && _held[k]) _up[k] = true;
        _held[k] = down;
    }

    /// <summary>Holds an axis at a value until changed (scripted input); NaN lets go.</summary>
    public void SetScriptedAxis(string name, float value)
    {
        if (float.IsNaN(value)) _scripted.Remove(name);
        else _scripted[name] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The on-screen control's axis value, written every frame it is pulled.</summary>
    public void SetControlAxis(string name, float value) => _control[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Adds mouse wheel notches for this frame.</summary>
    public void Scroll(float notches) => RawScrollDelta += notches;

    /// <summary>Text typed before this frame; becomes <see cref="Text"/> for the frame.</summary>
    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _text += text;
    }
}
