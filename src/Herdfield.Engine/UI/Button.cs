using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.UI;

/// <summary>
/// A pressable widget: raises <see cref="Clicked"/> when the pointer goes down and up on it. Its
/// graphic (on the same object) darkens while pressed and greys out while not interactable.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;

    public Color HoverTint = new(1.06f, 1.06f, 1.06f);

    public Color PressedTint = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    public event Action? Clicked;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateTint();
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Presses the button from code, as a click would.</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled) Clicked?.Invoke();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_interactable || !Enabled) return;
        Clicked?.Invoke();
    }

    public void OnPointerDown(PointerEvent e)
    {
        _pressed = true;
        UpdateTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        UpdateTint();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        UpdateTint();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        UpdateTint();
    }

    protected internal override void OnDisabled()
    {
        _pressed = _hovered = false;
        UpdateTint();
    }

    protected internal override void OnCopied(CopyMap map)
    {
        // Listeners belong to the original.
        Clicked = null;
        _pressed = _hovered = false;
    }

    private void UpdateTint()
    {
        var g = Object.GetComponent<Graphic>();
        if (g == null) return;
        g.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : _hovered ? HoverTint : Color.White;
    }
}
