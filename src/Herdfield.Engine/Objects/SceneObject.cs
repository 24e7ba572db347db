using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Objects;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, a transform and components. Templates are
/// objects kept outside any scene, only ever copied.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private string _name;
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(GameRuntime runtime, string name, bool template)
    {
        Runtime = runtime;
        _name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        Exists = true;
    }

    public GameRuntime Runtime { get; }

    public Transform Transform { get; }

    /// <summary>Kept outside any scene: gets no calls, is found by no look-up, only copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>Survives scene loads (service objects).</summary>
    public bool LongLived { get; internal set; }

    /// <summary>The scene the object was made in; long-lived objects keep the name of theirs.</summary>
    public string SceneName { get; internal set; } = "";

    /// <summary>True until the end of the frame in which the object was removed.</summary>
    public bool Exists { get; internal set; }

    /// <summary>Asked to be removed this frame; still exists until the frame ends.</summary>
    public bool RemovalPending { get; internal set; }

    internal bool ActiveInHierarchyCache;

    // The object's places in the runtime's name and tag indexes.
    internal IndexLink NameLink;
    internal IndexLink TagLink;

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            _name = value ?? "";
            Runtime.Renamed(this);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
            Runtime.Retagged(this);
        }
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            _layer = value;
            Transform.ObjectChanged();
        }
    }

    public bool IsActiveSelf => _activeSelf;

    /// <summary>Switched on itself and every ancestor switched on; false for templates and removed objects.</summary>
    public bool IsActiveInHierarchy => ActiveInHierarchyCache;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Bumped whenever a component is added or removed; lets caches of what the components do tell staleness cheaply.</summary>
    internal int ComponentVersion { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Runtime.RefreshActive(this);
    }

    internal bool ComputeActive() =>
        Exists && !IsTemplate && _activeSelf && (Transform.Parent == null || Transform.Parent.Object.ActiveInHierarchyCache);

    internal void ParentChanged() => Runtime.RefreshActive(this);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        ComponentVersion++;
        Transform.ObjectChanged();
        Runtime.ComponentAdded(component);
        return component;
    }

    internal void AddCopiedComponent(Component component)
    {
        _components.Add(component);
        ComponentVersion++;
        Transform.ObjectChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !IsActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !IsActiveInHierarchy && !IsTemplate) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Sends a named message to every component of this object that has a method of that name
    /// (with no argument or one). A message nobody handles does nothing.
    /// </summary>
    public void SendMessage(string message, object? argument = null)
    {
        if (!Exists) return;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            var h = c.Type.Handler(message);
            h?.Invoke(c, argument);
        }
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string message, object? argument = null)
    {
        SendMessage(message, argument);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.BroadcastMessage(message, argument);
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ComponentVersion++;
        Transform.ObjectChanged();
    }

    public override string ToString() => Exists ? _name : _name + " (removed)";
}
