namespace Herdfield.Engine.UI;

/// <summary>A component that follows the pointer once it has moved a few pixels while held (scrolling, the joystick).</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
