using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;

namespace Herdfield.Engine.Tests.Physics;

[Collection(AllocationCounting.Name)]
public class CapacityTests
{
    private sealed class Counter : Component, ITriggerHandler
    {
        public int Stays;

        void ITriggerHandler.OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_world_reserved_up_front_fills_with_a_packing_crowd_without_allocating_in_its_steps()
    {
        // The first world runs every path once, so code compiled on first use is not counted as the
        // step's own; fresh worlds are the ones measured. While the runtime swaps a hot loop's code
        // for its optimized form partway through a step (on a busy machine at a different step each
        // run, and only with on-stack replacement and profile-guided tiers on), the thread's counter
        // can jump by the rest of its allocation block, under 8 KB, with nothing allocated. A step
        // that truly allocates does so in every world; that jump does not come back, so one clean
        // world of up to three is asked for.
        Fill(out _);
        var seen = new List<long>();
        PhysicsWorld world;
        List<Counter> counters;
        long allocated;
        do
        {
            (world, counters) = Fill(out allocated);
            seen.Add(allocated);
        }
        while (allocated != 0 && seen.Count < 3);
        Assert.True(world.ContactCount > Pets, $"only {world.ContactCount} contacts: the crowd never packed");
        Assert.True(counters[4].Stays > 0, "no pet ever reached the food");
        Assert.True(allocated == 0, $"bytes allocated in the steps of each fresh world: {string.Join(", ", seen)}");
    }

    private const int Pets = 400;

    private static (PhysicsWorld World, List<Counter> Counters) Fill(out long allocated)
    {
        var rt = PhysicsFixture.Empty();
        var world = rt.Physics;
        world.Reserve(Pets + 20);
        // Triggers that listen, so tracked overlaps grow with the crowd too.
        var counters = new List<Counter>();
        for (int i = 0; i < 8; i++) counters.Add(rt.Ball("food" + i, new Vector3(i - 4f, 0f, 0f), 0.5f, trigger: true).AddComponent<Counter>());
        rt.Box("fence", new Vector3(0f, 0f, 6f), new Vector3(8f, 1f, 0.2f));
        var crowd = new List<SceneObject>();
        allocated = 0;
        for (int step = 0; step < 300; step++)
        {
            // Pets join a few at a time, far apart, then are pulled into one tight heap.
            if (crowd.Count < Pets)
                for (int k = 0; k < 4; k++) crowd.Add(rt.Ball("pet" + crowd.Count, new Vector3(crowd.Count % 20 * 2f - 20f, 0f, crowd.Count / 20 * 2f - 20f), 0.3f, mass: 0.1f, layer: 9));
            foreach (var p in crowd) p.Transform.Position = Vector3.Lerp(p.Transform.Position, Vector3.Zero, 0.05f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(0.02f);
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The very first steps fill per-type caches; later ones must not grow anything.
            if (step >= 2) allocated += after - before;
        }
        return (world, counters);
    }
}
