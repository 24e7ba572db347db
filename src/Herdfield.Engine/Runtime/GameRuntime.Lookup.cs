using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

// Finding objects by name, path and tag over the loaded scene and the long-lived objects, and components by type.
public sealed partial class GameRuntime
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    private static void Index(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>();
        list.Add(o);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(o);
    }

    internal void Renamed(SceneObject o, string old)
    {
        if (o.IsTemplate) return;
        Unindex(_byName, old, o);
        Index(_byName, o.Name, o);
    }

    internal void Retagged(SceneObject o, string old)
    {
        if (o.IsTemplate) return;
        Unindex(_byTag, old, o);
        Index(_byTag, o.Tag, o);
    }

    /// <summary>
    /// The first switched-on object with the name; a name with '/' is a path of child names from
    /// such an object (children may be switched off).
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return FirstActive(_byName, nameOrPath);
        var path = nameOrPath.TrimStart('/');
        slash = path.IndexOf('/');
        if (slash < 0) return FirstActive(_byName, path);
        var rootName = path[..slash];
        var rest = path[(slash + 1)..];
        if (!_byName.TryGetValue(rootName, out var list)) return null;
        foreach (var o in list)
        {
            if (!o.IsActiveInHierarchy) continue;
            var t = o.Transform.Find(rest);
            if (t != null) return t.Object;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but switched-off objects count too.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list) if (o.Exists) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FirstActive(_byTag, tag);

    /// <summary>Every switched-on object with the tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return Array.Empty<SceneObject>();
        int n = 0;
        foreach (var o in list) if (o.IsActiveInHierarchy) n++;
        var result = new SceneObject[n];
        n = 0;
        foreach (var o in list) if (o.IsActiveInHierarchy) result[n++] = o;
        return result;
    }

    /// <summary>Takes room up front for this many switched-on or off objects with the tag (a crowd's pets retagged as they grow up).</summary>
    public void ReserveTag(string tag, int count)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>(count);
        else list.EnsureCapacity(count);
    }

    /// <summary>Counts the switched-on objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.IsActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Every enabled component of the type on switched-on objects.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var o in _objects)
        {
            if (!o.IsActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && c.Enabled) result.Add(t);
        }
        return result;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && c.Enabled) return t;
        }
        return null;
    }

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].IsActiveInHierarchy) return list[i];
        return null;
    }
}
