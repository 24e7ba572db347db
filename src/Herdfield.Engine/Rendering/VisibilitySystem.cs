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
        var world = _world ??= RenderWorld.Of(Runtime);
        var renderers = world.Renderers;
        var seenList = world.Seen;
        seenList.Clear();
        if (renderers.Count == 0) return;
        int edits = RenderWorld.ShapeEdits;
        if (edits != _shapeEdits)
        {
            _shapeEdits = edits;
            world.MarkAllReshaped();
        }
        var camera = Camera.Main(world);
        if (camera == null)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                if (!world.InView[i]) continue;
                world.InView[i] = false;
                var r = renderers[i];
                r.IsVisible = false;
                Notify(r, false);
            }
            return;
        }
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        // Index loop with a fresh count and fresh arrays: a handler may switch renderers on or off while we go.
        for (int i = 0; i < renderers.Count; i++)
        {
            if (world.Stale[i]) world.Read(i);
            bool seen = world.Shown[i] && Sees(frustum, eye, world.Boxes[i], world.ReachSquared[i]);
            if (seen) seenList.Add(renderers[i]);
            if (seen == world.InView[i]) continue;
            world.InView[i] = seen;
            var r = renderers[i];
            r.IsVisible = seen;
            Notify(r, seen);
        }
    }

    private int _shapeEdits = -1;

    // In the view, and drawn at its distance: a part a far model leaves out is not seen.
    private static bool Sees(in Frustum frustum, Vector3 eye, in Bounds b, float reachSquared)
    {
        if (!frustum.Intersects(b)) return false;
        return reachSquared == float.PositiveInfinity || Vector3.DistanceSquared(b.Center, eye) <= reachSquared;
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
