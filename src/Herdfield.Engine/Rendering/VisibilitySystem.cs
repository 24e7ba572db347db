using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
        if (FrustumLanes.Supported)
        {
            _blocks.Set(frustum);
            Pass(world, new FrustumLanes(frustum), _blocks, eye);
        }
        else
        {
            Pass(world, frustum, null, eye);
        }
    }

    private int _shapeEdits = -1;
    private readonly FrustumBlocks _blocks = new();

    private void Pass<TTest>(RenderWorld world, in TTest test, FrustumBlocks? blocks, Vector3 eye) where TTest : struct, IBoxTest
    {
        // Index loop with a fresh count: a handler may switch renderers on or off while we go.
        var renderers = world.RendererList;
        // Boxes of things that moved first, in a loop of their own: small enough to keep its values
        // in registers, where one loop doing both spilled them on every renderer.
        world.ReadMoved();
        // Until a handler runs nothing can have moved since, so the versions need no second look;
        // after one, a box it moved is read again before its test.
        bool calledOut = false;
        int i = 0;
        while (i < renderers.Count)
        {
            // Whole blocks of eight at once; the slots after a handler ran, one by one.
            if (blocks != null && (i & 7) == 0 && i + 8 <= renderers.Count)
            {
                i = Block(world, blocks, i, eye, ref calledOut);
                continue;
            }
            if (One(world, test, i, eye, calledOut)) calledOut = true;
            i++;
        }
    }

    /// <summary>One slot's test, and its calls when that changes; true when a handler ran.</summary>
    private bool One<TTest>(RenderWorld world, in TTest test, int i, Vector3 eye, bool calledOut) where TTest : struct, IBoxTest
    {
        if (world.Stale[i] || (calledOut && world.Moved(i))) world.Read(i);
        var b = world.Box(i);
        float r2 = world.ReachSquared[i];
        // In the view, and drawn at its distance: a part a far model leaves out is not seen.
        bool seen = world.Shown[i] && test.Intersects(b)
            && (r2 == float.PositiveInfinity || Vector3.DistanceSquared(b.Center, eye) <= r2);
        var r = world.RendererList[i];
        if (seen) world.AddSeen(r);
        if (seen == world.InView[i]) return false;
        world.InView[i] = seen;
        r.IsVisible = seen;
        return Notify(world, i, r, seen);
    }

    /// <summary>
    /// Eight slots from <paramref name="i"/> (a whole block) at once; returns the slot to go on
    /// from: the next block, or the slot after the first that called out, since its handler may
    /// have changed the rest of the block.
    /// </summary>
    private int Block(RenderWorld world, FrustumBlocks blocks, int i, Vector3 eye, ref bool calledOut)
    {
        // Reading a box calls no one, so the block's boxes can all be brought up to date first.
        ref byte stale = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetArrayDataReference(world.Stale));
        if (calledOut)
        {
            for (int j = i; j < i + 8; j++) if (Unsafe.Add(ref stale, j) != 0 || world.Moved(j)) world.Read(j);
        }
        else if (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref stale, i)) != 0)
        {
            for (int j = i; j < i + 8; j++) if (Unsafe.Add(ref stale, j) != 0) world.Read(j);
        }
        int seen = blocks.Test(world.BoxLanes, i >> 3) & Bits(world.Shown, i);
        // Reach is mostly without limit; a part a far model leaves out is judged by its distance.
        var reach = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(world.ReachSquared), (nuint)i);
        int limited = seen & ~(int)Vector256.Equals(reach, Vector256.Create(float.PositiveInfinity)).ExtractMostSignificantBits();
        while (limited != 0)
        {
            int j = BitOperations.TrailingZeroCount(limited);
            limited &= limited - 1;
            if (!(Vector3.DistanceSquared(world.Box(i + j).Center, eye) <= world.ReachSquared[i + j])) seen &= ~(1 << j);
        }
        var renderers = world.RendererList;
        if (seen == Bits(world.InView, i))
        {
            // Nothing comes or goes: a crowd in the middle of the view goes to the seen list in one copy.
            if (seen == 0xFF) world.AddSeen(CollectionsMarshal.AsSpan(renderers).Slice(i, 8));
            else for (int left = seen; left != 0; left &= left - 1) world.AddSeen(renderers[i + BitOperations.TrailingZeroCount(left)]);
            return i + 8;
        }
        ref bool inView = ref MemoryMarshal.GetArrayDataReference(world.InView);
        for (int j = 0; j < 8; j++)
        {
            int s = i + j;
            bool on = (seen & (1 << j)) != 0;
            if (on) world.AddSeen(renderers[s]);
            if (on == Unsafe.Add(ref inView, s)) continue;
            Unsafe.Add(ref inView, s) = on;
            var r = renderers[s];
            r.IsVisible = on;
            // Only a handler can change what the rest of the block holds; a crowd's pets have none.
            if (!Notify(world, s, r, on)) continue;
            calledOut = true;
            return s + 1;
        }
        return i + 8;
    }

    // One bit per slot from i on, set where the flag is.
    private static int Bits(bool[] flags, int i)
    {
        ulong v = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<bool, byte>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(flags), i)));
        return (int)Vector128.GreaterThan(Vector128.CreateScalar(v).AsByte(), Vector128<byte>.Zero).ExtractMostSignificantBits();
    }

    /// <summary>
    /// The same for a slot of the pass, skipping an object already found to have no hooks while no
    /// component has come or gone: a big crowd at the view's edge comes and goes every frame, and a
    /// look through a pet's components waits on memory for each one.
    /// </summary>
    private bool Notify(RenderWorld world, int slot, Renderer renderer, bool visible)
    {
        if (world.Quiet(slot)) return false;
        if (Notify(renderer, visible)) return true;
        // Hooks not yet started are called once they are: only an object without any is quiet.
        if (!HasHooks(renderer)) world.MarkQuiet(slot);
        return false;
    }

    private static bool HasHooks(Renderer renderer)
    {
        var comps = renderer.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].Type.HasVisibility) return true;
        }
        return false;
    }

    /// <summary>Calls the object's visibility hooks; true when it had any to call.</summary>
    internal bool Notify(Renderer renderer, bool visible)
    {
        var comps = renderer.Object.Components;
        bool called = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Type.HasVisibility || !c.Created) continue;
            called = true;
            if (visible) Runtime.Safe(c, static x => x.OnBecameVisible());
            else Runtime.Safe(c, static x => x.OnBecameHidden());
        }
        return called;
    }
}
