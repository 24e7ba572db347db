using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Content;

/// <summary>Turns a pickup's model slowly and bobs it, so pickups catch the eye on the field.</summary>
public sealed class PickupSpin : Component, Crowd.IPooledCopy
{
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float TurnSpeed = 90f;

    /// <summary>When above 0 the model rocks this many degrees either side of <see cref="BaseYaw"/> instead of turning round.</summary>
    public float Sway;

    /// <summary>The yaw the model rocks about (the side with its picture toward the camera).</summary>
    public float BaseYaw;

    /// <summary>Height of the bob in units.</summary>
    public float Bob = 0.12f;

    /// <summary>Bobs per second.</summary>
    public float BobRate = 0.8f;

    private Vector3 _rest;
    private float _phase;

    protected override void OnStart()
    {
        _rest = Transform.LocalPosition;
        Phase();
    }

    void Crowd.IPooledCopy.Renewed() => Phase();

    // Neighbours should not bob in step.
    private void Phase()
    {
        var p = Transform.Position;
        _phase = (p.X * 0.37f + p.Z * 0.61f) % 1f;
    }

    protected override void OnFrame()
    {
        float t = (float)(Time.Time % 3600.0);
        var tr = Transform;
        float yaw = Sway > 0f
            ? BaseYaw + Sway * MathF.Sin((t * 0.6f + _phase) * MathF.PI * 2f)
            : t * TurnSpeed + _phase * 360f;
        tr.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        tr.LocalPosition = _rest + new Vector3(0f, Bob * (0.5f + 0.5f * MathF.Sin((t * BobRate + _phase) * MathF.PI * 2f)), 0f);
    }
}
