namespace Herdfield.Engine.Runtime;

/// <summary>The service table slot of one type: an array index in place of a dictionary look-up per call.</summary>
internal static class ServiceSlotOf<T>
{
    internal static readonly int Index = ServiceSlot.Next();
}
