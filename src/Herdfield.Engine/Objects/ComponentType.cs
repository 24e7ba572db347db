/*
 * Turns reflection over component types into cached answers: one instance per type in a static
 * dictionary, and in it one compiled delegate per message name. Component.Attach fetches the
 * instance through Of; its constructor settles the hook flags and copy fields at once, while
 * handlers are built on first request. SceneObject.SendMessage and Component's delayed calls both
 * go through Handler, so they resolve names by the same rules. Class walks run from the most
 * derived type up to, but not including, Component, reading declared members at each level so that
 * private ones in base classes are found too.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Herdfield.Engine.Objects;

/// <summary>
/// What the runtime knows about a component type, worked out once: which hooks it overrides,
/// which methods answer which messages, and which fields a copy must redirect.
/// </summary>
internal sealed class ComponentType
{
    private static readonly ConcurrentDictionary<System.Type, ComponentType> Cache = new();
    private const BindingFlags InstanceAny = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Null results are stored as well, so a message this type does not answer is searched for only
    /// once.
    /// </summary>
    private readonly ConcurrentDictionary<string, Action<Component, object?>?> _handlers = new();

    private ComponentType(System.Type type)
    {
        Type = type;
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasLate = Overrides(type, nameof(Component.OnLateFrame));
        HasStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasVisibility = Overrides(type, nameof(Component.OnBecameVisible)) || Overrides(type, nameof(Component.OnBecameHidden));
        CopyFields = FindCopyFields(type);
    }

    public System.Type Type { get; }
    public bool HasFrame { get; }
    public bool HasLate { get; }
    public bool HasStep { get; }
    public bool HasVisibility { get; }
    public FieldInfo[] CopyFields { get; }

    public static ComponentType Of(System.Type type) => Cache.GetOrAdd(type, static t => new ComponentType(t));

    /// <summary>
    /// Matches by name alone below Component, whose own empty hooks therefore do not count. A class
    /// declaring two methods with one hook's name makes GetMethod throw.
    /// </summary>
    private static bool Overrides(System.Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, InstanceAny | BindingFlags.DeclaredOnly);
            if (m != null) return true;
        }
        return false;
    }

    /// <summary>The handler for a message name, or null when this type has none.</summary>
    public Action<Component, object?>? Handler(string message) => _handlers.GetOrAdd(message, Build, Type);

    /// <summary>
    /// The most derived class with a match ends the walk, whatever its form: Hit() in a subclass is
    /// chosen over Hit(int) in its base.
    /// </summary>
    private static Action<Component, object?>? Build(string name, System.Type type)
    {
        MethodInfo? chosen = null;
        for (var t = type; t != null && t != typeof(Component) && chosen == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                // Prefer the one-argument form; a zero-argument one answers as well.
                if (chosen == null || ps.Length == 1) chosen = m;
            }
        }
        if (chosen == null) return null;

        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var target = Expression.Convert(c, chosen.DeclaringType!);
        var ps2 = chosen.GetParameters();
        Expression call;
        if (ps2.Length == 0)
        {
            call = Expression.Call(target, chosen);
        }
        else
        {
            // The type test does no numeric conversion: an int 5 sent to a float parameter fails
            // it and arrives as 0.
            var pt = ps2[0].ParameterType;
            // A message sent without an argument gives the parameter its default value.
            Expression arg = Expression.Condition(
                Expression.TypeIs(a, pt),
                Expression.Convert(a, pt),
                Expression.Default(pt));
            call = Expression.Call(target, chosen, arg);
        }
        if (chosen.ReturnType == typeof(IEnumerator))
        {
            // A handler written as a job starts as one.
            var start = typeof(Component).GetMethod(nameof(Component.StartJob))!;
            call = Expression.Call(c, start, Expression.Convert(call, typeof(IEnumerator)));
        }
        // The void block drops whatever the method returns, so handlers of any return type fit the
        // one delegate shape.
        return Expression.Lambda<Action<Component, object?>>(Expression.Block(typeof(void), call), c, a).Compile();
    }

    /// <summary>An action that calls the named zero-argument method (or job) on the component.</summary>
    public Action DelayedCall(Component component, string methodName)
    {
        var h = Handler(methodName);
        if (h == null)
        {
            // An unknown name is reported when the delayed call fires, not when it is scheduled.
            var log = component.Runtime.Log;
            return () => log.Error($"{Type.Name} has no method '{methodName}' to call later");
        }
        // The null argument means a one-argument method can be called as well, receiving its
        // parameter's default.
        return () => h(component, null);
    }

    private static FieldInfo[] FindCopyFields(System.Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.FieldType.IsValueType && !NeedsCopy(f.FieldType)) continue;
                if (NeedsCopy(f.FieldType)) list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Component.CloneFor is a shallow copy, so without redirection these fields would still point
    /// at the original's objects, arrays and lists. The declared type decides: a Dictionary or an
    /// IList field is not listed and stays shared unless OnCopied handles it.
    /// </summary>
    private static bool NeedsCopy(System.Type t)
    {
        if (IsSceneReference(t)) return true;
        if (t.IsArray) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
        return false;
    }

    /// <summary>
    /// CopyMap also asks this of element types: a Transform[] has its elements redirected, an int[]
    /// is only cloned.
    /// </summary>
    public static bool IsSceneReference(System.Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);
}
