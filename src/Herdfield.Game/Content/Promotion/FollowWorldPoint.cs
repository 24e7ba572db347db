using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Content.Promotion;

/// <summary>
/// Keeps a screen widget on the screen point of a world object, so a widget belongs to one of the
/// menu's in-world screens and slides away with it when the camera moves to another.
/// </summary>
public sealed class FollowWorldPoint : Component
{
    public Transform? target;

    /// <summary>Canvas units added to the followed point.</summary>
    public Vector2 offset;

    protected override void OnStart() => Place();

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (target == null) return;
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        var rt = RectTransform.Of(Object);
        var p = camera.WorldToScreen(target.Position);
        float scale = MathF.Max(1e-3f, UISystem.ScaleOf(this));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        // Behind the camera the widget goes far off the screen rather than mirroring in front.
        rt.AnchoredPosition = p.Z <= 0f ? new Vector2(-9999f, 9999f) : new Vector2(p.X / scale, -p.Y / scale) + offset;
    }
}
