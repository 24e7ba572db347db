using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// The rectangle of a screen widget, placed inside its parent's rectangle (the canvas for a top
/// widget) by anchors: <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the
/// parent; equal anchors pin a fixed-size rectangle to a point, apart anchors stretch with the
/// parent. <see cref="AnchoredPosition"/> moves the pivot away from its anchor point; the object's
/// transform adds its local position on top (so moving a panel to (0, 999, 0) hides it), and its
/// local scale and turn about Z act around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits on the anchored position, 0 to 1 across it.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Canvas units from the anchor point to the pivot.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>The size beyond the anchors' span: the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    // Results of the last layout.
    internal Matrix3x2 ToScreen = Matrix3x2.Identity;
    internal Matrix3x2 FromScreen = Matrix3x2.Identity;
    internal RectangleF2 ClipRect;
    internal bool Clipped;
    internal int LayoutFrame = -1;

    /// <summary>The rectangle in its own unscaled space, pivot at the origin, y up.</summary>
    public RectangleF2 LocalRect { get; internal set; }

    /// <summary>Pins the rectangle to one anchor point with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>The four corners on the screen in pixels (bottom left, top left, top right, bottom right), as of the last layout.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), ToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), ToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), ToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), ToScreen);
    }

    /// <summary>The screen box around the rectangle in pixels (top left origin), as of the last layout.</summary>
    public Rendering.RectangleF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rendering.RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public Vector2 ScreenCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), ToScreen);
        }
    }

    /// <summary>The map from the rectangle's own space to screen pixels, as of the last layout.</summary>
    public Matrix3x2 ToScreenMatrix => ToScreen;

    /// <summary>Whether a clipping parent (a scrolling grid) cuts the widget off, and to which screen box.</summary>
    public bool IsClipped(out RectangleF2 screenClip)
    {
        screenClip = ClipRect;
        return Clipped;
    }

    /// <summary>Whether a screen pixel lies on the rectangle (and inside any clipping parent).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (Clipped && !ClipRect.Contains(screen)) return false;
        var p = Vector2.Transform(screen, FromScreen);
        return LocalRect.Contains(p);
    }

    /// <summary>A screen pixel in the rectangle's own space (pivot at the origin, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, FromScreen);

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>The rectangle of a widget's object, added if missing.</summary>
    public static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
