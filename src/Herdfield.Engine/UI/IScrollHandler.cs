namespace Herdfield.Engine.UI;

/// <summary>A component that takes mouse wheel turns over its widget.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e, float notches);
}
