using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// Lays out its switched-on children in rows of cells from the top left and scrolls them
/// vertically when they do not fit: drag, or turn the mouse wheel, over it. Children are clipped to
/// its rectangle. Give the object an image (it may be see-through) so the pointer finds it.
/// </summary>
public sealed class GridLayout : Component, IDragHandler, IScrollHandler
{
    public Vector2 CellSize = new(200f, 200f);

    public Vector2 Spacing = new(16f, 16f);

    /// <summary>Space inside the edges: left, top, right, bottom.</summary>
    public Vector4 Padding = new(16f, 16f, 16f, 16f);

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns;

    public bool Scrollable = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 60f;

    /// <summary>Clip the children to the rectangle.</summary>
    public bool ClipsChildren = true;

    private float _scroll;

    /// <summary>How far the content is scrolled down, 0 at the top.</summary>
    public float ScrollPosition
    {
        get => _scroll;
        set => _scroll = Math.Clamp(value, 0f, MaxScroll);
    }

    /// <summary>Height of all rows with padding, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    public float ViewHeight { get; private set; }

    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewHeight);

    public int ColumnsFor(float width)
    {
        if (Columns > 0) return Columns;
        float inner = width - Padding.X - Padding.Z;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
    }

    /// <summary>Places the children for a rectangle of the given size (called by the layout pass).</summary>
    internal void Arrange(Vector2 size)
    {
        int cols = ColumnsFor(size.X);
        var children = Transform.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.IsActiveSelf) continue;
            var rt = RectTransform.Of(child);
            int row = n / cols, col = n % cols;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = new Vector2(
                Padding.X + col * (CellSize.X + Spacing.X),
                -(Padding.Y + row * (CellSize.Y + Spacing.Y)) + _scroll);
            n++;
        }
        int rows = (n + cols - 1) / cols;
        ContentHeight = Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        ViewHeight = size.Y;
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll);
    }

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (!Scrollable) return;
        // Screen y grows downward; dragging up scrolls the content up (further down the list).
        var scale = UISystem.ScaleOf(this);
        ScrollPosition = _scroll - e.Delta.Y / scale;
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    public void OnScroll(PointerEvent e, float notches)
    {
        if (!Scrollable) return;
        ScrollPosition = _scroll - notches * WheelStep;
    }
}
