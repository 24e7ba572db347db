using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>The crowd camera: eases toward a point above and behind the player's leader, after everything else moved.</summary>
public sealed class CameraMovement : Component
{
    public static readonly Vector3 Offset = new(0f, 18f, -15.5f);

    public float speed = 4f;
    public SceneObject? hero;

    protected override void OnStart() => hero = Find("Hero");

    protected override void OnLateFrame()
    {
        if (hero == null || !hero.Exists) return;
        var goal = hero.Transform.Position + Offset;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
    }
}
