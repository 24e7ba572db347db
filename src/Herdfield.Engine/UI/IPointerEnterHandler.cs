namespace Herdfield.Engine.UI;

/// <summary>A component that wants the pointer enter events of its widget (or of its child widgets that do not take them).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}
