using Herdfield.Engine.Hosting;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// The drawable things of one runtime, kept in lists as they are switched on and off so that the
/// window and the visibility pass never search the scene.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private int _turns;

    private RenderWorld(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    /// <summary>Every live renderer (mesh, sprite, text, particles, line), in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>
    /// The renderers the last visibility pass found in view, in list order: the window draws from
    /// these rather than walking every renderer. One switched off since is still listed but no
    /// longer marked visible.
    /// </summary>
    internal List<Renderer> Seen { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<DirectionalLight> Lights { get; } = new();

    public List<Sky> Skies { get; } = new();

    public List<BlobShadow> Shadows { get; } = new();

    public static RenderWorld Of(GameRuntime runtime)
    {
        if (runtime.Services.TryGetValue(typeof(RenderWorld), out var o)) return (RenderWorld)o;
        var w = new RenderWorld(runtime);
        runtime.Services[typeof(RenderWorld)] = w;
        return w;
    }

    /// <summary>The light of the scene: the first live directional light, if any.</summary>
    public DirectionalLight? Light => Lights.Count > 0 ? Lights[0] : null;

    public Sky? Sky => Skies.Count > 0 ? Skies[^1] : null;

    /// <summary>0 and 1 in turn, so that work done every other frame spreads over both.</summary>
    internal int NextTurn() => _turns++ & 1;

    /// <summary>Takes room up front for this many live renderers, so a field that fills up grows no list mid-play.</summary>
    public void Reserve(int renderers) => _renderers.EnsureCapacity(renderers);

    internal void Add(Renderer r)
    {
        if (r.WorldSlot >= 0 && r.WorldSlot < _renderers.Count && ReferenceEquals(_renderers[r.WorldSlot], r)) return;
        r.WorldSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int slot = r.WorldSlot;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], r)) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[slot] = moved;
        moved.WorldSlot = slot;
        _renderers.RemoveAt(last);
        r.WorldSlot = -1;
    }
}
