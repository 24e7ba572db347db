namespace Herdfield.Engine.UI;

/// <summary>A component that wants the pointer click events (down and up on the same widget, no drag between) of its widget (or of its child widgets that do not take them).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
