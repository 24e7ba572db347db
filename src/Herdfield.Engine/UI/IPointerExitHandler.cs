namespace Herdfield.Engine.UI;

/// <summary>A component that wants the pointer exit events of its widget (or of its child widgets that do not take them).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
