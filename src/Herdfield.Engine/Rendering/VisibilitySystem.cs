using System.Numerics;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Rendering;

/// <summary>Decides which renderers the main camera sees and tells their components when that changes.</summary>
public sealed class VisibilitySystem : IFrameSystem
{
    private RenderWorld? _world;

    internal VisibilitySystem(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    FrameStage IFrameSystem.Stage => FrameStage.AfterLateCalls;

    void IFrameSystem.RunStage() => Update();

    internal void Update()
    {
        var world = _world ??= RenderWorld.Of(Runtime);
        int before = world.StartSeen();
        Find(world);
        world.EndSeen(before);
    }

    private void Find(RenderWorld world)
    {
        var renderers = world.RendererList;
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
        if (FrustumLanes.Supported) Pass(world, new FrustumLanes(frustum), eye);
        else Pass(world, frustum, eye);
    }

    private int _shapeEdits = -1;

    private void Pass<TTest>(RenderWorld world, in TTest test, Vector3 eye) where TTest : struct, IBoxTest
    {
        // Index loop with a fresh count: a handler may switch renderers on or off while we go, and
        // the slot arrays are taken again after every call out, since switching on may grow them.
        var renderers = world.RendererList;
        // Boxes of things that moved first, in a loop of their own: small enough to keep its values
        // in registers, where one loop doing both spilled them on every renderer. The test below
        // still compares versions, so a box a handler moves in between is read again there.
        world.ReadMoved();
        var stale = world.Stale;
        var shown = world.Shown;
        var boxes = world.Boxes;
        var reach = world.ReachSquared;
        var inView = world.InView;
        var owners = world.OwnerNodes;
        var versions = world.ReadVersions;
        var current = world.Transforms.Versions;
        for (int i = 0; i < renderers.Count; i++)
        {
            // Read again when marked, or when the transform changed since the box was made (a slot
            // without a store place stays marked).
            if (stale[i] || current[owners[i]] != versions[i]) world.Read(i);
            ref var b = ref boxes[i];
            // In the view, and drawn at its distance: a part a far model leaves out is not seen.
            bool seen = shown[i] && test.Intersects(b)
                && (reach[i] == float.PositiveInfinity || Vector3.DistanceSquared(b.Center, eye) <= reach[i]);
            if (seen) world.AddSeen(renderers[i]);
            if (seen == inView[i]) continue;
            inView[i] = seen;
            var r = renderers[i];
            r.IsVisible = seen;
            Notify(r, seen);
            stale = world.Stale;
            shown = world.Shown;
            boxes = world.Boxes;
            reach = world.ReachSquared;
            inView = world.InView;
            owners = world.OwnerNodes;
            versions = world.ReadVersions;
            current = world.Transforms.Versions;
        }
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
