namespace Herdfield.Game.Menu;

/// <summary>An endless pulse in game time; the gift calendar puts one on the day that can be taken.</summary>
public sealed class ButtonZfix : EndlessPulse
{
    protected override float Delta => Time.DeltaTime;
}
