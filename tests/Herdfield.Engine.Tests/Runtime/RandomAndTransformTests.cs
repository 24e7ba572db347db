/*
 * Checks the seeded random source, the angle helpers and the transform hierarchy against values
 * worked out by hand. The random and angle tests call their subjects directly, while the hierarchy
 * tests build a small scene through a runtime and look its transforms up by path. Angles are in
 * degrees, and a yaw of 90 turns forward (+Z) to +X, which the expected positions rely on.
 * Hierarchy tests are sequences: each step moves or reparents what the step before left behind, so
 * reordering them changes the expected numbers.
 */
using System.Numerics;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Runtime;

public class RandomAndTransformTests
{
    [Fact]
    public void Integer_ranges_exclude_the_top_and_real_ranges_reach_both_ends()
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        // With a fixed seed the 2000 draws are the same on every run, so a missing 3, 4 or 5 or a
        // stray 6 cannot come and go by chance.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(3, 6));
        Assert.Equal(new[] { 3, 4, 5 }, seen.OrderBy(x => x));
        Assert.Equal(7, r.Range(7, 7)); // an empty range gives its lower end

        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Range(-2.21f, 2.21f);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // Real draws are held to within 0.01 of each end, not to the exact ends. Spread evenly
        // over a width of 4.42, about 450 of the 200,000 draws should land in each such strip.
        Assert.InRange(lo, -2.21f, -2.2f);
        Assert.InRange(hi, 2.2f, 2.21f);
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        // Two separate generators with seed 7 must agree draw by draw, so no state may be shared
        // between instances.
        var da = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(da, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(da, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(-45f, 359f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Compares the rotations rather than the angles, because different triples can name one
        // rotation: a yaw of 359 is the same turn as -1.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void A_positive_yaw_turns_forward_toward_the_right()
    {
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0))) < 1e-5f);
        Assert.Equal(90f, MathX.YawOf(Vector3.UnitX), 3);
        // The difference takes the short way round: from 10 to 280 is +270, which becomes -90.
        Assert.Equal(-90f, MathX.DeltaAngle(10f, 280f), 3);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_place_when_moved()
    {
        var rt = TestWorld.With(r =>
        {
            var p = r.CreateObject("parent");
            p.Transform.Position = new Vector3(10, 0, 0);
            p.Transform.Rotation = MathX.Euler(0, 90, 0);
            p.Transform.LocalScale = new Vector3(2, 2, 2);
            var c = r.CreateObject("child", p.Transform);
            // Scale, then rotation, then position: (0,0,1) doubles to (0,0,2), the yaw turns it to
            // (2,0,0), and the parent's place makes it (12,0,0).
            c.Transform.LocalPosition = new Vector3(0, 0, 1);
        });
        var parent = rt.Find("parent")!.Transform;
        var child = rt.Find("parent/child")!.Transform;
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Forward) < 1e-4f);

        parent.Position += new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(12, 5, 0), child.Position) < 1e-4f);

        // Detaching without a keepWorld argument preserves the world place, so the parent's scale
        // of 2 has to move into the child's own local scale.
        child.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(12, 5, 0), child.Position) < 1e-4f);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);

        child.Position = new Vector3(0, 0, 0);
        child.SetParent(parent, keepWorld: true);
        Assert.True(Vector3.Distance(Vector3.Zero, child.Position) < 1e-4f);
        // The child now sits under the parent, so the reverse link would close a loop and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData(false, false)] // a parent that only moves takes the short way
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void World_setters_land_where_asked_under_moved_turned_and_scaled_parents(bool turned, bool scaled)
    {
        var rt = TestWorld.With(r =>
        {
            var g = r.CreateObject("grand");
            g.Transform.Position = new Vector3(1, 2, 3);
            var p = r.CreateObject("parent", g.Transform);
            p.Transform.LocalPosition = new Vector3(-4, 0, 6);
            if (turned) p.Transform.LocalRotation = MathX.Euler(0, 70, 0);
            if (scaled) p.Transform.LocalScale = new Vector3(2, 1, 0.5f);
            r.CreateObject("child", p.Transform);
            r.CreateObject("grandchild", r.Find("grand/parent/child")!.Transform);
        });
        var child = rt.Find("grand/parent/child")!.Transform;
        var grandchild = child.GetChild(0);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        // The parent stands at (1,2,3) + (-4,0,6) = (-3,2,9). In the scaled but unturned case this
        // goal is (10,-3,-7) away from it, so the setter has to store the local position
        // (5,-3,-14).
        var goal = new Vector3(7, -1, 2);
        var turn = MathX.Euler(0, 135, 0);

        child.Position = goal;
        child.Rotation = turn;
        Assert.True(Vector3.Distance(goal, child.Position) < 1e-4f);
        Assert.True(MathX.Angle(turn, child.Rotation) < 0.05f);

        // Both at once: the same place, one change, and the children follow.
        int before = child.Version;
        var other = new Vector3(-3, 4, 9);
        child.SetPositionAndRotation(other, MathX.Euler(0, 10, 0));
        Assert.Equal(before + 1, child.Version);
        Assert.True(Vector3.Distance(other, child.Position) < 1e-4f);
        Assert.True(MathX.Angle(MathX.Euler(0, 10, 0), child.Rotation) < 0.05f);
        // The grandchild was not touched, so its world position must be worked out again from the
        // child's new pose.
        Assert.True(Vector3.Distance(child.TransformPoint(new Vector3(0, 0, 1)), grandchild.Position) < 1e-4f);

        before = child.Version;
        // The local pair also counts as a single change, so code that compares Version sees one
        // step and not two.
        child.SetLocalPositionAndRotation(new Vector3(1, 0, 0), MathX.Euler(0, 90, 0));
        Assert.Equal(before + 1, child.Version);
        Assert.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), child.LocalRotation) < 0.05f);
        Assert.True(Vector3.Distance(child.TransformPoint(new Vector3(0, 0, 1)), grandchild.Position) < 1e-4f);
    }

    [Fact]
    public void A_removed_transform_keeps_working_after_its_slot_goes_to_a_new_object()
    {
        var scenes = new Herdfield.Engine.Scenes.SceneRegistry();
        scenes.Register("first", r =>
        {
            var p = r.CreateObject("parent");
            p.Transform.Position = new Vector3(1, 0, 0);
            p.Transform.Rotation = MathX.Euler(0, 90, 0);
            var c = r.CreateObject("child", p.Transform);
            c.Transform.LocalPosition = new Vector3(0, 0, 2);
            r.CreateObject("stays");
        });
        scenes.Register("second", r =>
        {
            for (int i = 0; i < 10; i++) r.CreateObject("new" + i).Transform.Position = new Vector3(100 + i, 0, 0);
        });
        var rt = new GameRuntime(scenes, 1, new Log(_ => { }));
        rt.LoadScene("first");
        var parent = rt.Find("parent")!.Transform;
        var child = rt.Find("parent/child")!.Transform;
        var stays = rt.Find("stays")!.Transform;

        // Removing the parent takes its child along, yet both transforms stay readable: (0,0,2)
        // turned by 90 is (2,0,0), plus (1,0,0) gives (3,0,0).
        rt.Remove(parent.Object);
        Assert.False(child.Object.Exists);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Position) < 1e-4f);
        // Moved after removal, the removed child still follows its removed parent.
        parent.Position = new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), child.Position) < 1e-4f);
        // A live object put under the removed parent follows it too.
        stays.SetParent(parent, keepWorld: false);
        stays.LocalPosition = new Vector3(0, 0, 1);
        Assert.True(Vector3.Distance(new Vector3(1, 5, 0), stays.Position) < 1e-4f);
        stays.SetParent(null);
        // And a removed one put under a live object follows that one.
        var removedChild = child.Object;
        child.SetParent(stays, keepWorld: false);
        // Reads the position before the new parent moves, so the next check shows that a place
        // already worked out once is brought up to date by a later move.
        _ = child.Position;
        stays.SetPositionAndRotation(new Vector3(0, 0, 7), Quaternion.Identity);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 9), child.Position) < 1e-4f);
        // Goes back under the removed parent with its local (0,0,2) intact, giving (2,5,0) again.
        // The check after it shows that a spell under a live object did not bring the removed one
        // back.
        child.SetParent(parent, keepWorld: false);
        Assert.False(removedChild.Exists);

        // The next scene reuses the slots: both sides keep their own values.
        rt.LoadScene("second");
        for (int i = 0; i < 10; i++) Assert.Equal(new Vector3(100 + i, 0, 0), rt.Find("new" + i)!.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), child.Position) < 1e-4f);
        // Writes to a removed transform after the load: the child swings from (2,5,0) to (0,5,2),
        // and the second pass over the new objects shows that none of them moved with it.
        parent.Rotation = Quaternion.Identity;
        Assert.True(Vector3.Distance(new Vector3(0, 5, 2), child.Position) < 1e-4f);
        for (int i = 0; i < 10; i++) Assert.Equal(new Vector3(100 + i, 0, 0), rt.Find("new" + i)!.Transform.Position);
    }
}
