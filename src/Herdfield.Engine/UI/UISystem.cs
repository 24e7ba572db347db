using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.UI;

/// <summary>
/// Lays out the canvases of a runtime and delivers the pointer to their widgets. Each frame, before
/// the frame calls, the topmost graphic under the pointer (later siblings and higher canvas orders
/// on top) is found; the event goes to the first component on it or its parents that takes it:
/// enter and exit as the pointer moves between widgets, down, then up on the pressed widget and a
/// click when the pointer comes up on the widget it went down on without dragging.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    /// <summary>Pixels the pointer must move while held before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new();
    private readonly PointerEvent _event = new();
    private int _canvasCounter;
    private SceneObject? _hoverTarget;
    private SceneObject? _pressHit;
    private SceneObject? _downTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;

    private UISystem(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    public GameRuntime Runtime { get; }

    FrameStage IFrameSystem.Stage => FrameStage.BeforeFrameCalls;

    // The pointer reaches the widgets after the fixed steps, before any frame call reads a click.
    void IFrameSystem.RunStage() => Update();

    /// <summary>Scales every canvas text (the larger-text setting); texts shrink back into their boxes when they overflow.</summary>
    public float TextScale { get; set; } = 1f;

    public static UISystem Of(GameRuntime runtime) => runtime.Service(static rt => new UISystem(rt));

    /// <summary>Live canvases, lowest order first, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics to draw, back to front, as of the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>The input field that takes typed text, if any.</summary>
    public InputField? Focused { get; internal set; }

    /// <summary>The widget under the pointer in the last pass, if any (the pointer is over the interface).</summary>
    public SceneObject? PointerOver { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Order = _canvasCounter++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Screen pixels per canvas unit for the canvas a component lies under.</summary>
    public static float ScaleOf(Component c)
    {
        var canvas = c.Object.GetComponentInParent<Canvas>();
        return canvas?.ScaleFactor ?? 1f;
    }

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>Places every widget for the present screen size; the window calls it again before drawing.</summary>
    public void Layout()
    {
        // Stable insertion sort by order: few canvases, no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        _drawList.Clear();
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var scaler = canvas.Object.GetComponent<CanvasScaler>();
            float scale = scaler != null && scaler.Enabled ? scaler.ScaleFor(w, h) : 1f;
            canvas.ScaleFactor = scale;
            var size = new Vector2(w / scale, h / scale);
            canvas.Size = size;
            // Canvas units (y up from the bottom) to screen pixels (y down from the top).
            var toScreen = new Matrix3x2(scale, 0f, 0f, -scale, 0f, h);
            var screenClip = new RectangleF2(0f, 0f, w, h);
            var rootRect = new RectangleF2(0f, 0f, size.X, size.Y);
            AddGraphics(canvas.Object);
            var children = canvas.Transform.Children;
            for (int k = 0; k < children.Count; k++)
                LayoutNode(children[k].Object, rootRect, toScreen, false, screenClip);
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Order < b.Order);

    private void LayoutNode(SceneObject o, RectangleF2 parentRect, Matrix3x2 parentToScreen, bool clipped, RectangleF2 clip)
    {
        if (!o.IsActiveSelf) return;
        var t = o.Transform;
        var rt = o.GetComponent<RectTransform>();
        RectangleF2 local;
        Matrix3x2 toParent;
        Vector2 size;
        var lp = t.LocalPosition;
        if (rt == null)
        {
            // A plain object inside a canvas groups its children over the parent's rectangle.
            size = new Vector2(parentRect.Width, parentRect.Height);
            local = new RectangleF2(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            toParent = NodeMatrix(t, parentRect.Center + new Vector2(lp.X, lp.Y));
        }
        else
        {
            var amin = parentRect.Min + rt.AnchorMin * new Vector2(parentRect.Width, parentRect.Height);
            var amax = parentRect.Min + rt.AnchorMax * new Vector2(parentRect.Width, parentRect.Height);
            size = Vector2.Max(Vector2.Zero, amax - amin + rt.SizeDelta);
            var pivot = amin + (amax - amin) * rt.Pivot + rt.AnchoredPosition + new Vector2(lp.X, lp.Y);
            local = new RectangleF2(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);
            toParent = NodeMatrix(t, pivot);
        }
        var toScreen = toParent * parentToScreen;
        if (rt != null)
        {
            rt.LocalRect = local;
            rt.ToScreen = toScreen;
            rt.FromScreen = Matrix3x2.Invert(toScreen, out var inv) ? inv : Matrix3x2.Identity;
            rt.Clipped = clipped;
            rt.ClipRect = clip;
            rt.LayoutFrame = (int)Runtime.Time.FrameCount;
        }

        var grid = o.GetComponent<GridLayout>();
        if (grid != null && grid.Enabled)
        {
            grid.Arrange(size);
            if (grid.ClipsChildren)
            {
                var box = ScreenBox(local, toScreen);
                clip = clipped ? RectangleF2.Intersect(clip, box) : box;
                clipped = true;
            }
        }

        AddGraphics(o);
        var children = t.Children;
        for (int k = 0; k < children.Count; k++) LayoutNode(children[k].Object, local, toScreen, clipped, clip);
    }

    private void AddGraphics(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) _drawList.Add(g);
    }

    private static Matrix3x2 NodeMatrix(Transform t, Vector2 pivot)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        return new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, pivot.X, pivot.Y);
    }

    private static RectangleF2 ScreenBox(RectangleF2 r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF2(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // ---- the pointer ----------------------------------------------------------------------------

    /// <summary>The topmost graphic that catches the pointer at a screen pixel, as of the last layout.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = g.Object.GetComponent<RectTransform>();
            if (rt != null && rt.ContainsScreenPoint(screen)) return g;
        }
        return null;
    }

    private void Update()
    {
        Layout();
        var input = Runtime.Input;
        var pos = input.PointerPosition;
        var delta = pos - _lastPointer;
        _lastPointer = pos;
        var hit = HitTest(pos)?.Object;
        PointerOver = hit;
        _event.Position = pos;
        _event.Delta = delta;
        _event.Hit = hit;
        _event.PressPosition = _pressPosition;
        _event.Dragging = _dragging;

        var hover = FindTarget<IPointerEnterHandler, IPointerExitHandler>(hit);
        if (!ReferenceEquals(hover, _hoverTarget))
        {
            if (_hoverTarget != null && _hoverTarget.Exists) Send<IPointerExitHandler>(_hoverTarget, PointerEventKind.Exit);
            _hoverTarget = hover;
            if (hover != null) Send<IPointerEnterHandler>(hover, PointerEventKind.Enter);
        }

        if (input.RawPointerDown)
        {
            var focused = Focused;
            if (focused != null && (hit == null || !hit.Transform.IsChildOf(focused.Transform))) focused.Unfocus();
            _pressHit = hit;
            _pressPosition = pos;
            _event.PressPosition = pos;
            _dragging = false;
            _downTarget = FindTarget<IPointerDownHandler, IPointerDownHandler>(hit);
            _clickTarget = FindTarget<IPointerClickHandler, IPointerClickHandler>(hit);
            _dragTarget = FindTarget<IDragHandler, IDragHandler>(hit);
            if (_downTarget != null) Send<IPointerDownHandler>(_downTarget, PointerEventKind.Down);
        }
        else if (input.RawPointerHeld && _pressHit != null)
        {
            if (!_dragging && _dragTarget != null && _dragTarget.Exists && Vector2.Distance(pos, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                _event.Dragging = true;
                Send<IDragHandler>(_dragTarget, PointerEventKind.BeginDrag);
            }
            if (_dragging && delta != Vector2.Zero && _dragTarget != null && _dragTarget.Exists)
                Send<IDragHandler>(_dragTarget, PointerEventKind.Drag);
        }

        if (input.RawPointerUp && _pressHit != null)
        {
            var up = _downTarget ?? FindTarget<IPointerUpHandler, IPointerUpHandler>(_pressHit);
            if (up != null && up.Exists) Send<IPointerUpHandler>(up, PointerEventKind.Up);
            if (_dragging)
            {
                if (_dragTarget != null && _dragTarget.Exists) Send<IDragHandler>(_dragTarget, PointerEventKind.EndDrag);
            }
            else if (_clickTarget != null && _clickTarget.Exists
                     && ReferenceEquals(FindTarget<IPointerClickHandler, IPointerClickHandler>(hit), _clickTarget))
            {
                Send<IPointerClickHandler>(_clickTarget, PointerEventKind.Click);
            }
            _pressHit = _downTarget = _clickTarget = _dragTarget = null;
            _dragging = false;
        }

        if (input.RawScrollDelta != 0f)
        {
            var scroll = FindTarget<IScrollHandler, IScrollHandler>(hit);
            if (scroll != null) SendScroll(scroll, input.RawScrollDelta);
        }
    }

    /// <summary>The first object from the hit upward with an enabled component of either interface.</summary>
    private static SceneObject? FindTarget<TA, TB>(SceneObject? hit) where TA : class where TB : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is TA || c is TB) && c.Enabled) return t.Object;
            }
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void Send<T>(SceneObject target, PointerEventKind kind) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T || !c.Enabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(_event); break;
                    case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(_event); break;
                    case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(_event); break;
                    case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(_event); break;
                    case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(_event); break;
                    case PointerEventKind.BeginDrag: ((IDragHandler)c).OnBeginDrag(_event); break;
                    case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(_event); break;
                    case PointerEventKind.EndDrag: ((IDragHandler)c).OnEndDrag(_event); break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(c, e);
            }
        }
    }

    private void SendScroll(SceneObject target, float notches)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IScrollHandler h || !comps[i].Enabled) continue;
            try
            {
                h.OnScroll(_event, notches);
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(comps[i], e);
            }
        }
    }

    /// <summary>Where a click on an object lands: the middle of a widget, or the screen point of a world object seen by the main camera.</summary>
    public static Vector2? ScreenPointOf(GameRuntime runtime, SceneObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        if (rt != null && target.GetComponentInParent<Canvas>() != null)
        {
            Of(runtime).Layout();
            return rt.ScreenCenter;
        }
        var cam = Camera.Main(runtime);
        if (cam == null) return null;
        var p = cam.WorldToScreen(target.Transform.Position);
        if (p.Z <= 0f) return null;
        return new Vector2(p.X, p.Y);
    }
}
