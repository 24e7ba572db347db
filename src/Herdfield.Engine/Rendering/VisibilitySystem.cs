using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>Decides which renderers the main camera sees and tells their components when that changes.</summary>
public sealed class VisibilitySystem
{
    private RenderWorld? _world;

    internal VisibilitySystem(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    internal void Update()
    {
        _world ??= RenderWorld.Of(Runtime);
        var renderers = _world.Renderers;
        var seenList = _world.Seen;
        seenList.Clear();
        if (renderers.Count == 0) return;
        var camera = Camera.Main(_world);
        var frustum = camera != null ? camera.Frustum : default;
        var eye = camera != null ? camera.Transform.Position : default;
        // Index loop with a fresh count: a handler may switch renderers off while we go.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool seen = camera != null && r.Visible && Sees(frustum, eye, r);
            if (seen) seenList.Add(r);
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            Notify(r, seen);
        }
    }

    // In the view, and drawn at its distance: a part a far model leaves out is not seen.
    private static bool Sees(in Frustum frustum, Vector3 eye, Renderer r)
    {
        var b = r.WorldBounds;
        if (!frustum.Intersects(b)) return false;
        return r is not MeshRenderer mr || mr.DrawnAt(Vector3.DistanceSquared(b.Center, eye));
    }

    internal void Notify(Renderer renderer, bool visible)
    {
        var comps = renderer.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Type.HasVisibility || !c.Created) continue;
            if (visible) Runtime.Safe(c, static x => x.OnBecameVisible());
            else Runtime.Safe(c, static x => x.OnBecameHidden());
        }
    }
}
