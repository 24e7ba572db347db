namespace Herdfield.Engine.UI;

/// <summary>A component that wants the pointer up events of its widget (or of its child widgets that do not take them).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
