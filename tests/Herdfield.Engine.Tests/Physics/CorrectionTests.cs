/*
 * Checks where the physics step leaves overlapping bodies. Each test builds an empty world, places
 * balls and boxes, runs rt.Steps and reads the transforms back. The small tests compare with
 * positions that follow from radii and masses; the crowd tests pull each pet a fraction of the way
 * to the origin before every step, as a following crowd would be, and put bounds on the overlap,
 * the spread or the number of passes. Setting MaxIterations to Iterations rules out the extra
 * passes where a test needs a fixed count.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;

namespace Herdfield.Engine.Tests.Physics;

public class CorrectionTests
{
    /// <summary>
    /// The balls overlap by 1 - 0.6 = 0.4. The inverse masses are 1 and 10, so the leader gives way
    /// by 0.4 / 11 = 0.036 and the pet by 0.364, which together close the overlap in one step.
    /// </summary>
    [Fact]
    public void A_heavy_body_pushes_a_light_one_more_than_the_reverse()
    {
        var rt = PhysicsFixture.Empty();
        var leader = rt.Ball("leader", Vector3.Zero, 0.5f, mass: 1f);
        var pet = rt.Ball("pet", new Vector3(0.6f, 0f, 0f), 0.5f, mass: 0.1f);
        rt.Steps(1);
        float leaderMoved = -leader.Transform.Position.X;
        float petMoved = pet.Transform.Position.X - 0.6f;
        Assert.Equal(1f, pet.Transform.Position.X - leader.Transform.Position.X, 3);
        Assert.Equal(10f, petMoved / leaderMoved, 2); // shares follow the inverse masses
    }

    /// <summary>
    /// Both pets weigh 1000 to show that mass does not count against a body that cannot be pushed.
    /// Each takes the whole correction: the first ends at 0.5 + 0.5 = 1 from the wall's centre, the
    /// second at 5 - 0.5 - 0.5 = 4.
    /// </summary>
    [Fact]
    public void Static_scenery_and_kinematic_bodies_push_and_are_never_pushed()
    {
        var rt = PhysicsFixture.Empty();
        var wall = rt.Box("wall", Vector3.Zero, new Vector3(1f, 2f, 4f));
        var mover = rt.CreateObject("mover");
        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        mover.AddComponent<RigidBody>().IsKinematic = true;
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        var pet = rt.Ball("pet", new Vector3(0.8f, 0f, 0f), 0.5f, mass: 1000f);
        var pet2 = rt.Ball("pet2", new Vector3(4.2f, 0f, 0f), 0.5f, mass: 1000f);
        rt.Steps(1);
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.Equal(new Vector3(5f, 0f, 0f), mover.Transform.Position);
        Assert.Equal(1f, pet.Transform.Position.X, 3);
        Assert.Equal(4f, pet2.Transform.Position.X, 3);
    }

    /// <summary>
    /// The ledge's top is at 0.5 and both balls reach 0.2 below it, so the push points straight up.
    /// The free ball rises to 0.5 + 0.5 = 1; the frozen one has no other way to go and keeps its
    /// overlap.
    /// </summary>
    [Fact]
    public void Frozen_height_is_kept_while_free_bodies_move_along_the_normal()
    {
        var rt = PhysicsFixture.Empty();
        rt.Box("ledge", Vector3.Zero, new Vector3(4f, 1f, 4f));
        var frozen = rt.Ball("frozen", new Vector3(0f, 0.8f, 0f), 0.5f, mass: 1f);
        var free = rt.Ball("free", new Vector3(1.5f, 0.8f, 1.5f), 0.5f, mass: 1f);
        free.GetComponent<RigidBody>()!.FreezeHeight = false;
        rt.Steps(1);
        Assert.Equal(0.8f, frozen.Transform.Position.Y);
        Assert.Equal(1f, free.Transform.Position.Y, 3);
    }

    [Fact]
    public void Many_bodies_pulled_to_one_point_end_up_spread_without_deep_overlaps()
    {
        // Guards against pets stacking on their leader, and against a line-up when all start at one point.
        const int n = 60;
        const float r = 0.3f;
        var rt = PhysicsFixture.Empty();
        var pets = new SceneObject[n];
        // All centres coincide, so no pair has a direction to be pushed along, and the solver has
        // to find different ones for the crowd to open into a disc.
        for (int i = 0; i < n; i++) pets[i] = rt.Ball("pet" + i, Vector3.Zero, r, mass: 0.1f);
        for (int frame = 0; frame < 200; frame++)
        {
            foreach (var p in pets) p.Transform.Position = Vector3.Lerp(p.Transform.Position, Vector3.Zero, 0.02f);
            rt.Steps(1);
        }
        float worst = 0f, minX = 0f, maxX = 0f, minZ = 0f, maxZ = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = pets[i].Transform.Position;
            Assert.Equal(0f, p.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            // A pair that stands apart gives a negative value here, and worst starts at zero, so
            // only real overlaps can raise it.
            for (int k = i + 1; k < n; k++)
                worst = MathF.Max(worst, 2f * r - Vector3.Distance(p, pets[k].Transform.Position));
        }
        Assert.True(worst < 0.25f * r, $"deepest overlap {worst / r:F2} of a radius");
        // A disc, not a line: 60 pets of radius 0.3 need about 2.5 units across in both directions.
        Assert.True(maxX - minX > 2f && maxZ - minZ > 2f, $"spread {maxX - minX:F2} x {maxZ - minZ:F2}");
    }

    [Fact]
    public void Crowds_on_layers_that_never_meet_end_where_each_would_alone()
    {
        // The passes take crowds side by side in runs of uneven length; guards against a run's end
        // skipped, taken twice, or one crowd's order mixed into another's.
        int[] sizes = [12, 30, 55, 80, 110];
        // With only at -1 all crowds share one world; otherwise just that crowd is built, with the
        // same layer and the same starting places as in the shared run.
        static Vector3[] Play(int[] sizes, int only)
        {
            var rt = PhysicsFixture.Empty();
            var world = rt.Physics;
            // The number of passes must not depend on which other crowds are present, or the exact
            // comparison below could fail without any mixing between them.
            world.MaxIterations = world.Iterations;
            for (int a = 9; a < 9 + sizes.Length; a++)
                for (int b = 9; b < 9 + sizes.Length; b++)
                    if (a != b) world.SetLayerCollision(a, b, false);
            var pets = new List<SceneObject>();
            for (int c = 0; c < sizes.Length; c++)
            {
                if (only >= 0 && c != only) continue;
                for (int i = 0; i < sizes[c]; i++)
                {
                    // The distance grows with the square root of i, which spreads the balls evenly
                    // over a disc. Neighbours start closer than the diameter of 0.6, so there is
                    // work from the first step; c turns each crowd a little differently.
                    float a = i * 2.39996f + c, d = 0.3f * MathF.Sqrt(i);
                    pets.Add(rt.Ball($"c{c}p{i}", new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d), 0.3f, mass: 0.1f, layer: 9 + c));
                }
            }
            for (int frame = 0; frame < 40; frame++)
            {
                foreach (var p in pets) p.Transform.Position = Vector3.Lerp(p.Transform.Position, Vector3.Zero, 0.05f);
                rt.Steps(1);
            }
            return pets.ConvertAll(p => p.Transform.Position).ToArray();
        }

        var together = Play(sizes, -1);
        int first = 0;
        for (int c = 0; c < sizes.Length; c++)
        {
            // Pets are added crowd by crowd, so crowd c is one unbroken slice: the second covers
            // 12 up to, but not including, 42. The positions must match exactly, without a
            // tolerance, since even a changed order of corrections would show in the last digits.
            Assert.Equal(Play(sizes, c), together[first..(first + sizes[c])]);
            first += sizes[c];
        }
    }

    [Fact]
    public void A_packed_crowd_takes_extra_passes_and_a_loose_one_does_not()
    {
        // The set passes leave a big crowd under a strong pull pressed deep; the adaptive ones must open it.
        static (float Overlap, float Passes) Crowd(bool adaptive, float pull, float spacing = 0.45f)
        {
            const int n = 600;
            const float r = 0.3f;
            var rt = PhysicsFixture.Empty();
            var world = rt.Physics;
            if (!adaptive) world.MaxIterations = world.Iterations;
            var pets = new SceneObject[n];
            for (int i = 0; i < n; i++)
            {
                // At the default spacing the outermost pet starts about 11 units out, where a pull
                // of 0.08 moves it 0.88 in one step, more than its own diameter. The loose crowd
                // reaches 14.7 units, and its pull of 0.0005 moves that pet by only 0.007.
                float a = i * 2.39996f, d = spacing * MathF.Sqrt(i);
                pets[i] = rt.Ball("pet" + i, new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d), r, mass: 0.1f);
            }
            float passes = 0f;
            for (int frame = 0; frame < 60; frame++)
            {
                foreach (var p in pets) p.Transform.Position = Vector3.Lerp(p.Transform.Position, Vector3.Zero, pull);
                rt.Steps(1);
                passes += world.PassesTaken;
            }
            var (overlap, touching) = MeanOverlap(pets, r);
            return (touching == 0 ? 0f : overlap, passes / 60f);
        }

        var fixedPasses = Crowd(adaptive: false, pull: 0.08f);
        var adaptivePasses = Crowd(adaptive: true, pull: 0.08f);
        // Tests the setup first: if the set passes alone already opened the crowd, the adaptive
        // result would prove nothing.
        Assert.True(fixedPasses.Overlap > 0.12f, $"the fixture no longer packs the crowd: {fixedPasses.Overlap:F3}");
        Assert.True(adaptivePasses.Overlap <= 0.10f, $"adaptive passes leave {adaptivePasses.Overlap:F3} of a radius");
        Assert.True(adaptivePasses.Passes > fixedPasses.Passes, $"{adaptivePasses.Passes:F2} passes against {fixedPasses.Passes:F2}");
        // Spread out and barely pulled, the crowd costs no more than the set passes.
        var loose = Crowd(adaptive: true, pull: 0.0005f, spacing: 0.6f);
        Assert.True(loose.Passes <= 2f, $"a loose crowd took {loose.Passes:F2} passes a step");
    }

    /// <summary>
    /// Neighbours stand 0.4 apart but need 0.5, and the first is 0.05 into the wall. The wall
    /// cannot give way, so all the corrections add up outward: the last pet has to go from 7.8 to
    /// about 9.75 within the one step.
    /// </summary>
    [Fact]
    public void A_row_pressed_against_a_wall_opens_up_in_one_step()
    {
        // Plain passes move a push along a row one body per pass; twenty bodies deep still must clear at once.
        var rt = PhysicsFixture.Empty();
        rt.Box("wall", new Vector3(-0.5f, 0f, 0f), new Vector3(1f, 2f, 20f));
        var row = new SceneObject[20];
        for (int i = 0; i < row.Length; i++) row[i] = rt.Ball("pet" + i, new Vector3(0.2f + i * 0.4f, 0f, 0f), 0.25f, mass: 0.1f);
        rt.Steps(1);
        Assert.True(row[0].Transform.Position.X >= 0.25f - 1e-3f, $"first at {row[0].Transform.Position.X}");
        for (int i = 1; i < row.Length; i++)
        {
            float gap = row[i].Transform.Position.X - row[i - 1].Transform.Position.X;
            Assert.True(gap >= 0.5f - 0.02f, $"pets {i - 1} and {i} overlap by {0.5f - gap:F3}");
        }
    }

    [Theory]
    [InlineData(9, 9, true)]    // crowd-mates push each other apart
    [InlineData(9, 10, false)]  // pets of crowds the matrix keeps apart pass through
    public void Crowd_balls_part_only_on_layers_that_collide(int layerA, int layerB, bool parted)
    {
        // Guards the crowd fast path against skipping the collision matrix.
        var rt = PhysicsFixture.Empty();
        // Switched off in both cases: the pair on layer 9 must still part, from 0.3 to 0.6,
        // because only the meeting of 9 and 10 is excluded.
        rt.Physics.SetLayerCollision(9, 10, false);
        var a = rt.Ball("a", Vector3.Zero, 0.3f, mass: 0.1f, layer: layerA);
        var b = rt.Ball("b", new Vector3(0.3f, 0f, 0f), 0.3f, mass: 0.1f, layer: layerB);
        rt.Steps(1);
        float gap = b.Transform.Position.X - a.Transform.Position.X;
        if (parted) Assert.Equal(0.6f, gap, 3);
        else Assert.Equal(0.3f, gap, 5);
    }

    /// <summary>
    /// The head has a collider but no RigidBody, so it belongs to the pet's body. The two spheres
    /// overlap deeply, and a push between them would move the pet, hence the exact comparison after
    /// three steps.
    /// </summary>
    [Fact]
    public void Two_balls_of_one_body_never_push_each_other()
    {
        var rt = PhysicsFixture.Empty();
        var pet = rt.Ball("pet", Vector3.Zero, 0.3f, mass: 0.1f);
        var head = rt.CreateObject("head", pet.Transform);
        head.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.2f;
        rt.Steps(3);
        Assert.Equal(Vector3.Zero, pet.Transform.Position);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), head.Transform.Position);
    }

    [Fact]
    public void A_pushed_pair_keeps_some_of_its_push_and_then_comes_to_rest()
    {
        // A step keeps part of the last step's push (a crowd under a steady pull stays open); guards
        // against that share running away or rocking the pair for ever.
        var rt = PhysicsFixture.Empty();
        var a = rt.Ball("a", Vector3.Zero, 0.3f, mass: 0.1f);
        var b = rt.Ball("b", new Vector3(0.4f, 0f, 0.05f), 0.3f, mass: 0.1f);
        rt.Steps(1);
        float first = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(first >= 0.6f * 0.999f, $"apart by {first} after one step");
        rt.Steps(20);
        var restA = a.Transform.Position;
        var restB = b.Transform.Position;
        // The second run of 20 steps must change nothing at all. A pair that still rocked or
        // crept, however slightly, would fail the exact comparison.
        rt.Steps(20);
        Assert.Equal(restA, a.Transform.Position);
        Assert.Equal(restB, b.Transform.Position);
        float gap = Vector3.Distance(restA, restB);
        // The lower bound allows a thousandth of overlap; the upper one, two diameters, catches a
        // kept push that flung the pair apart before it came to rest.
        Assert.InRange(gap, 0.6f * 0.999f, 1.2f);
    }

    [Fact]
    public void A_carried_ball_is_stopped_by_the_wall_its_carry_takes_it_into()
    {
        // A wall a little further off than the broad phase looks, but nearer than the carry goes:
        // guards against the carry coming only with the passes, past every pair the step found.
        var rt = PhysicsFixture.Empty();
        var a = rt.Ball("a", Vector3.Zero, 0.3f, mass: 0.1f);
        var b = rt.Ball("b", new Vector3(0.4f, 0f, 0f), 0.3f, mass: 0.1f);
        const float face = 0.87f;
        rt.Box("wall", new Vector3(face + 0.5f, 0f, 0f), new Vector3(1f, 2f, 4f));
        rt.Steps(1);
        // Confirms the setup: the first step moves b from 0.4 to about 0.5, so its edge is at 0.8,
        // some 0.07 short of the wall. Were it closer, the wall could be found without regard to
        // the carry, and the second step would test nothing.
        Assert.True(b.Transform.Position.X + 0.3f < face - 0.05f, $"b began {face - b.Transform.Position.X - 0.3f:F3} from the wall");
        rt.Steps(1);
        float into = b.Transform.Position.X + 0.3f - face;
        Assert.True(into <= 1e-3f, $"b sank {into:F3} into the wall");
    }

    [Fact]
    public void A_deep_crowd_under_a_steady_pull_keeps_its_push_and_settles_in_few_passes()
    {
        // 400 pets drawn in toward one point every step, as a crowd trails its leader; a share of
        // the push alone left the rest to be handed through every layer again, step after step.
        const int n = 400;
        const float r = 0.3f;
        var rt = PhysicsFixture.Empty();
        var world = rt.Physics;
        var pets = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 2.39996f, d = 0.6f * MathF.Sqrt(i);
            pets[i] = rt.Ball("pet" + i, new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d), r, mass: 0.1f);
        }
        float passes = 0f;
        for (int frame = 0; frame < 250; frame++)
        {
            foreach (var p in pets) p.Transform.Position = Vector3.Lerp(p.Transform.Position, Vector3.Zero, 0.03f);
            rt.Steps(1);
            // Only the last 50 steps count, once the crowd has drawn together; the passes spent on
            // packing it would blur the average.
            if (frame >= 200) passes += world.PassesTaken;
        }
        var (overlap, touching) = MeanOverlap(pets, r);
        // MeanOverlap gives 0 when no pair touches, so without this check a crowd that never met
        // would pass the overlap limit.
        Assert.True(touching > 0, "the crowd never packed");
        Assert.True(overlap <= 0.05f, $"overlap {overlap:F3} of a radius");
        Assert.True(passes / 50f <= 2.5f, $"{passes / 50f:F2} passes a step");
    }

    /// <summary>
    /// The wall's face is at 1.5 - 0.5 = 1 and the leader reaches to 0.5, which leaves 0.5 for a
    /// pet 0.6 wide. Some overlap must remain, and it has to be with the leader, not the wall.
    /// </summary>
    [Fact]
    public void A_pet_squeezed_between_its_leader_and_a_wall_ends_the_step_outside_the_wall()
    {
        // Both the heavy leader and the wall hold firm, and the pet has no room between them.
        var rt = PhysicsFixture.Empty();
        rt.Box("wall", new Vector3(1.5f, 0f, 0f), new Vector3(1f, 2f, 4f));
        var leader = rt.Ball("leader", Vector3.Zero, 0.5f, mass: 5f);
        var pet = rt.Ball("pet", new Vector3(0.72f, 0f, 0f), 0.3f, mass: 0.1f);
        for (int step = 0; step < 5; step++)
        {
            // Putting the leader back before each step stops small pushes from adding up until the
            // pet has room.
            leader.Transform.Position = Vector3.Zero;
            rt.Steps(1);
            float into = pet.Transform.Position.X + 0.3f - 1f;
            Assert.True(into <= 1e-3f, $"step {step}: the pet sank {into:F3} into the wall");
        }
    }

    [Fact]
    public void A_body_switched_off_and_on_again_forgets_its_last_push()
    {
        // Pets go back to their pool and come out elsewhere; guards against the old push carrying them off.
        var rt = PhysicsFixture.Empty();
        var a = rt.Ball("a", Vector3.Zero, 0.3f, mass: 0.1f);
        var b = rt.Ball("b", new Vector3(0.4f, 0f, 0f), 0.3f, mass: 0.1f);
        rt.Steps(1);
        b.SetActive(false);
        // This step runs while b is off, so the world passes through a state without it before b
        // returns.
        rt.Steps(1);
        a.Transform.Position = new Vector3(10f, 0f, 0f);
        // At 10 and 10.6 the balls just touch without overlapping, so this step has nothing to
        // correct, and any movement could only come from the push of the first step.
        b.Transform.Position = new Vector3(10.6f, 0f, 0f);
        b.SetActive(true);
        rt.Steps(1);
        Assert.Equal(new Vector3(10f, 0f, 0f), a.Transform.Position);
        Assert.Equal(new Vector3(10.6f, 0f, 0f), b.Transform.Position);
    }

    /// <summary>
    /// Turned, the plank reaches 2 along X and 0.25 along Z. The ball at z = 0.4 is pushed out to
    /// 0.25 + 0.3 = 0.55. The other, at z = 1.5, would be inside the unturned plank, so it shows
    /// that the old shape is gone.
    /// </summary>
    [Fact]
    public void A_rotated_box_collides_where_it_is_drawn()
    {
        // A 4 x 0.5 plank turned 90 degrees runs along X; a ball at x = 1.5 touches it only when turned.
        var rt = PhysicsFixture.Empty();
        rt.Box("plank", Vector3.Zero, new Vector3(0.5f, 1f, 4f), yaw: 90f);
        var hit = rt.Ball("hit", new Vector3(1.5f, 0f, 0.4f), 0.3f, mass: 1f);
        var miss = rt.Ball("miss", new Vector3(0.1f, 0f, 1.5f), 0.3f, mass: 1f);
        rt.Steps(1);
        Assert.Equal(new Vector3(1.5f, 0f, 0.55f), hit.Transform.Position, new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(0.1f, 0f, 1.5f), miss.Transform.Position);
    }

    [Fact]
    public void Colliders_follow_their_object_and_its_scale()
    {
        var rt = PhysicsFixture.Empty();
        var big = rt.Ball("big", Vector3.Zero, 0.5f);
        big.Transform.LocalScale = new Vector3(2f, 1f, 1f); // radius 1
        var parent = rt.CreateObject("crowd");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var pet = rt.Ball("pet", Vector3.Zero, 0.5f, mass: 1f);
        pet.Transform.SetParent(parent.Transform, keepWorld: false);
        pet.Transform.LocalPosition = new Vector3(-8.8f, 0f, 0f); // world x 1.2
        rt.Steps(1);
        // The big ball has radius 1 and gives no way, so the pet is pushed from 1.2 to 1 + 0.5.
        // The result has to be stored relative to the parent at 10, which makes the local x -8.5.
        Assert.Equal(1.5f, pet.Transform.Position.X, 3);
        Assert.Equal(-8.5f, pet.Transform.LocalPosition.X, 3);

        // Only the parent moves here, so the step must work out the pet's world position afresh: 9
        // - 8.5 = 0.5, which is pushed out to 1.5 again.
        parent.Transform.Position = new Vector3(9f, 0f, 0f); // the pet at x 0.5 now
        rt.Steps(1);
        Assert.Equal(1.5f, pet.Transform.Position.X, 3);
    }

    [Fact]
    public void Gravity_and_velocity_are_there_for_scenes_that_want_them()
    {
        var rt = PhysicsFixture.Empty();
        rt.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = rt.Ball("ball", new Vector3(0f, 2f, 0f), 0.5f, mass: 1f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.FreezeHeight = false;
        rb.UseGravity = true;
        rt.Steps(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // Height alone would not show whether the landing also stops the fall: speed that gravity
        // kept adding up against the ground would show here.
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.5f);

        var slider = rt.Ball("slider", new Vector3(-3f, 0.5f, 3f), 0.5f, mass: 1f);
        slider.GetComponent<RigidBody>()!.Velocity = new Vector3(5f, 0f, 0f);
        rt.Steps(10);
        // Ten steps at speed 5 cover 1 unit, which is 0.02 seconds a step. The exact distance also
        // means that touching the ground does not slow the slider.
        Assert.Equal(-2f, slider.Transform.Position.X, 3);
    }

    /// <summary>Mean depth of the touching pairs, in radii, and how many pairs touch.</summary>
    private static (float Mean, int Touching) MeanOverlap(SceneObject[] pets, float r)
    {
        // Compares every pair once. With r = 0.3, two pets 0.45 apart overlap by 0.15 and add 0.5
        // to the sum. Pairs exactly 2r apart do not count as touching, so they cannot pull the
        // mean down.
        float sum = 0f;
        int touching = 0;
        for (int i = 0; i < pets.Length; i++)
            for (int k = i + 1; k < pets.Length; k++)
            {
                float d = Vector3.Distance(pets[i].Transform.Position, pets[k].Transform.Position);
                if (d >= 2f * r) continue;
                sum += (2f * r - d) / r;
                touching++;
            }
        // Without touching pairs the division would give NaN, so the mean is 0 and the count tells
        // that case apart from a crowd that is merely well spread.
        return (touching == 0 ? 0f : sum / touching, touching);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that lie within a distance of each other, measured along the
/// straight line and not per component.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal may differ in every bit, so only a constant keeps the rule that
    /// equal values have equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
