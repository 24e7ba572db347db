using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

// Finding objects by name, path and tag over the loaded scene and the long-lived objects, and components by type.
public sealed partial class GameRuntime
{
    private readonly ObjectIndex _byName = new(byTag: false);
    private readonly ObjectIndex _byTag = new(byTag: true);

    internal void Renamed(SceneObject o) => _byName.Move(o.Name, o);

    internal void Retagged(SceneObject o) => _byTag.Move(o.Tag, o);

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
        for (var o = _byName.First(rootName); o != null; o = _byName.Next(o))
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
        for (var o = _byName.First(name); o != null; o = _byName.Next(o)) if (o.Exists) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FirstActive(_byTag, tag);

    /// <summary>Every switched-on object with the tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        int n = CountWithTag(tag);
        if (n == 0) return Array.Empty<SceneObject>();
        var result = new SceneObject[n];
        n = 0;
        for (var o = _byTag.First(tag); o != null; o = _byTag.Next(o)) if (o.IsActiveInHierarchy) result[n++] = o;
        return result;
    }

    /// <summary>Makes room ahead for a tag that objects only take mid-play (a crowd's pets as they grow up).</summary>
    public void ReserveTag(string tag) => _byTag.Open(tag);

    /// <summary>Counts the switched-on objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        for (var o = _byTag.First(tag); o != null; o = _byTag.Next(o)) if (o.IsActiveInHierarchy) n++;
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

    private static SceneObject? FirstActive(ObjectIndex index, string key)
    {
        for (var o = index.First(key); o != null; o = index.Next(o)) if (o.IsActiveInHierarchy) return o;
        return null;
    }
}
