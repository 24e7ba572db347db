/*
 * Maps event names to lists of delegates and calls a list when its name is raised. The public add
 * and remove overloads funnel into Add and Remove, which compare the delegate's type with the
 * first entry of the list. A raise with up to three arguments has TrySnapshot copy the list into a
 * pooled array, tests the first entry against the raised signature, runs the entries while logging
 * what they throw, and ends with Return. EventDispatcher holds the shared instance.
 */
using System.Buffers;
using Herdfield.Engine.Runtime;

namespace VexoFramework.Events;

/// <summary>
/// Publish and subscribe by event name. Every listener of one name shares one callback signature,
/// fixed by the first listener added while the name has none; raises call them in order of
/// registration over a snapshot, so a listener may add or remove listeners while it runs.
/// </summary>
public sealed class EventManager
{
    /// <summary>
    /// Within one list every delegate added through Add has the same exact type, which is why the
    /// raises test only the first. A list stays in the map when its last listener goes.
    /// </summary>
    private readonly Dictionary<string, List<Delegate>> eventDict = new(StringComparer.Ordinal);

    /// <summary>Where errors thrown by listeners are written; the game points it at the runtime's log.</summary>
    public Log Log { get; set; } = new();

    /// <summary>The map itself; assigning is ignored.</summary>
    public Dictionary<string, List<Delegate>> EventDict
    {
        get => eventDict;
        set { }
    }

    /// <summary>
    /// Stays true after the last listener is removed, because the empty list is kept; only Clear
    /// drops the name.
    /// </summary>
    public bool IsContainsEvent(string eventCode) => eventDict.ContainsKey(eventCode);

    /// <summary>
    /// A raise already under way still finishes its snapshot. Afterwards any name can start again
    /// with a different signature.
    /// </summary>
    public void Clear() => eventDict.Clear();

    public void AddEventListener(string eventCode, Action listener) => Add(eventCode, listener);

    public void AddEventListener<T>(string eventCode, Action<T> listener) => Add(eventCode, listener);

    public void AddEventListener<T1, T2>(string eventCode, Action<T1, T2> listener) => Add(eventCode, listener);

    public void AddEventListener<T1, T2, T3>(string eventCode, Action<T1, T2, T3> listener) => Add(eventCode, listener);

    public void RemoveEventListener(string eventCode, Action listener) => Remove(eventCode, listener);

    public void RemoveEventListener<T>(string eventCode, Action<T> listener) => Remove(eventCode, listener);

    public void RemoveEventListener<T1, T2>(string eventCode, Action<T1, T2> listener) => Remove(eventCode, listener);

    public void RemoveEventListener<T1, T2, T3>(string eventCode, Action<T1, T2, T3> listener) => Remove(eventCode, listener);

    /// <summary>
    /// A name without listeners is silently ignored, whatever the signature. A listener removed
    /// during the raise is still called this time, and one added waits for the next raise.
    /// </summary>
    public void TriggerEvent(string eventCode)
    {
        if (!TrySnapshot(eventCode, out var snapshot, out int count)) return;
        try
        {
            if (snapshot[0] is not Action)
                throw new EventBusException($"triggerEvnet {eventCode} error : eventCode of parameters are not match.");
            for (int i = 0; i < count; i++)
            {
                // The catch sits inside the loop so that one failing listener does not keep the
                // later ones from running.
                try { ((Action)snapshot[i])(); }
                catch (Exception e) { Log.Error(e.ToString()); }
            }
        }
        finally
        {
            Return(snapshot, count);
        }
    }

    public void TriggerEvent<T>(string eventCode, T params01)
    {
        if (!TrySnapshot(eventCode, out var snapshot, out int count)) return;
        try
        {
            // T comes from the argument's compile-time type: raising with 1 when the listeners are
            // Action<float> throws, as no number is converted. Action<T> is contravariant, so
            // raising a string does reach Action<object> listeners, but raising an int does not.
            if (snapshot[0] is not Action<T>)
                throw new EventBusException($"triggerEvnet {eventCode} error : eventCode of parameters are not match. Needed type {snapshot[0].GetType()}, given p1 type {typeof(T)}.");
            for (int i = 0; i < count; i++)
            {
                try { ((Action<T>)snapshot[i])(params01); }
                catch (Exception e) { Log.Error(e.ToString()); }
            }
        }
        finally
        {
            // In a finally because the mismatch above throws after the array was rented.
            Return(snapshot, count);
        }
    }

    public void TriggerEvent<T1, T2>(string eventCode, T1 params01, T2 params02)
    {
        if (!TrySnapshot(eventCode, out var snapshot, out int count)) return;
        try
        {
            if (snapshot[0] is not Action<T1, T2>)
                throw new EventBusException($"triggerEvnet {eventCode} error : eventCode of parameters are not match. Needed type{snapshot[0].GetType()}, given p1 p2 type [{typeof(T1)}], [type{typeof(T2)}].");
            for (int i = 0; i < count; i++)
            {
                try { ((Action<T1, T2>)snapshot[i])(params01, params02); }
                catch (Exception e) { Log.Error(e.ToString()); }
            }
        }
        finally
        {
            Return(snapshot, count);
        }
    }

    public void TriggerEvent<T1, T2, T3>(string eventCode, T1 params01, T2 params02, T3 params03)
    {
        if (!TrySnapshot(eventCode, out var snapshot, out int count)) return;
        try
        {
            if (snapshot[0] is not Action<T1, T2, T3>)
                throw Mismatch3(eventCode, snapshot[0], typeof(T1), typeof(T2));
            for (int i = 0; i < count; i++)
            {
                try { ((Action<T1, T2, T3>)snapshot[i])(params01, params02, params03); }
                catch (Exception e) { Log.Error(e.Message); }
            }
        }
        finally
        {
            Return(snapshot, count);
        }
    }

    /// <summary>No listener takes four arguments: on a name with listeners this always fails.</summary>
    public void TriggerEvent<T1, T2, T3, T4>(string eventCode, T1 params01, T2 params02, T3 params03, T4 params04)
    {
        if (!eventDict.TryGetValue(eventCode, out var list) || list.Count == 0) return;
        throw Mismatch3(eventCode, list[0], typeof(T1), typeof(T2));
    }

    private static EventBusException Mismatch3(string eventCode, Delegate registered, Type p1, Type p2) =>
        new($"triggerEvnet {eventCode} error : eventCode of parameters are not match. Needed type{registered.GetType()}, given p1 p2 p3 type [{p1}], [type{p2}],[4].");

    /// <summary>
    /// Nothing filters duplicates, so a listener added twice is called twice and must be removed
    /// twice.
    /// </summary>
    private void Add(string eventCode, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Has to come first: it creates the list that the next line looks up, and it throws on a
        // wrong signature before the list is touched.
        CheckAnd_AddNewListener(eventCode, listener);
        eventDict[eventCode].Add(listener);
    }

    private void CheckAnd_AddNewListener(string eventCode, Delegate listener)
    {
        if (!eventDict.TryGetValue(eventCode, out var list))
        {
            list = new List<Delegate>();
            eventDict.Add(eventCode, list);
        }
        // Compares exact types, with no variance: after an Action<int>, an Action<string> is
        // refused. An empty list accepts any signature, so removing the last listener frees the
        // name for a new one.
        if (list.Count > 0 && list[0].GetType() != listener.GetType())
            throw new EventBusException($"trying to add incorrect eventCode Is {eventCode}  need Listener eventCode Is {list[0].GetType()} , given listener eventCode Is {listener.GetType()}.");
    }

    private void Remove(string eventCode, Delegate listener)
    {
        if (!CheckIsCanRemoveListener(eventCode, listener, out var list)) return;
        // The most recent occurrence goes, as taking a delegate out of a combined one does.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Delegate equality goes by method and target, so passing the same method of the same
            // object again matches. With A, B, A registered, removing A leaves A, B; a listener
            // that is not found changes nothing.
            if (list[i].Equals(listener))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// True means only that the name has a list and the types agree, not that the listener is in
    /// it. On false the list is null and must not be used.
    /// </summary>
    private bool CheckIsCanRemoveListener(string eventCode, Delegate listener, out List<Delegate> list)
    {
        if (!eventDict.TryGetValue(eventCode, out list!)) return false;
        if (list.Count > 0 && list[0].GetType() != listener.GetType())
            throw new EventBusException($"trying to remove incorrect eventCode Is {eventCode}  need Listener eventCode Is {list[0].GetType()} , given listener eventCode Is {listener.GetType()}.");
        return true;
    }

    /// <summary>
    /// On true the caller owns the array and must hand it to Return; on false there is nothing to
    /// give back.
    /// </summary>
    private bool TrySnapshot(string eventCode, out Delegate[] snapshot, out int count)
    {
        if (!eventDict.TryGetValue(eventCode, out var list) || list.Count == 0)
        {
            snapshot = [];
            count = 0;
            return false;
        }
        count = list.Count;
        // Rent may return a longer array than asked for, say 16 slots for 3 listeners, so loops
        // must stop at count and not at Length. Each raise rents its own, which lets a listener
        // raise events in turn.
        snapshot = ArrayPool<Delegate>.Shared.Rent(count);
        list.CopyTo(snapshot);
        return true;
    }

    private static void Return(Delegate[] snapshot, int count)
    {
        // Without clearing, the pooled array would keep removed listeners and their targets alive.
        // Only the first count slots were filled.
        Array.Clear(snapshot, 0, count);
        ArrayPool<Delegate>.Shared.Return(snapshot);
    }
}
