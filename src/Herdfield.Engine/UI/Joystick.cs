using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// The on-screen stick. Sits on a widget that covers the area where the thumb may go down (give it
/// a see-through image so the pointer finds it); its base jumps to where the pointer goes down, the
/// knob follows the drag within <see cref="Radius"/>, and the axes "Horizontal" and "Vertical"
/// follow the knob while it is pulled. Arrow keys and WASD drive the same axes and move the knob.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler
{
    /// <summary>The ring; a child widget of this one.</summary>
    public RectTransform? Base;

    /// <summary>The thumb; a child widget of the base.</summary>
    public RectTransform? Knob;

    /// <summary>How far the knob may leave the middle of the base, in canvas units.</summary>
    public float Radius = 90f;

    /// <summary>Pulls shorter than this fraction of the radius count as none.</summary>
    public float DeadZone = 0.08f;

    /// <summary>The base jumps to where the pointer goes down; when off it stays at its place.</summary>
    public bool FollowPointer = true;

    /// <summary>Shown only while a pointer holds it; keys steer without showing it.</summary>
    public bool HideWhenIdle;

    public string HorizontalAxis = "Horizontal";

    public string VerticalAxis = "Vertical";

    private Vector2 _rest;
    private bool _restTaken;
    private bool _dragging;
    private bool _justPressed;
    private Vector2 _value;

    /// <summary>The stick's direction, each axis −1 to 1 (length at most 1).</summary>
    public Vector2 Value => _value;

    public float Horizontal => _value.X;

    public float Vertical => _value.Y;

    /// <summary>A pointer is holding the knob.</summary>
    public bool IsPulled => _dragging;

    protected internal override void OnStart()
    {
        TakeRest();
        ShowParts(!HideWhenIdle);
    }

    private void TakeRest()
    {
        if (_restTaken || Base == null) return;
        _rest = Base.AnchoredPosition;
        _restTaken = true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Enabled) return;
        TakeRest();
        _dragging = true;
        _justPressed = true;
        var self = RectTransform.Of(Object);
        if (FollowPointer && Base != null)
        {
            var local = self.ScreenToLocal(e.Position);
            Base.AnchorMin = Base.AnchorMax = new Vector2(0.5f, 0.5f);
            Base.AnchoredPosition = local - self.LocalRect.Center;
            // The base is under the pointer now; the knob starts in its middle.
            if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
            SetAxes(Vector2.Zero);
        }
        else
        {
            Follow(e.Position);
        }
        ShowParts(true);
    }

    protected internal override void OnFrame()
    {
        var input = Runtime.Input;
        if (_dragging)
        {
            if (!input.PointerHeld || input.PointerUp)
            {
                Release();
            }
            else
            {
                // The base moved under the pointer this frame; the layout sees it from the next.
                if (!_justPressed) Follow(input.PointerPosition);
                _justPressed = false;
                return;
            }
        }

        // Keys and the gamepad stick move the knob too; their axes reach the game through the input state itself.
        var keys = new Vector2(input.DeviceAxis(HorizontalAxis), input.DeviceAxis(VerticalAxis));
        if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
        _value = keys;
        if (Knob != null) Knob.AnchoredPosition = keys * Radius;
    }

    private void Follow(Vector2 screen)
    {
        if (Base == null)
        {
            SetAxes(Vector2.Zero);
            return;
        }
        // In the base's own units, where the knob lives.
        var offset = Base.ScreenToLocal(screen) - Base.LocalRect.Center;
        float r = MathF.Max(1f, Radius);
        if (offset.Length() > r) offset = Vector2.Normalize(offset) * r;
        if (Knob != null) Knob.AnchoredPosition = offset;
        var v = offset / r;
        if (v.Length() < DeadZone) v = Vector2.Zero;
        SetAxes(v);
    }

    private void Release()
    {
        _dragging = false;
        SetAxes(Vector2.Zero);
        if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
        if (Base != null && FollowPointer) Base.AnchoredPosition = _rest;
        if (HideWhenIdle) ShowParts(false);
    }

    private void SetAxes(Vector2 v)
    {
        _value = v;
        Runtime.Input.SetControlAxis(HorizontalAxis, v.X);
        Runtime.Input.SetControlAxis(VerticalAxis, v.Y);
    }

    private void ShowParts(bool show)
    {
        if (Base != null && Base.Object.IsActiveSelf != show) Base.Object.SetActive(show);
    }

    protected internal override void OnDisabled()
    {
        if (_dragging) Release();
    }
}
