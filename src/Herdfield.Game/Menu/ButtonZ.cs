namespace Herdfield.Game.Menu;

/// <summary>An endless pulse in real time: it draws the eye to a button even while the game stands still.</summary>
public sealed class ButtonZ : EndlessPulse
{
    protected override float Delta => Time.RealDeltaTime;
}
