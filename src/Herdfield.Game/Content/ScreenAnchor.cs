using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content;

/// <summary>
/// Holds a child of the camera at a point of the screen (0..1 from the top left) at a fixed depth,
/// so on-screen boards keep their corner when the window changes shape.
/// </summary>
public sealed class ScreenAnchor : Component
{
    /// <summary>Where on the screen, 0..1 from the top left.</summary>
    public Vector2 Viewport = new(0f, 0f);

    /// <summary>Distance in front of the camera.</summary>
    public float Depth = 4f;

    private float _aspect = -1f;

    protected override void OnStart() => Place();

    // A window resized during a pause keeps its boards in their corners.
    protected override bool RunsWhilePaused => true;

    protected override void OnLateFrame()
    {
        if (Runtime.Screen.Aspect != _aspect) Place();
    }

    private void Place()
    {
        var cam = Transform.Parent?.Object.GetComponent<Camera>();
        if (cam == null) return;
        _aspect = Runtime.Screen.Aspect;
        float halfH = cam.Orthographic ? cam.OrthographicSize : Depth * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        float halfW = halfH * _aspect;
        Transform.LocalPosition = new Vector3((Viewport.X * 2f - 1f) * halfW, (1f - Viewport.Y * 2f) * halfH, Depth);
    }
}
