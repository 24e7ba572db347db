namespace VexoFramework.Events;

/// <summary>A component that subscribes when enabled and unsubscribes when disabled.</summary>
public interface EventListener
{
    void RegisterEvent();

    void UnRegisterEvent();
}
