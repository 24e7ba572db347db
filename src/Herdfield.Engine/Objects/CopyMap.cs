using System.Collections;

namespace Herdfield.Engine.Objects;

/// <summary>The pairing of originals and copies made by one copy, for redirecting references.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an original inside the copied hierarchy, or the original itself when it lies outside.</summary>
    public T Redirect<T>(T original) where T : class =>
        _map.TryGetValue(original, out var c) ? (T)c : original;

    internal object? RedirectValue(object? value)
    {
        if (value == null) return null;
        if (_map.TryGetValue(value, out var c)) return c;
        var t = value.GetType();
        if (t.IsArray)
        {
            var src = (Array)value;
            var dst = (Array)src.Clone();
            if (ComponentType.IsSceneReference(t.GetElementType()!))
                for (int i = 0; i < dst.Length; i++) dst.SetValue(RedirectValue(src.GetValue(i)), i);
            return dst;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var dst = (IList)Activator.CreateInstance(t, src.Count)!;
            bool refs = ComponentType.IsSceneReference(t.GetGenericArguments()[0]);
            foreach (var item in src) dst.Add(refs ? RedirectValue(item) : item);
            return dst;
        }
        return value;
    }
}
