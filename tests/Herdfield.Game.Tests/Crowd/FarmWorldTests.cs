/*
 * Checks the farm's scenery, generators, effects and layout in small worlds loaded through
 * WorldKit, without a full match. The early tests build just the objects they need and step the
 * clock past a known timer; the last two call FarmWorld.Build and measure the real farm. Scenery
 * removal and generation belong together: pieces far from the player disappear, which is why wild
 * growth is expected near the player while planted trees keep their number.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class FarmWorldTests
{
    [Fact]
    public void Far_scenery_goes_on_its_5_second_check_and_stays_once_the_player_is_gone()
    {
        SceneObject? near = null, far = null, orphan = null;
        var rt = WorldKit.Load(r =>
        {
            r.CreateObject("Hero");
            near = r.CreateObject("tree");
            // The two trees stand at 39 and 41 from the player at the origin, one on each side of
            // the removal distance, and on different axes so that X and Z both count.
            near.Transform.Position = new Vector3(39f, 0f, 0f);
            near.AddComponent<DestroyFar>();
            far = r.CreateObject("tree");
            far.Transform.Position = new Vector3(0f, 0f, 41f);
            far.AddComponent<DestroyFar>();
        });
        rt.Seconds(1.8f);
        Assert.True(far!.Exists);
        // Together with the first 1.8 seconds this makes 5.1, just past one 5-second check; the
        // far tree had to survive until then.
        rt.Seconds(3.3f);
        Assert.False(far.Exists);
        Assert.True(near!.Exists);

        // The player goes before the surviving tree is moved to 300, so no check can measure that
        // distance against a living player. Twelve seconds then cover at least two check
        // intervals.
        rt.Remove(rt.Find("Hero")!);
        orphan = rt.CreateObject("rock");
        orphan.Transform.Position = new Vector3(500f, 0f, 0f);
        orphan.AddComponent<DestroyFar>();
        near.Transform.Position = new Vector3(300f, 0f, 0f);
        rt.Seconds(12f);
        Assert.True(near.Exists);
        Assert.True(orphan.Exists);
    }

    [Fact]
    public void Scenery_pieces_turn_by_45_degrees_plus_a_quarter_turn()
    {
        var pieces = new List<SceneObject>();
        var rt = WorldKit.Load(r =>
        {
            r.CreateObject("Hero");
            for (int i = 0; i < 40; i++)
            {
                var o = r.CreateObject("bush");
                o.AddComponent<DestroyFar>();
                pieces.Add(o);
            }
        });
        rt.Frames(1);
        // Rounding removes float noise before comparing. The expected yaws are 45 plus 0, 90, 180
        // or 270, and 40 pieces make it very likely that each of the four turns up at least once.
        var yaws = pieces.Select(p => (int)MathF.Round(p.Transform.Yaw) % 360).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new[] { 45, 135, 225, 315 }, yaws);
    }

    /// <summary>
    /// Builds a world with one generator and templates named piece0, piece1 and so on. Their order
    /// matters, because the share test treats the first entry as the common piece. The generator is
    /// placed at height -2 so that a test can tell its own height from that of the piece it places.
    /// </summary>
    private static (GameRuntime Rt, GenerateEvnironment Gen) Generator(bool mini, int pieces = 3)
    {
        GenerateEvnironment? gen = null;
        var rt = WorldKit.Load(r =>
        {
            var o = r.CreateObject("generator");
            o.Transform.Position = new Vector3(5f, -2f, 5f);
            gen = o.AddComponent<GenerateEvnironment>();
            gen.miniEnv = mini;
            for (int i = 0; i < pieces; i++) gen.Objects.Add(r.CreateTemplate("piece" + i));
        });
        return (rt, gen!);
    }

    private static int Count(GameRuntime rt, string name) => rt.Objects.Count(o => o.Name == name && o.Exists);

    [Fact]
    public void A_free_generator_arms_on_its_first_step_and_places_a_piece_on_the_next()
    {
        var (rt, gen) = Generator(mini: false);
        rt.Frames(1);
        Assert.True(gen.doit);
        Assert.Equal(0, rt.Objects.Count(o => o.Name.StartsWith("piece", StringComparison.Ordinal)));

        // The default interval is 0.7 seconds, so 0.72 reaches the second step but not a third.
        rt.Seconds(0.72f);
        var placed = rt.Objects.Where(o => o.Name.StartsWith("piece", StringComparison.Ordinal)).ToList();
        Assert.Single(placed);
        // The piece takes X and Z from the generator but lies at height 0, not at the generator's
        // -2.
        Assert.Equal(new Vector3(5f, 0f, 5f), placed[0].Transform.Position);
        // Placing disarms the generator, so the next step has to arm it again before another piece
        // can come.
        Assert.False(gen.doit);
        Assert.Equal(0.7f, gen.timerGenerate);
    }

    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(true, 0.2)]
    public void The_common_piece_comes_half_the_time_or_one_time_in_five_in_the_sparse_mix(bool mini, double share)
    {
        var (rt, gen) = Generator(mini);
        // The short interval is there to collect samples. With 400 pieces and a share of 0.5 the
        // standard error is about 0.025, so the tolerance of 0.07 is nearly three of them.
        gen.timerGenerate = 0.02f;
        rt.Frames(2400);
        int common = Count(rt, "piece0");
        int all = common + Count(rt, "piece1") + Count(rt, "piece2");
        Assert.True(all > 400, $"only {all} pieces");
        // The cast keeps this from being an integer division, which would give 0 for any share
        // below one.
        Assert.InRange(common / (double)all, share - 0.07, share + 0.07);
        Assert.True(Count(rt, "piece1") > 0 && Count(rt, "piece2") > 0);
    }

    [Fact]
    public void A_generator_with_one_piece_always_places_it()
    {
        var (rt, _) = Generator(mini: true, pieces: 1);
        rt.Seconds(15f);
        // Each piece costs two steps of 0.7 seconds, one to arm and one to place. Pieces therefore
        // fall at about 0.7, 2.1, 3.5 and so on, which makes 11 within 15 seconds; the range
        // leaves room for frame rounding.
        Assert.InRange(Count(rt, "piece0"), 9, 12);
    }

    [Fact]
    public void A_parked_effect_moves_to_999_leaves_its_parent_and_waits_to_be_armed_again()
    {
        SceneObject? fx = null, pet = null;
        var rt = WorldKit.Load(r =>
        {
            pet = r.CreateObject("pet");
            pet.Transform.Position = new Vector3(3f, 0f, 4f);
            fx = r.CreateObject("newPetEffect");
            fx.AddComponent<GoAwayCoordinate999>();
        });
        var park = fx!.GetComponent<GoAwayCoordinate999>()!;
        fx.Transform.SetParent(pet!.Transform);
        // A zero local position puts the effect exactly on the pet, so its world position must
        // read (3, 0, 4) until the delay is over.
        fx.Transform.LocalPosition = Vector3.Zero;
        park.GoActive(0.75f);
        // The two waits bracket the 0.75-second delay: at 0.7 the effect is still on the pet, at
        // 0.8 it has been parked.
        rt.Seconds(0.7f);
        Assert.Equal(new Vector3(3f, 0f, 4f), fx.Transform.Position);
        rt.Seconds(0.1f);
        Assert.Equal(new Vector3(999f, 999f, 999f), fx.Transform.Position);
        Assert.Null(fx.Transform.Parent);
        // The component switches itself off after parking, so another GoActive call is what starts
        // the next delay.
        Assert.False(park.Enabled);
    }

    [Fact]
    public void Grass_patches_lie_flat_with_their_own_size_and_turn()
    {
        var patches = new List<SceneObject>();
        var rt = WorldKit.Load(r =>
        {
            for (int i = 0; i < 30; i++)
            {
                var o = r.CreateObject("grass");
                o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                o.AddComponent<GrassDirtScale>();
                patches.Add(o);
            }
        });
        rt.Frames(1);
        Assert.All(patches, p =>
        {
            var s = p.Transform.LocalScale;
            // The height is set to 0.05 outright, whatever the authored scale of 2 was, while X
            // and Z share one drawn size so the patch is not stretched.
            Assert.Equal(0.05f, s.Y);
            Assert.InRange(s.X, 1.6f, 2.6f);
            Assert.Equal(s.X, s.Z);
        });
        // Thirty turns rounded to whole degrees may collide now and then, so more than 20
        // different values is enough to show that each patch gets its own.
        Assert.True(patches.Select(p => MathF.Round(p.Transform.Yaw)).Distinct().Count() > 20);
    }

    [Fact]
    public void The_authored_farm_has_its_points_beds_farmers_and_a_fenced_field()
    {
        var rt = WorldKit.Load(r =>
        {
            WorldKit.Dummy(r, "Hero");
            Herdfield.Game.Content.FarmWorld.Build(r);
        });
        Assert.True(rt.CountWithTag("Respawn") >= 12);
        Assert.True(rt.CountWithTag("ItemRespawn") >= 34);
        foreach (var p in rt.FindAllWithTag("ItemRespawn"))
        {
            // Item points keep within 55 of the middle on both axes, which leaves a margin to the
            // barrier expected at about 60.
            Assert.InRange(p.Transform.Position.X, -55f, 55f);
            Assert.InRange(p.Transform.Position.Z, -55f, 55f);
        }
        for (int i = 0; i < 24; i++)
        {
            var bed = rt.Find("gradkaEmpty (" + i + ")");
            Assert.NotNull(bed);
            // Five different names are required, so a list that repeats one crop does not pass.
            Assert.Equal(5, bed!.GetComponent<Gradka>()!.food.Select(f => f.Name).Distinct().Count());
        }
        // Beds are numbered 0 to 23; a bed 24 would mean the farm has grown and the loops over 24
        // beds no longer cover it.
        Assert.Null(rt.Find("gradkaEmpty (24)"));
        Assert.True(rt.FindComponents<Farmer>().Count >= 5);

        // Walking straight out from the middle in any direction, a crowd meets something solid before leaving the field.
        for (int yaw = 0; yaw < 360; yaw += 15)
        {
            var dir = Herdfield.Engine.MathX.DirectionOfYaw(yaw);
            // A square field reaching 60 on each axis has its corners about 84.9 from the middle,
            // so a ray of 85 can still reach a corner on the diagonals.
            Assert.True(rt.Physics.Raycast(Vector3.Zero, dir, 85f, out var hit, ~0, includeTriggers: false));
            // The larger of the two axis distances is used because the field is square: a hit at
            // (60, 60) is on the boundary although it lies 84.9 away.
            Assert.True(MathF.Max(MathF.Abs(hit.Point.X), MathF.Abs(hit.Point.Z)) <= 60.5f, $"{yaw}: {hit.Point}");
        }
    }

    [Fact]
    public void Generators_plant_trees_round_the_farm_once_and_wild_growth_only_stays_near_the_player()
    {
        var rt = WorldKit.Load(r =>
        {
            // The player stands near the edge at Z 50, so wild spots beyond the field's border at
            // 60 can lie within 40 and keep their pieces.
            WorldKit.Dummy(r, "Hero").Transform.Position = new Vector3(0f, 0f, 50f);
            Herdfield.Game.Content.FarmWorld.Build(r);
        });
        var generators = rt.FindComponents<GenerateEvnironment>();
        // A generator counts as a tree spot when its first piece is sceneryTree; all others count
        // as wild, so reordering a generator's list changes this split.
        int treeSpots = generators.Count(g => g.Objects[0].Name == "sceneryTree");
        int wildSpots = generators.Count - treeSpots;
        Assert.True(treeSpots > 30 && wildSpots >= 8, $"{treeSpots} tree spots, {wildSpots} wild spots");

        // Only active objects without a parent count, so parts nested inside a larger piece are
        // not taken for pieces of their own.
        List<SceneObject> Pieces(string prefix) => rt.Objects.Where(o => o.IsActiveInHierarchy && o.Transform.Parent == null && o.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        var hero = rt.Find("Hero")!.Transform.Position;

        rt.Seconds(30f);
        var trees = Pieces("sceneryTree").Concat(Pieces("sceneryPine")).Concat(Pieces("sceneryApple")).ToList();
        // One tree for each tree spot after 30 seconds: no spot stayed empty and none planted
        // twice.
        Assert.Equal(treeSpots, trees.Count);
        var wild = Pieces("sceneryBush").Concat(Pieces("sceneryRocks")).Concat(Pieces("sceneryBerries")).ToList();
        Assert.NotEmpty(wild);
        Assert.All(wild, p => Assert.True(Vector3.Distance(p.Transform.Position, hero) <= 40f));
        // Beyond 60 on either axis is enough, since such a point is already outside the square
        // field.
        Assert.All(trees.Concat(wild), p => Assert.True(MathF.Abs(p.Transform.Position.X) > 60f || MathF.Abs(p.Transform.Position.Z) > 60f));

        // Trees hold their spots: no more are planted.
        rt.Seconds(10f);
        Assert.Equal(treeSpots, Pieces("sceneryTree").Count + Pieces("sceneryPine").Count + Pieces("sceneryApple").Count);
    }
}
