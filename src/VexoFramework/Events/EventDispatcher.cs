namespace VexoFramework.Events;

/// <summary>The process-wide home of the event bus, made on first use and kept for the run.</summary>
public sealed class EventDispatcher
{
    private static EventDispatcher? instacne;
    private EventManager? eventManagerInstance;
    private bool isInitEventManager;

    private EventDispatcher()
    {
    }

    public static EventDispatcher GetInstance() => instacne ??= new EventDispatcher();

    /// <summary>The bus, made on the first read.</summary>
    public EventManager GetEventManagerInstance
    {
        get
        {
            if (!isInitEventManager || eventManagerInstance == null)
            {
                eventManagerInstance = new EventManager();
                isInitEventManager = true;
            }
            return eventManagerInstance;
        }
        // Assigning is accepted and ignored: the bus is never swapped.
        set { }
    }

    /// <summary>Shorthand for the bus of the one dispatcher.</summary>
    public static EventManager Bus => GetInstance().GetEventManagerInstance;
}
