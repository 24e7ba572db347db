namespace Herdfield.Engine.UI;

/// <summary>A component that wants the pointer down events of its widget (or of its child widgets that do not take them).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
