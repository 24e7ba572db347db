namespace Herdfield.Engine.Objects;

/// <summary>An object's place in one key's chain of the runtime's name or tag index.</summary>
internal struct IndexLink
{
    /// <summary>The chain the object is in; null while it is in none (a template, a removed object).</summary>
    public object? Chain;
    public SceneObject? Previous;
    public SceneObject? Next;
}
