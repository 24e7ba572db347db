namespace Herdfield.Engine.Runtime;

/// <summary>Each service type's place in the runtime's service tables, handed out once per type.</summary>
internal static class ServiceSlot
{
    private static int _count;

    internal static int Count => Volatile.Read(ref _count);

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}
