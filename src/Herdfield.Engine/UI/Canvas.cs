using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// The root of a screen layout, drawn over the world. Its children with a <see cref="RectTransform"/>
/// are laid out in canvas units: origin at the bottom left, y up; a <see cref="CanvasScaler"/> on
/// the same object decides how many pixels a unit is.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with higher orders draw on top and get the pointer first.</summary>
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; internal set; } = new(1280f, 720f);

    internal int Order;

    protected internal override void OnEnabled() => UISystem.Of(Runtime).AddCanvas(this);

    protected internal override void OnDisabled() => UISystem.Of(Runtime).RemoveCanvas(this);
}
