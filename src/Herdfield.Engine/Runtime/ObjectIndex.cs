using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

/// <summary>
/// The scene's objects by name or by tag. Each key's objects form a chain threaded through the
/// objects themselves, so renaming or retagging moves an object between keys without allocating,
/// however many objects a key gathers over a match; only a key never seen before takes room.
/// Within a key, objects keep the order in which they joined it.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, Chain> _chains = new(StringComparer.Ordinal);
    private readonly bool _byTag;

    public ObjectIndex(bool byTag) => _byTag = byTag;

    /// <summary>The first object under the key, then <see cref="Next"/> until null.</summary>
    public SceneObject? First(string key) => _chains.TryGetValue(key, out var chain) ? chain.First : null;

    public SceneObject? Next(SceneObject o) => Link(o).Next;

    /// <summary>Makes the key's chain ahead, so the first object to join it mid-play allocates nothing.</summary>
    public void Open(string key)
    {
        if (!_chains.ContainsKey(key)) _chains[key] = new Chain();
    }

    /// <summary>Puts the object at the end of the key's chain, out of the one it was in.</summary>
    public void Add(string key, SceneObject o)
    {
        Remove(o);
        if (!_chains.TryGetValue(key, out var chain)) _chains[key] = chain = new Chain();
        ref var link = ref Link(o);
        link.Chain = chain;
        link.Previous = chain.Last;
        link.Next = null;
        if (chain.Last != null) Link(chain.Last).Next = o;
        else chain.First = o;
        chain.Last = o;
    }

    /// <summary>Moves an indexed object to the end of the key's chain; one in no chain stays out.</summary>
    public void Move(string key, SceneObject o)
    {
        if (Link(o).Chain != null) Add(key, o);
    }

    /// <summary>Takes the object out of its key's chain; nothing happens when it is in none.</summary>
    public void Remove(SceneObject o)
    {
        ref var link = ref Link(o);
        if (link.Chain is not Chain chain) return;
        if (link.Previous != null) Link(link.Previous).Next = link.Next;
        else chain.First = link.Next;
        if (link.Next != null) Link(link.Next).Previous = link.Previous;
        else chain.Last = link.Previous;
        link = default;
    }

    private ref IndexLink Link(SceneObject o)
    {
        if (_byTag) return ref o.TagLink;
        return ref o.NameLink;
    }

    private sealed class Chain
    {
        public SceneObject? First;
        public SceneObject? Last;
    }
}
