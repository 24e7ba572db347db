namespace Herdfield.Engine.Input;

/// <summary>The gamepad buttons the game listens to, by their place on a common pad.</summary>
public enum PadButton
{
    A,
    B,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
