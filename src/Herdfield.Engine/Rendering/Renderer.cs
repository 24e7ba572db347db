using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Something drawn in the world. The engine decides each frame whether the main camera sees it and
/// tells the components of its object when that changes (became visible / hidden).
/// </summary>
public abstract class Renderer : Component
{
    internal int WorldSlot = -1;

    /// <summary>Switches the drawing off without switching the object off.</summary>
    public bool Visible = true;

    /// <summary>Among see-through things (sprites, texts), higher orders draw on top.</summary>
    public int SortingOrder;

    /// <summary>Whether the main camera saw it in the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The box in world space that holds what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).Add(this);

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
        IsVisible = false;
    }
}
