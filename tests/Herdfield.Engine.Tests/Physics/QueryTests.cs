/*
 * Checks the ray and sphere queries of the physics against shapes whose distances can be worked
 * out by hand. Each test builds its own empty world, places a few objects through PhysicsFixture
 * and queries at once, without running a step. Expected distances follow from an object's place
 * and half its size along the ray. Layer masks, trigger filtering, turned and flat boxes, and rays
 * starting inside a collider each have a case.
 */
using System.Numerics;
using Herdfield.Engine.Physics;

namespace Herdfield.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_stops_at_the_first_collider_within_its_reach_and_mask()
    {
        var rt = PhysicsFixture.Empty();
        var near = rt.Ball("near", new Vector3(0f, 0f, 5f), 0.5f, layer: 3);
        var far = rt.Box("far", new Vector3(0f, 0f, 10f), Vector3.One, layer: 4);
        var origin = Vector3.Zero;
        var fwd = new Vector3(0f, 0f, 2f); // need not be unit length

        Assert.True(rt.Physics.Raycast(origin, fwd, 100f, out var hit));
        Assert.Same(near, hit.Object);
        Assert.Same(near.GetComponent<SphereCollider>(), hit.Collider);
        // The ball's near side lies at 5 - 0.5 = 4.5. The direction has length 2, so a distance
        // counted in direction lengths would read 2.25 instead.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point, new Vector3Tolerance(1e-4f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Tolerance(1e-4f));

        Assert.False(rt.Physics.Raycast(origin, fwd, 4.4f, out _));
        // Only bit 4 is set, so the ball on layer 3 is passed over and the box answers with its
        // near face at 10 - 0.5 = 9.5.
        Assert.True(rt.Physics.Raycast(origin, fwd, 100f, out hit, layerMask: 1 << 4));
        Assert.Same(far, hit.Object);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.False(rt.Physics.Raycast(origin, fwd, 100f, out _, layerMask: 1 << 5));
        Assert.False(rt.Physics.Raycast(origin, -fwd, 100f, out _));
    }

    [Fact]
    public void Triggers_are_hit_unless_left_out()
    {
        var rt = PhysicsFixture.Empty();
        var food = rt.Ball("food", new Vector3(2f, 0f, 0f), 0.5f, trigger: true);
        var fence = rt.Box("fence", new Vector3(4f, 0f, 0f), Vector3.One);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out var hit));
        Assert.Same(food, hit.Object);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out hit, includeTriggers: false));
        Assert.Same(fence, hit.Object);
    }

    [Fact]
    public void A_probe_from_inside_its_own_body_sees_past_it()
    {
        // A bot's obstacle probe starts at its own position, inside its own collider.
        var rt = PhysicsFixture.Empty();
        rt.Ball("bot", Vector3.Zero, 0.5f, mass: 1f);
        // The ray starts at the centre of the ball and leaves through its surface at 0.5; that way
        // out must not count as a hit.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.5f, out _));
        var tree = rt.CreateObject("tree");
        tree.Transform.Position = new Vector3(0f, 0f, 2f);
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.25f;
        trunk.Height = 3f;
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.5f, out var hit));
        Assert.Same(tree, hit.Object);
        Assert.Equal(1.75f, hit.Distance, 4);
    }

    [Theory]
    // origin, direction, expected distance (-1: no hit) against a unit box turned 45 degrees at (0, 0, 5)
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 4.2929f)]
    [InlineData(0.6f, 0f, 0f, 0f, 0f, 1f, 4.8929f)]
    [InlineData(0.72f, 0f, 0f, 0f, 0f, 1f, -1f)]
    [InlineData(0f, 5f, 5f, 0f, -1f, 0f, 4.5f)]
    public void Rays_meet_a_turned_box_where_it_is_drawn(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        // The turned box points an edge at the ray, half a diagonal (0.7071) from its centre: 5 -
        // 0.7071 = 4.2929. Moving 0.6 sideways adds 0.6, while 0.72 lies past the side edge and
        // misses. The ray from above meets the top at 5 - 0.5 = 4.5.
        var rt = PhysicsFixture.Empty();
        rt.Box("crate", new Vector3(0f, 0f, 5f), Vector3.One, yaw: 45f);
        bool hit = rt.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 20f, out var h);
        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, h.Distance, 3);
    }

    [Fact]
    public void A_flat_button_is_picked_by_a_ray_from_the_camera()
    {
        var rt = PhysicsFixture.Empty();
        // With a depth of zero the front and back faces coincide at z = 0, ten units from the
        // ray's start.
        var button = rt.Box("b_play", new Vector3(0f, 3.86f, 0f), new Vector3(2f, 1f, 0f));
        Assert.True(rt.Physics.Raycast(new Vector3(0.5f, 3.9f, -10f), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(button, hit.Object);
        Assert.Equal(10f, hit.Distance, 4);
    }

    [Fact]
    public void Objects_made_since_the_last_step_are_found_at_once()
    {
        var rt = PhysicsFixture.Empty();
        var rock = rt.Ball("rock", new Vector3(0f, 0f, 3f), 0.5f);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        rock.Transform.Position = new Vector3(0f, 0f, 30f);
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        rock.SetActive(false);
        // The reach is 100 here, enough for the ball at 30, so only its being inactive explains
        // the miss.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));
    }

    [Fact]
    public void Overlap_sphere_lists_what_it_touches_on_the_masked_layers()
    {
        var rt = PhysicsFixture.Empty();
        var a = rt.Ball("a", new Vector3(1f, 0f, 0f), 0.5f, layer: 1);
        var b = rt.Box("b", new Vector3(0f, 0f, 1.2f), Vector3.One, layer: 2);
        rt.Ball("c", new Vector3(3f, 0f, 0f), 0.5f, layer: 1);
        // The null entry shows that a query empties the list first: after the second call index 0
        // has to be b.
        var results = new List<Collider> { null! };
        // The nearest point of a is 1 - 0.5 = 0.5 away and that of b 1.2 - 0.5 = 0.7, both within
        // the radius of 1; c stays 2.5 away.
        Assert.Equal(2, rt.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Contains(a.GetComponent<Collider>()!, results);
        Assert.Contains(b.GetComponent<Collider>()!, results);
        Assert.Equal(1, rt.Physics.OverlapSphere(Vector3.Zero, 1f, results, layerMask: 1 << 2));
        Assert.Same(b, results[0].Object);
    }
}
