using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>Turns its object at a steady rate about its own axes (coins, rays behind a prize).</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 RotVector3;

    protected override void OnFrame()
    {
        var turn = RotVector3 * Time.DeltaTime;
        if (turn == Vector3.Zero) return;
        Transform.LocalRotation *= MathX.Euler(turn.X, turn.Y, turn.Z);
    }
}
