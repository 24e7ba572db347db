using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Hook;

/// <summary>The player's respawn panel: eases in quickly while shown and drifts out of view when not.</summary>
public sealed class textRespawn : Component
{
    private static readonly Vector3 Away = new(0f, 9999f, 0f);

    public bool show;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        t.LocalPosition = show ? MathX.Lerp(t.LocalPosition, Vector3.Zero, dt * 11f) : MathX.Lerp(t.LocalPosition, Away, 2f * dt);
    }
}
