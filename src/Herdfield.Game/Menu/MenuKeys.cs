using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Menu;

/// <summary>
/// Desktop habits on the menu's in-world buttons: the pointer hovering over a pressable button lights
/// it; Tab and the arrow keys move a focus ring over the pressable buttons of the current screen and
/// Enter presses the focused one the way a click does; Esc goes back to the play screen. While the
/// nickname box has the keyboard, none of these keys act.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>Half the view at the screens' depth, with a margin: what lies inside is on the current screen.</summary>
    private const float ViewHalfWidth = 10.2f, ViewHalfHeight = 5.7f;

    public SceneObject? focusRing;
    public SceneObject? hoverGlow;

    private readonly List<SceneObject> _buttons = new(96);
    private readonly List<SceneObject> _reachable = new(48);
    private MainMenu? _menu;
    private SceneObject? _focused;
    private SceneObject? _hovered;
    private Vector2 _lastPointer = new(float.NaN);
    private float _lastScreen = float.NaN;
    private bool _typedLastFrame;

    /// <summary>The button the focus ring is on, if any.</summary>
    public SceneObject? Focused => _focused;

    /// <summary>The button the pointer is over, if it is pressable.</summary>
    public SceneObject? Hovered => _hovered;

    protected override void OnStart()
    {
        _menu = GetComponent<MainMenu>();
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<BoxCollider>() != null) _buttons.Add(objects[i]);
    }

    protected override void OnFrame()
    {
        if (_menu == null) return;
        var input = Runtime.Input;

        float screen = _menu.ScreenX;
        if (screen != _lastScreen)
        {
            _lastScreen = screen;
            _focused = null;
            _lastPointer = new Vector2(float.NaN);
        }

        if (input.PointerPosition != _lastPointer)
        {
            _lastPointer = input.PointerPosition;
            var hit = _menu.ButtonAt(_lastPointer);
            _hovered = hit != null && MainMenu.IsPressable(hit) ? hit : null;
        }
        else if (_hovered != null && !Pressable(_hovered))
        {
            _hovered = null;
        }
        if (input.PointerDown) _focused = null;

        // The nickname box keeps the keyboard until it lets go, including the Enter that ends the edit.
        bool typing = UISystem.Of(Runtime).Focused != null;
        if (typing || _typedLastFrame)
        {
            _typedLastFrame = typing;
            return;
        }

        if (input.KeyDown(Key.Escape))
        {
            _focused = null;
            _menu.BackToPlay();
            return;
        }
        if (input.KeyDown(Key.Tab))
            Step(input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift) ? -1 : 1);
        if (input.KeyDown(Key.Right)) Move(Vector2.UnitX);
        if (input.KeyDown(Key.Left)) Move(-Vector2.UnitX);
        if (input.KeyDown(Key.Up)) Move(Vector2.UnitY);
        if (input.KeyDown(Key.Down)) Move(-Vector2.UnitY);
        if (input.KeyDown(Key.Enter) && _focused != null && Pressable(_focused)) _menu.Press(_focused);
    }

    protected override void OnLateFrame()
    {
        if (_focused != null && !Pressable(_focused)) _focused = null;
        Frame(focusRing, _focused, 0.22f, false);
        Frame(hoverGlow, _hovered, 0.9f, true);
    }

    // The ring goes over its button; the glow goes just under it, a halo that leaves the button's face alone.
    private static void Frame(SceneObject? marker, SceneObject? over, float grow, bool under)
    {
        if (marker == null) return;
        var sprite = marker.GetComponent<SpriteRenderer>();
        var box = over?.GetComponent<BoxCollider>();
        if (over == null || box == null || sprite == null)
        {
            marker.Transform.Position = new Vector3(0f, -999f, 0f);
            return;
        }
        var scale = over.Transform.LossyScale;
        sprite.Size = new Vector2(box.Size.X * scale.X + grow, box.Size.Y * scale.Y + grow);
        marker.Transform.Position = over.Transform.Position + new Vector3(0f, 0f, under ? 0.04f : -0.06f);
        if (under && over.GetComponent<SpriteRenderer>() is { } face) sprite.SortingOrder = face.SortingOrder - 1;
    }

    /// <summary>Pressable now, on the current screen, and not covered by anything nearer the camera.</summary>
    private bool Pressable(SceneObject b)
    {
        if (!b.Exists || !b.IsActiveInHierarchy || !MainMenu.IsPressable(b) || _menu == null) return false;
        var p = b.Transform.Position;
        if (MathF.Abs(p.X - _menu.ScreenX) > ViewHalfWidth || MathF.Abs(p.Y - MainMenu.CameraY) > ViewHalfHeight) return false;
        var cam = Camera.Main(Runtime);
        if (cam == null) return false;
        var s = cam.WorldToScreen(p);
        return s.Z > 0f && ReferenceEquals(_menu.ButtonAt(new Vector2(s.X, s.Y)), b);
    }

    private void Gather()
    {
        _reachable.Clear();
        for (int i = 0; i < _buttons.Count; i++)
            if (Pressable(_buttons[i])) _reachable.Add(_buttons[i]);
        // Reading order: rows from the top, left to right within a row.
        _reachable.Sort(ReadingOrder);
    }

    private static readonly Comparison<SceneObject> ReadingOrder = static (a, b) =>
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        if (MathF.Abs(pa.Y - pb.Y) > 0.5f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    private void Step(int by)
    {
        Gather();
        if (_reachable.Count == 0) return;
        int at = _focused == null ? -1 : _reachable.IndexOf(_focused);
        if (at < 0) at = by > 0 ? -1 : 0;
        _focused = _reachable[((at + by) % _reachable.Count + _reachable.Count) % _reachable.Count];
    }

    private void Move(Vector2 direction)
    {
        Gather();
        if (_reachable.Count == 0) return;
        if (_focused == null || !_reachable.Contains(_focused))
        {
            _focused = _reachable[0];
            return;
        }
        var from = _focused.Transform.Position;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var b = _reachable[i];
            if (ReferenceEquals(b, _focused)) continue;
            var d = b.Transform.Position - from;
            var flat = new Vector2(d.X, d.Y);
            float along = Vector2.Dot(flat, direction);
            if (along <= 0.05f) continue;
            float across = MathF.Abs(flat.X * direction.Y - flat.Y * direction.X);
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) _focused = best;
    }
}
