namespace VexoFramework.Events;

/// <summary>A listener or a raise whose callback signature does not match the one of its event name.</summary>
public sealed class EventBusException : Exception
{
    public EventBusException()
    {
    }

    public EventBusException(string message) : base(message)
    {
    }

    public EventBusException(string message, Exception inner) : base(message, inner)
    {
    }
}
