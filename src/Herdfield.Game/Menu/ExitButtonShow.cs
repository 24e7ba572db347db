using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>Holds a button out of view for <see cref="timer"/> seconds, so the player reads the screen before leaving it.</summary>
public sealed class ExitButtonShow : Component
{
    public const float Away = 999f;

    /// <summary>Seconds until the object is shown (set in the scene).</summary>
    public float timer;

    protected override void OnCreated() => Transform.LocalPosition += new Vector3(Away, 0f, 0f);

    protected override void OnFrame()
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f) return;
        Transform.LocalPosition -= new Vector3(Away, 0f, 0f);
        Runtime.RemoveComponent(this);
    }
}
