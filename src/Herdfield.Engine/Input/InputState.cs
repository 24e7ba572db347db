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
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    /// <summary>Stick travel below this counts as a resting stick.</summary>
    public const float PadDeadZone = 0.2f;

    private readonly Key[] _bound = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.Escape];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly bool[] _padUp = new bool[PadCount];
    private float _padX;
    private float _padY;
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

    /// <summary>The key is held; the gamepad's D-pad counts as the arrow keys and its A as Enter.</summary>
    public bool KeyHeld(Key key) => !GameBlocked && Either(key, _held, _padHeld);

    public bool KeyDown(Key key) => !GameBlocked && Either(key, _down, _padDown);

    public bool KeyUp(Key key) => !GameBlocked && Either(key, _up, _padUp);

    // A key's own state or that of the pad button standing in for it.
    private static bool Either(Key key, bool[] keys, bool[] pad)
    {
        if (keys[(int)key]) return true;
        return key switch
        {
            Key.Up => pad[(int)PadButton.DPadUp],
            Key.Down => pad[(int)PadButton.DPadDown],
            Key.Left => pad[(int)PadButton.DPadLeft],
            Key.Right => pad[(int)PadButton.DPadRight],
            Key.Enter => pad[(int)PadButton.A],
            _ => false,
        };
    }

    // What the widget system and a full-window screen read, blocked or not.
    internal bool RawPointerHeld { get; private set; }

    internal bool RawPointerDown { get; private set; }

    internal bool RawPointerUp { get; private set; }

    internal float RawScrollDelta { get; private set; }

    public bool RawKeyDown(Key key) => Either(key, _down, _padDown);

    /// <summary>The window has the keyboard's focus (hosts without a window always do).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The window lost its focus before this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>
    /// An axis ("Horizontal", "Vertical") in [-1, 1]: a scripted value while one is set, else the
    /// on-screen control's, else the gamepad's left stick, else the arrow keys and the bound keys.
    /// </summary>
    public float GetAxis(string name)
    {
        if (GameBlocked) return 0f;
        if (_scripted.TryGetValue(name, out var s)) return s;
        if (_control.TryGetValue(name, out var c) && c != 0f) return c;
        return DeviceAxis(name);
    }

    /// <summary>The axis that the gamepad's stick gives, else the keys.</summary>
    public float DeviceAxis(string name)
    {
        if (GameBlocked) return 0f;
        float pad = name == "Horizontal" ? _padX : name == "Vertical" ? _padY : 0f;
        return MathF.Abs(pad) >= PadDeadZone ? pad : KeyAxis(name);
    }

    /// <summary>The axis that the arrow keys and the bound steering keys alone give.</summary>
    public float KeyAxis(string name)
    {
        float v = 0f;
        if (GameBlocked) return v;
        if (name == "Horizontal")
        {
            if (Either(Key.Right, _held, _padHeld) || _held[(int)_bound[(int)InputAction.Right]]) v += 1f;
            if (Either(Key.Left, _held, _padHeld) || _held[(int)_bound[(int)InputAction.Left]]) v -= 1f;
        }
        else if (name == "Vertical")
        {
            if (Either(Key.Up, _held, _padHeld) || _held[(int)_bound[(int)InputAction.Up]]) v += 1f;
            if (Either(Key.Down, _held, _padHeld) || _held[(int)_bound[(int)InputAction.Down]]) v -= 1f;
        }
        return v;
    }

    public Key KeyFor(InputAction action) => _bound[(int)action];

    /// <summary>Binds the key to the action (the settings put the player's keys here).</summary>
    public void Bind(InputAction action, Key key) => _bound[(int)action] = key == Key.None ? _bound[(int)action] : key;

    /// <summary>
    /// The action was asked for this frame: its key went down, or its pad button (A throws, Start
    /// pauses).
    /// </summary>
    public bool ActionDown(InputAction action)
    {
        if (GameBlocked) return false;
        if (_down[(int)_bound[(int)action]]) return true;
        return action switch
        {
            InputAction.Throw => _padDown[(int)PadButton.A],
            InputAction.Pause => _padDown[(int)PadButton.Start],
            _ => false,
        };
    }

    public bool PadHeld(PadButton button) => !GameBlocked && _padHeld[(int)button];

    public bool PadDown(PadButton button) => !GameBlocked && _padDown[(int)button];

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
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        FocusLost = false;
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

    /// <summary>The gamepad's left stick, x to the right and y away from the player, each in [-1, 1].</summary>
    public void SetPadStick(float x, float y)
    {
        _padX = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);
        _padY = float.IsNaN(y) ? 0f : Math.Clamp(y, -1f, 1f);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        int b = (int)button;
        if (down && !_padHeld[b]) _padDown[b] = true;
        if (!down && _padHeld[b]) _padUp[b] = true;
        _padHeld[b] = down;
    }

    /// <summary>The window's focus as the host sees it before the frame; losing it is an edge of the frame.</summary>
    public void SetFocused(bool focused)
    {
        if (Focused && !focused) FocusLost = true;
        Focused = focused;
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
