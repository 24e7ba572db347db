using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Something drawn in the world. The engine decides each frame whether the main camera sees it and
/// tells the components of its object when that changes (became visible / hidden).
/// </summary>
public abstract class Renderer : Component
{
    internal int WorldSlot = -1;
    internal RenderWorld? World;

    // Set while its far model leaves it out: off the world's list, so neither the visibility pass
    // nor the window walks it, yet still switched on.
    internal bool Parked;

    private bool _visible = true;

    /// <summary>
    /// Its place in the render world's list while listed (-1 otherwise). A place changes hands when
    /// a renderer leaves, so what a window keeps by place is a guess to check, not a fact.
    /// </summary>
    public int Slot => WorldSlot;

    /// <summary>Switches the drawing off without switching the object off.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            if (World != null) World.Shown[WorldSlot] = value;
        }
    }

    /// <summary>Among see-through things (sprites, texts), higher orders draw on top.</summary>
    public int SortingOrder;

    /// <summary>Whether the main camera saw it in the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The box in world space that holds what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>
    /// How the world box follows from the transform, and the local shape it is made from. Own: it
    /// changes without the transform too (particles, lines, texts), and is asked again every pass.
    /// </summary>
    internal virtual RenderWorld.ShapeKind DescribeShape(out Bounds shape)
    {
        shape = default;
        return RenderWorld.ShapeKind.Own;
    }

    /// <summary>The squared distance from the camera within which anything is drawn; negative: nothing.</summary>
    internal virtual float DrawReachSquared() => float.PositiveInfinity;

    /// <summary>The box changed other than through the transform: the next visibility pass reads it again.</summary>
    protected void BoundsChanged() => World?.MarkReshaped(WorldSlot);

    protected internal override void OnEnabled()
    {
        if (!Parked) RenderWorld.Of(Runtime).Add(this);
    }

    protected internal override void OnDisabled()
    {
        RenderWorld.Of(Runtime).Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            Runtime.Visibility.Notify(this, visible: false);
        }
    }

    protected internal override void OnCopied(CopyMap map)
    {
        WorldSlot = -1;
        World = null;
        Parked = false;
        IsVisible = false;
    }
}
