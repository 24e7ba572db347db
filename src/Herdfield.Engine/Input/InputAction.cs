namespace Herdfield.Engine.Input;

/// <summary>What a bound key does; the steering four drive the "Horizontal" and "Vertical" axes.</summary>
public enum InputAction
{
    Up,
    Down,
    Left,
    Right,
    Throw,
    Pause,
}
