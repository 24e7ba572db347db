/*
 * Compares the speed and crowd separation of two physics engines on one seeded layout. Run reads
 * the options, does an unmeasured round, then calls RunOurs and RunJitter with plans of the same
 * seed. Both build their bodies from a Plan, steer leaders with a Wander, move pets by PetTarget
 * and time only the world's step. Between timed steps they pass pet positions to Quality, which
 * judges both engines by the same geometry and not by their own contact lists. The figures come
 * back as a Result for Print and for the speed ratios. RunCellOrder is a separate experiment that
 * steps two of our worlds side by side.
 */
using System.Diagnostics;
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Herdfield.Bench;

/// <summary>
/// The crowd workload: ten leaders wandering a 120 x 120 field, N pets each pulled toward their
/// leader and walking its way, food triggers scattered about, trees, rocks and fences standing in
/// the way. Run with our physics and with Jitter2 (one thread, then every core) on the same plan.
/// Options: --sizes 500,1500,3000  --steps 400  --warmup 150  --threads N  --iterations N  --no-jitter
/// --equal (Jitter2 on one thread again with substeps raised until its mean overlap is no more than ours)
/// --split (our step's parts, medians)  --outward 0|1  --carry F  --cell F  --max-passes N  --packed F
/// (tuning knobs of our physics)  --cell-order (our step with each crowd's pets made in order of
/// the grid's cells, against the plan's order, two worlds stepped in turn)
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Pet counts are divided by this with integer division, so sizes should be multiples of ten:
    /// 505 would give 50 pets a leader and 500 in the world.
    /// </summary>
    private const int LeaderCount = 10;
    private const float Half = 60f;
    private const float PetRadius = 0.32f;
    private const float LeaderRadius = 0.6f;
    private const float LeaderSpeed = 6.5f;
    /// <summary>
    /// Seconds per step, used by the steering, the pet targets and both engines alike; a different
    /// value for one of them would make the runs incomparable.
    /// </summary>
    private const float Dt = 0.02f;
    private const int FoodCount = 200;

    /// <summary>
    /// Must stay in rising order: the search in Run starts from the one-substep result and stops at
    /// the first entry that reaches our overlap or no longer helps.
    /// </summary>
    private static readonly int[] EqualSubsteps = [2, 3, 4, 6, 8, 12, 16];
    /// <summary>
    /// A negative value means the option was not given and RunOurs leaves the world's own setting
    /// alone. Zero is a real value for the carry and the packed share, but not for the cell factor,
    /// which is applied only above zero.
    /// </summary>
    private static float Carry = -1f, Cell = -1f, Packed = -1f;
    private static int MaxPasses = -1;
    /// <summary>
    /// Set by --all-pairs-outward; RunOurs then turns the world's PressedOnly off.
    /// </summary>
    private static bool Pressed;

    /// <summary>
    /// Options are read left to right into locals, or into the static fields for the knobs RunOurs
    /// picks up by itself. The order of the runs after that matters, because the engines share one
    /// process and its threads.
    /// </summary>
    public static void Run(string[] args)
    {
        int[] sizes = [500, 1500, 3000];
        int steps = 400, warmup = 150;
        int threads = Environment.ProcessorCount;
        int iterations = 0, outward = -1;
        bool jitter = true, split = false, equal = false, cellOrder = false;
        for (int i = 0; i < args.Length; i++)
        {
            // An option with a value takes the next argument through ++i, so the loop skips over
            // it. A missing value runs off the array and a malformed number throws from Parse,
            // while an unknown word matches no case and is passed over.
            switch (args[i])
            {
                case "--sizes": sizes = Array.ConvertAll(args[++i].Split(','), int.Parse); break;
                case "--steps": steps = int.Parse(args[++i]); break;
                case "--warmup": warmup = int.Parse(args[++i]); break;
                case "--threads": threads = int.Parse(args[++i]); break;
                case "--no-jitter": jitter = false; break;
                case "--iterations": iterations = int.Parse(args[++i]); break;
                case "--outward": outward = int.Parse(args[++i]); break;
                case "--split": split = true; break;
                case "--equal": equal = true; break;
                case "--cell-order": cellOrder = true; break;
                case "--all-pairs-outward": Pressed = true; break;
                // The invariant culture keeps the decimal point a point: 1.35 reads the same on a
                // machine whose locale writes a comma.
                case "--cell": Cell = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--max-passes": MaxPasses = int.Parse(args[++i]); break;
                case "--packed": Packed = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--carry": Carry = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        Console.WriteLine($"physics.steps_measured: {steps} steps");
        // A throwaway round first, so every measured run sees fully compiled code.
        var quiet = Console.Out;
        // RunOurs prints lines of its own, so the console is silenced for the throwaway round and
        // put back right after it.
        Console.SetOut(TextWriter.Null);
        RunOurs(new Plan(50, seed: 3), 0, 300, iterations, outward);
        if (jitter) RunJitter(new Plan(50, seed: 3), 0, 300, 1);
        Console.SetOut(quiet);
        Console.WriteLine($"physics.jitter_threads: {threads} threads");
        // Ours first at every size: the other engine's worker threads keep spinning a while after its
        // runs and would slow whatever is measured next on this machine.
        var ours = new Result[sizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            // A fresh Plan with the same seed holds the same numbers as the one built for the
            // other engine below, so both start from identical places.
            ours[k] = RunOurs(new Plan(sizes[k] / LeaderCount, seed: 7), warmup, steps, iterations, outward, split);
            Print(sizes[k], "ours", ours[k]);
        }
        // Runs before the other engine is used for the measured sizes, for the same reason that
        // our runs come first.
        if (cellOrder)
            foreach (int pets in sizes) RunCellOrder(pets, warmup, steps);
        if (!jitter) return;
        for (int k = 0; k < sizes.Length; k++)
        {
            int pets = sizes[k];
            // One plan serves the runs at this size because RunJitter only reads it; the moving
            // state lives in the bodies and in a Wander made per run.
            var plan = new Plan(pets / LeaderCount, seed: 7);
            var one = RunJitter(plan, warmup, steps, 1);
            Print(pets, "jitter_1thread", one);
            var all = RunJitter(plan, warmup, steps, threads);
            Print(pets, "jitter_allcores", all);
            // Ratio of mean step times: 2.0 ms against our 0.5 ms prints 4.0 x, and a figure below
            // 1 means the other engine was faster.
            Console.WriteLine($"physics.pets_{pets}.speedup_vs_jitter_1thread: {one.Ms / ours[k].Ms:F1} x");
            Console.WriteLine($"physics.pets_{pets}.speedup_vs_jitter_allcores: {all.Ms / ours[k].Ms:F1} x");
            if (!equal) continue;
            // At equal quality: the other engine's substeps raised until its crowds are as open as ours.
            var match = one;
            // Stays 1 when the plain run is already as open as ours, or when no higher count is
            // accepted.
            int substeps = 1;
            foreach (int tried in EqualSubsteps)
            {
                if (match.MeanOverlap <= ours[k].MeanOverlap) break;
                var more = RunJitter(plan, warmup, steps, 1, tried);
                // Substeps that no longer open the crowds are not worth their time.
                bool helped = more.MeanOverlap < 0.9 * match.MeanOverlap;
                // A try is kept if it cuts the overlap by more than a tenth or reaches our level.
                // From 0.100, a try at 0.085 is kept; one at 0.095 is dropped unless ours is 0.095
                // or more.
                if (helped || more.MeanOverlap <= ours[k].MeanOverlap)
                {
                    substeps = tried;
                    match = more;
                }
                // A try that reached our level by a small gain has been stored above by now, so
                // leaving here does not lose it.
                if (!helped) break;
            }
            Console.WriteLine($"physics.pets_{pets}.jitter_equal.substeps: {substeps} substeps");
            Print(pets, "jitter_equal", match);
            // The suffix marks a comparison that never reached equal quality, where the ratio
            // flatters the other engine because its crowds are still more pressed together.
            Console.WriteLine($"physics.pets_{pets}.speedup_vs_jitter_equal: {match.Ms / ours[k].Ms:F1} x{(match.MeanOverlap <= ours[k].MeanOverlap ? "" : " (overlap still above ours)")}");
        }
    }

    private static void Print(int pets, string who, Result r)
    {
        // Names come out as physics.pets_1500.ours.step, so results of different sizes and engines
        // stay apart in one log.
        string p = $"physics.pets_{pets}.{who}";
        Console.WriteLine($"{p}.step: {r.Ms:F3} ms");
        Console.WriteLine($"{p}.step_median: {r.MedianMs:F3} ms");
        Console.WriteLine($"{p}.contacts: {r.Contacts:F0} per step");
        Console.WriteLine($"{p}.allocated: {r.Bytes:F1} bytes per step");
        Console.WriteLine($"{p}.mean_overlap: {r.MeanOverlap:F3} of a radius");
        Console.WriteLine($"{p}.deep_pairs: {r.DeepShare:F4} share deeper than 0.2 radius");
        Console.WriteLine($"{p}.overlap_per_pet: {r.OverlapPerPet:F3} of a radius");
        Console.WriteLine($"{p}.food_overlaps: {r.FoodTouches:F1} per step");
        Console.WriteLine($"{p}.contacts_from_positions: {r.PositionContacts:F0} per step");
        Console.WriteLine($"{p}.scenery_sink_mean: {r.SinkMean:F3} of a radius");
        Console.WriteLine($"{p}.scenery_sink_max: {r.SinkMax:F3} of a radius");
        Console.WriteLine($"{p}.scenery_sunk_pets: {r.SinkShare:F4} share deeper than 0.1 radius");
    }

    /// <summary>The middle of the steps' times in milliseconds; a step the shared machine interrupted does not move it.</summary>
    private static double Median(long[] ticks)
    {
        // Sorts a copy, since the caller's array is indexed by step and should keep that order.
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        // With an even count this takes the upper of the two middle values: 400 steps read index
        // 200. No steps at all give 0 instead of an index error.
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2] * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Ms is the mean step time and MedianMs the middle one; Contacts, Bytes and FoodTouches are
    /// per step. Overlaps and sinks are in pet radii, and the shares are fractions from 0 to 1.
    /// </summary>
    private readonly record struct Result(double Ms, double MedianMs, double Contacts, double Bytes, double MeanOverlap, double DeepShare, double FoodTouches, double OverlapPerPet,
        double PositionContacts, double SinkMean, double SinkMax, double SinkShare);

    /// <summary>Everything both engines are given: where things start and how leaders wander.</summary>
    private sealed class Plan
    {
        public readonly int PetsPerLeader;
        public readonly Vector3[] LeaderStart = new Vector3[LeaderCount];
        public readonly float[] LeaderYaw = new float[LeaderCount];
        /// <summary>
        /// Pets lie crowd by crowd: pet p of leader l is at l * PetsPerLeader + p, so with 50 a
        /// leader, pet 3 of leader 2 is at 103. The body arrays and Quality rely on the same
        /// layout.
        /// </summary>
        public readonly Vector3[] PetStart;
        public readonly Vector3[] Food = new Vector3[FoodCount];
        public readonly List<(Vector3 At, float Radius)> Rocks = new();
        public readonly List<Vector3> Trees = new();
        public readonly List<(Vector3 At, float Yaw)> Fences = new();
        public readonly int Seed;

        public Plan(int petsPerLeader, int seed)
        {
            Seed = seed;
            PetsPerLeader = petsPerLeader;
            // One generator feeds everything below, so the order of the draws is part of the plan.
            // Adding or moving a draw changes the places that come after it and makes results
            // incomparable with earlier runs.
            var rng = new Random(seed);
            PetStart = new Vector3[LeaderCount * petsPerLeader];
            // The disc's area grows with the number of pets, so crowds start equally dense at any
            // size: 50 pets get a radius of about 2.8 and 300 get about 6.9. The pets' circles
            // then add up to (0.32 / 0.4)², or 64%, of the disc.
            float spread = MathF.Sqrt(petsPerLeader) * 0.4f;
            for (int l = 0; l < LeaderCount; l++)
            {
                LeaderStart[l] = new Vector3(Range(rng, -45f, 45f), 0f, Range(rng, -45f, 45f));
                LeaderYaw[l] = Range(rng, 0f, 360f);
                for (int p = 0; p < petsPerLeader; p++)
                {
                    // The square root spreads pets evenly over the disc; a plain random radius
                    // would heap them up at the centre.
                    float a = Range(rng, 0f, MathF.Tau), r = spread * MathF.Sqrt((float)rng.NextDouble());
                    PetStart[l * petsPerLeader + p] = LeaderStart[l] + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                }
            }
            for (int i = 0; i < FoodCount; i++) Food[i] = new Vector3(Range(rng, -Half, Half), 0f, Range(rng, -Half, Half));
            for (int i = 0; i < 150; i++) Trees.Add(new Vector3(Range(rng, -Half, Half), 0f, Range(rng, -Half, Half)));
            // The rock's radius is drawn after its place, in the order the tuple is written.
            for (int i = 0; i < 100; i++) Rocks.Add((new Vector3(Range(rng, -Half, Half), 0f, Range(rng, -Half, Half)), Range(rng, 0.4f, 1f)));
            for (int i = 0; i < 50; i++) Fences.Add((new Vector3(Range(rng, -Half, Half), 0f, Range(rng, -Half, Half)), Range(rng, 0f, 180f)));
        }

        private static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
    }

    /// <summary>Leader steering shared by both runs: walk forward, turn toward a wander point, pick a new one now and then.</summary>
    private sealed class Wander
    {
        /// <summary>
        /// Shared by the leaders and drawn from whenever one picks a new target. Equal seeds give
        /// both engines the same sequence, but once positions differ, the moment of a pick and the
        /// leader that gets it can differ too.
        /// </summary>
        private readonly Random _rng;
        private readonly Vector3[] _target = new Vector3[LeaderCount];
        private readonly float[] _timer = new float[LeaderCount];
        public readonly float[] Yaw = new float[LeaderCount];

        public Wander(Plan plan)
        {
            _rng = new Random(plan.Seed + 1);
            // Copies the yaws because Steer changes them, and the plan must stay as it was for the
            // next run.
            Array.Copy(plan.LeaderYaw, Yaw, LeaderCount);
            for (int l = 0; l < LeaderCount; l++) Pick(l);
        }

        private void Pick(int l)
        {
            // Targets stay within 50 of the centre on both axes, inside the field's half-width of
            // 60, so leaders are drawn back from the edge.
            _target[l] = new Vector3((float)_rng.NextDouble() * 100f - 50f, 0f, (float)_rng.NextDouble() * 100f - 50f);
            // Two to five seconds, which is about 100 to 250 steps of 0.02 s.
            _timer[l] = 2f + (float)_rng.NextDouble() * 3f;
        }

        /// <summary>Turns leader l and returns its forward direction for this step.</summary>
        public Vector3 Steer(int l, Vector3 at)
        {
            // Call once per leader and step: the timer and the yaw both move on by one Dt with
            // each call.
            _timer[l] -= Dt;
            // Reaching the target counts as well as running out of time; without the distance test
            // a leader would circle a point it cannot turn tightly enough to hit.
            if (_timer[l] < 0f || MathX.FlatDistance(at, _target[l]) < 3f) Pick(l);
            float want = MathX.YawOf(_target[l] - at);
            float delta = MathX.DeltaAngle(Yaw[l], want);
            // Turning is capped at 4.4 degrees a step, so facing a target 90 degrees away takes 21
            // steps.
            float turn = 220f * Dt;
            Yaw[l] = MathX.Wrap360(Yaw[l] + Math.Clamp(delta, -turn, turn));
            return MathX.DirectionOfYaw(Yaw[l]);
        }
    }

    private static Vector3 PetTarget(Vector3 pet, Vector3 leader, Vector3 forward)
    {
        // A pet first walks along its leader's heading at half the leader's speed, 0.065 a step,
        // and is then pulled 2.6% of the remaining way to the leader. A pet 10 away is pulled by
        // about 0.26, a near one hardly at all, so crowds press together around the leader.
        var moved = pet + forward * (LeaderSpeed * 0.5f * Dt);
        var t = Vector3.Lerp(moved, leader, Dt * LeaderSpeed * 0.2f);
        // Targets stay on the ground plane; height is left to the collider centre or the body's
        // own offset.
        t.Y = 0f;
        return t;
    }

    // ---- our physics ----------------------------------------------------------------------------

    private sealed class FoodCounter : Component, ITriggerHandler
    {
        /// <summary>
        /// Static, so the count covers the food of whatever world is being stepped. RunOurs sets it
        /// to zero before its run and again when the warm-up ends.
        /// </summary>
        public static int Touches;

        // Every step a pet overlaps the food counts, as the other engine's filter sees them.
        void ITriggerHandler.OnTriggerStay(Collider other) => Touches++;
    }

    private sealed class LeaderContacts : Component, IContactHandler
    {
        public static int Enters;

        void IContactHandler.OnContactEnter(in Contact contact) => Enters++;
    }

    /// <summary>Our world for the plan: its leaders and pets go into the arrays given.</summary>
    private static PhysicsWorld BuildOurs(Plan plan, SceneObject[] leaders, SceneObject[] pets)
    {
        // The scene callback fills the two arrays while LoadScene runs, so they must already have
        // LeaderCount and PetStart.Length places. They are ready to use when this method returns.
        var scenes = new SceneRegistry();
        scenes.Register("crowd", rt =>
        {
            var physics = rt.Physics;
            // Layers 9 to 18 belong to the ten crowds, one each. Turning off the mixed pairs lets
            // different crowds pass through each other, while pets of one crowd still collide
            // because a == b is skipped. CrowdFilter states the same rule for the other engine.
            for (int a = 9; a <= 18; a++)
                for (int b = 9; b <= 18; b++)
                    if (a != b) physics.SetLayerCollision(a, b, false);
            for (int l = 0; l < LeaderCount; l++)
            {
                var o = rt.CreateObject("L" + l);
                o.Layer = 8;
                o.Transform.Position = plan.LeaderStart[l];
                var c = o.AddComponent<SphereCollider>();
                c.Radius = LeaderRadius;
                // The object's position is on the ground and the centre is lifted by the radius,
                // so the sphere just touches height 0.
                c.Center = new Vector3(0f, LeaderRadius, 0f);
                var rb = o.AddComponent<Herdfield.Engine.Physics.RigidBody>();
                rb.Mass = 5f;
                rb.FreezeHeight = true;
                o.AddComponent<LeaderContacts>();
                leaders[l] = o;
                var crowd = rt.CreateObject("L" + l + "Main");
                for (int p = 0; p < plan.PetsPerLeader; p++)
                {
                    var pet = rt.CreateObject("L" + l + "Minion" + p, crowd.Transform);
                    // Must match the layer range above: leader 0's pets get layer 9 and leader 9's
                    // get layer 18.
                    pet.Layer = 9 + l;
                    pet.Transform.Position = plan.PetStart[l * plan.PetsPerLeader + p];
                    var pc = pet.AddComponent<SphereCollider>();
                    pc.Radius = PetRadius;
                    pc.Center = new Vector3(0f, PetRadius, 0f);
                    var pb = pet.AddComponent<Herdfield.Engine.Physics.RigidBody>();
                    // A fiftieth of a leader's mass, the same ratio as in RunJitter.
                    pb.Mass = 0.1f;
                    pb.FreezeHeight = true;
                    pb.FreezeRotation = true;
                    pets[l * plan.PetsPerLeader + p] = pet;
                }
            }
            for (int i = 0; i < FoodCount; i++)
            {
                var f = rt.CreateObject("food" + i);
                f.Layer = 2;
                f.Transform.Position = plan.Food[i];
                var c = f.AddComponent<SphereCollider>();
                c.Radius = 0.5f;
                c.Center = new Vector3(0f, 0.5f, 0f);
                // Overlaps are reported to FoodCounter and nothing is pushed away, which
                // TriggerFilter imitates on the other side.
                c.IsTrigger = true;
                f.AddComponent<FoodCounter>();
            }
            foreach (var at in plan.Trees)
            {
                var t = rt.CreateObject("tree");
                t.Transform.Position = at;
                var c = t.AddComponent<CapsuleCollider>();
                c.Radius = 0.35f;
                // The full height with both caps, so the straight part is 2.3 long; RunJitter and
                // Quality use shapes worked out from the same numbers.
                c.Height = 3f;
                c.Center = new Vector3(0f, 1.5f, 0f);
            }
            foreach (var (at, r) in plan.Rocks)
            {
                var t = rt.CreateObject("rock");
                t.Transform.Position = at;
                var c = t.AddComponent<SphereCollider>();
                c.Radius = r;
                // The centre sits at half the radius, so rocks are partly buried: a radius of 0.8
                // reaches from -0.4 to 1.2.
                c.Center = new Vector3(0f, r * 0.5f, 0f);
            }
            foreach (var (at, yaw) in plan.Fences)
            {
                var t = rt.CreateObject("fence");
                t.Transform.Position = at;
                t.Transform.Rotation = MathX.Yaw(yaw);
                var c = t.AddComponent<BoxCollider>();
                c.Size = new Vector3(4f, 1f, 0.2f);
                c.Center = new Vector3(0f, 0.5f, 0f);
            }
        });
        var runtime = new GameRuntime(scenes, seed: 1);
        runtime.LoadScene("crowd");
        var world = runtime.Physics;
        // As the match's scene does: room up front for every collider it will hold.
        world.Reserve(world.ColliderCount);
        return world;
    }

    /// <summary>Leaders walk on, each pet toward its leader and its way: what both engines are given before a step.</summary>
    private static void MoveOurs(Plan plan, Wander wander, SceneObject[] leaders, SceneObject[] pets)
    {
        // Positions are written straight to the transforms, which may leave bodies overlapping;
        // the step that follows has to separate them.
        for (int l = 0; l < LeaderCount; l++)
        {
            var lt = leaders[l].Transform;
            var at = lt.Position;
            var fwd = wander.Steer(l, at);
            // The leader moves before its pets are aimed, so they head for its new place.
            // RunJitter works out the same point in advance, because its leaders move only inside
            // the step.
            at += fwd * (LeaderSpeed * Dt);
            lt.SetPositionAndRotation(at, MathX.Yaw(wander.Yaw[l]));
            for (int p = 0; p < plan.PetsPerLeader; p++)
            {
                var pt = pets[l * plan.PetsPerLeader + p].Transform;
                pt.Position = PetTarget(pt.Position, at, fwd);
            }
        }
    }

    /// <summary>
    /// Two worlds of one plan stepped in turn, one with each crowd's pets made row by row of the
    /// grid's cells and along X in each row, so pets side by side on the field sit side by side in
    /// every array (colliders, bodies, the transform store), the other in the plan's scattered
    /// order: what keeping physics data in cell order could gain, measured in one process.
    /// </summary>
    private static void RunCellOrder(int size, int warmup, int steps)
    {
        // Both plans start out identical; only the order of pets within each crowd is changed in
        // the second.
        var planned = new Plan(size / LeaderCount, seed: 7);
        var ordered = new Plan(size / LeaderCount, seed: 7);
        // The broad phase's cell for these pets: a pet's width by the cell factor, plus two margins.
        float cell = 2f * PetRadius * 1.35f;
        var byCell = Comparer<Vector3>.Create((u, v) =>
        {
            // Rows are bands along Z, 0.864 wide: Z of 0.5 and 0.8 share row 0 and are ordered by
            // X, while 0.9 is in row 1. Floor keeps negative places right, with -0.1 in row -1 and
            // not in row 0.
            int row = MathF.Floor(u.Z / cell).CompareTo(MathF.Floor(v.Z / cell));
            return row != 0 ? row : u.X.CompareTo(v.X);
        });
        // Sorts each leader's slice by itself; sorting the whole array would hand pets to other
        // leaders and change the workload.
        for (int l = 0; l < LeaderCount; l++) Array.Sort(ordered.PetStart, l * ordered.PetsPerLeader, ordered.PetsPerLeader, byCell);
        var plans = new[] { planned, ordered };
        var leaders = new SceneObject[2][];
        var pets = new SceneObject[2][];
        var worlds = new PhysicsWorld[2];
        var wanders = new Wander[2];
        var ticks = new long[2][];
        var passes = new double[2];
        for (int w = 0; w < 2; w++)
        {
            leaders[w] = new SceneObject[LeaderCount];
            pets[w] = new SceneObject[plans[w].PetStart.Length];
            worlds[w] = BuildOurs(plans[w], leaders[w], pets[w]);
            // Each world needs its own Wander, since the yaws and timers follow that world's
            // leaders.
            wanders[w] = new Wander(plans[w]);
            ticks[w] = new long[steps];
        }
        for (int s = 0; s < warmup + steps; s++)
        {
            // Which world goes first takes turns, so neither always finds the other's data in the cache.
            for (int t = 0; t < 2; t++)
            {
                // Step 0 runs world 0 then 1, step 1 runs world 1 then 0, and so on.
                int w = (s + t) & 1;
                // Done before the clock is read, so the cost of steering and writing transforms
                // stays out of the comparison.
                MoveOurs(plans[w], wanders[w], leaders[w], pets[w]);
                long t0 = Stopwatch.GetTimestamp();
                worlds[w].Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                // Warm-up steps still move the world on, so the crowds have settled by the time
                // times are kept.
                if (s < warmup) continue;
                ticks[w][s - warmup] = t1 - t0;
                passes[w] += worlds[w].PassesTaken;
            }
        }
        double a = Median(ticks[0]), b = Median(ticks[1]);
        string p = $"physics.pets_{size}.cell_order";
        Console.WriteLine($"{p}.planned_step_median: {a:F3} ms");
        Console.WriteLine($"{p}.cell_ordered_step_median: {b:F3} ms");
        // Below 1 means the cell-ordered world was faster: 0.9 is a tenth less time per step.
        Console.WriteLine($"{p}.ratio: {b / a:F3} x");
        // The order also decides which ball of a pair is A and which pairs come first, so the
        // crowds move a little differently: the passes each world took say by how much.
        Console.WriteLine($"{p}.planned_passes: {passes[0] / steps:F2} per step");
        Console.WriteLine($"{p}.cell_ordered_passes: {passes[1] / steps:F2} per step");
    }

    /// <summary>
    /// Builds a world, applies the overrides, steps it through warm-up and measurement, and
    /// averages over the measured steps. It also prints lines that have no place in Result, which
    /// is why the throwaway round silences the console.
    /// </summary>
    private static Result RunOurs(Plan plan, int warmup, int steps, int iterations, int outward, bool split = false)
    {
        var leaders = new SceneObject[LeaderCount];
        var pets = new SceneObject[plan.PetStart.Length];
        var world = BuildOurs(plan, leaders, pets);
        // Zero iterations and a negative outward mean not given, so the world's own values stay.
        // The overrides go in before the first step, so the warm-up already runs under them.
        if (iterations > 0) world.Iterations = iterations;
        if (outward >= 0) world.Outward = outward > 0;
        if (Carry >= 0f) world.BallCarry = Carry;
        if (Cell > 0f) world.CellFactor = Cell;
        if (Pressed) world.PressedOnly = false;
        if (MaxPasses >= 0) world.MaxIterations = MaxPasses;
        if (Packed >= 0f) world.PackedShare = Packed;
        Console.WriteLine($"physics.pets_{pets.Length}.ours.iterations: {world.Iterations} passes");
        var wander = new Wander(plan);
        var positions = new Vector3[pets.Length];
        var quality = new Quality(plan);

        double ticks = 0, contacts = 0, bytes = 0, candidates = 0, passes = 0;
        // This and the other sample arrays are made before the loop so that storing samples
        // allocates nothing.
        var each = new long[steps];
        // Indexed by phase first and step second, so that each phase's row can go to Median as it
        // is.
        var phases = new long[PhysicsWorld.PhaseNames.Length][];
        for (int i = 0; i < phases.Length; i++) phases[i] = new long[steps];
        FoodCounter.Touches = 0;
        // A second, timed copy of the measured steps is too costly; the split comes from its own run.
        if (split) world.PhaseClock = Stopwatch.GetTimestamp;
        for (int s = 0; s < warmup + steps; s++)
        {
            // Drops the touches of the warm-up, since the total is later divided by the measured
            // steps alone.
            if (s == warmup) FoodCounter.Touches = 0;
            MoveOurs(plan, wander, leaders, pets);
            // The allocation readings enclose the timestamps, so the time of reading the counter
            // is not part of the step. The counter covers the calling thread only.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (s >= warmup)
            {
                for (int i = 0; i < phases.Length; i++) phases[i][s - warmup] = world.PhaseTicks[i];
            }
            // Cleared after warm-up steps too, so the values copied above belong to one step and
            // not to a running sum.
            Array.Clear(world.PhaseTicks);
            if (s < warmup)
            {
                continue;
            }
            each[s - warmup] = t1 - t0;
            ticks += t1 - t0;
            bytes += a1 - a0;
            contacts += world.ContactCount;
            candidates += world.CandidateCount;
            passes += world.PassesTaken;
            // Quality compares the pets of a crowd pair by pair, 448,500 pairs at 3000 pets, so
            // only one step in five is sampled. With the default 400 steps that makes 80 samples,
            // taken after the clock has stopped.
            if (s % 5 == 0)
            {
                for (int i = 0; i < pets.Length; i++) positions[i] = pets[i].Transform.Position;
                quality.Measure(positions);
            }
        }
        Console.WriteLine($"physics.pets_{pets.Length}.ours.candidates: {candidates / steps:F0} per step");
        // Every pet's and leader's place at the end, bit for bit: equal between builds when a change keeps results the same.
        ulong hash = 14695981039346656037UL;
        // Pets first, then leaders, in array order; the hash depends on that order as well as on
        // the places.
        foreach (var o in pets.Concat(leaders))
        {
            var at = o.Transform.Position;
            // Works on the raw bits, so a change in the last bit of one coordinate changes the
            // hash, and 0 and -0 count as different.
            foreach (float f in (ReadOnlySpan<float>)[at.X, at.Y, at.Z]) hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        Console.WriteLine($"physics.pets_{pets.Length}.ours.end_places: {hash:x16} hash");
        Console.WriteLine($"physics.pets_{pets.Length}.ours.passes: {passes / steps:F2} per step");
        if (split)
        {
            var sorted = (long[])each.Clone();
            Array.Sort(sorted);
            // A tenth of the way up the sorted times: index 40 of 400. It shows the step with
            // little disturbance from the rest of the machine.
            Console.WriteLine($"physics.pets_{pets.Length}.ours.step_p10: {sorted[sorted.Length / 10] * 1000.0 / Stopwatch.Frequency:F3} ms");
        }
        if (split)
        {
            for (int i = 0; i < PhysicsWorld.PhaseNames.Length; i++)
                Console.WriteLine($"physics.pets_{pets.Length}.ours.split_{PhysicsWorld.PhaseNames[i]}: {Median(phases[i]):F3} ms (median)");
        }
        // Timer ticks become milliseconds through the stopwatch's frequency and are then averaged
        // over the steps. The quality figures keep their own divisors, because they come from
        // fewer samples.
        return new Result(ticks * 1000.0 / Stopwatch.Frequency / steps, Median(each), contacts / steps, bytes / steps,
            quality.MeanOverlap, quality.DeepShare, (double)FoodCounter.Touches / steps, quality.PerPet,
            quality.Contacts, quality.SinkMean, quality.SinkMax, quality.SinkShare);
    }

    // ---- Jitter2 --------------------------------------------------------------------------------

    private sealed class Info
    {
        /// <summary>
        /// The leader's index for a pet, and -1 for leaders, food and scenery, which therefore meet
        /// pets of every crowd.
        /// </summary>
        public int Crowd = -1;
        public bool Food;
        public bool Static;
    }

    /// <summary>Pets of different crowds pass through each other; scenery never meets scenery.</summary>
    private sealed class CrowdFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Needs an Info in the Tag of each body whose shape gets here, which Dynamic and Static
        /// see to. Food is marked static as well, so food and scenery never pair up, while a pet
        /// and food go on to TriggerFilter.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ia = (Info)sa.RigidBody!.Tag!;
            var ib = (Info)sb.RigidBody!.Tag!;
            if (ia.Static && ib.Static) return false;
            if (ia.Crowd >= 0 && ib.Crowd >= 0 && ia.Crowd != ib.Crowd) return false;
            return true;
        }
    }

    /// <summary>Food is a trigger: its overlaps are counted and never pushed apart.</summary>
    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        /// <summary>
        /// A plain field rather than a property because Interlocked needs a reference to it.
        /// </summary>
        public int Touches;

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ia = (Info)a.RigidBody!.Tag!;
            var ib = (Info)b.RigidBody!.Tag!;
            if (ia.Food || ib.Food)
            {
                // The step may run this filter on several threads at once, and a plain ++ would
                // lose counts. Returning false then drops the contact, so food never pushes a pet.
                Interlocked.Increment(ref Touches);
                return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Mirrors RunOurs for the other engine: same plan, same steering and same sampling. Pets and
    /// leaders are driven by velocities here, as this engine moves its bodies during the step.
    /// </summary>
    private static Result RunJitter(Plan plan, int warmup, int steps, int threads, int substeps = 1)
    {
        // The pool is shared by the whole process, so the count set here outlasts the world; it
        // goes back to 1 at the end of the method.
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        bool multi = threads > 1;
        using var world = new World();
        world.Gravity = JVector.Zero;
        world.SubstepCount = substeps;
        world.BroadPhaseFilter = new CrowdFilter();
        var triggers = new TriggerFilter();
        world.NarrowPhaseFilter = triggers;

        var leaders = new JitterBody[LeaderCount];
        var pets = new JitterBody[plan.PetStart.Length];
        for (int l = 0; l < LeaderCount; l++)
        {
            // The sphere is centred on its body, so the body itself is raised by the radius. That
            // is why heights are set to 0 below before steering and measuring.
            leaders[l] = Dynamic(world, new SphereShape(LeaderRadius), plan.LeaderStart[l] + new Vector3(0f, LeaderRadius, 0f), 5f, new Info());
            for (int p = 0; p < plan.PetsPerLeader; p++)
            {
                int i = l * plan.PetsPerLeader + p;
                pets[i] = Dynamic(world, new SphereShape(PetRadius), plan.PetStart[i] + new Vector3(0f, PetRadius, 0f), 0.1f, new Info { Crowd = l });
            }
        }
        foreach (var at in plan.Food) Static(world, new SphereShape(0.5f), at + new Vector3(0f, 0.5f, 0f), 0f, new Info { Food = true, Static = true });
        // The capsule takes the length of its straight part, so both caps of 0.35 come off the
        // full height: 3 - 0.7 = 2.3.
        foreach (var at in plan.Trees) Static(world, new CapsuleShape(0.35f, 3f - 0.7f), at + new Vector3(0f, 1.5f, 0f), 0f, new Info { Static = true });
        foreach (var (at, r) in plan.Rocks) Static(world, new SphereShape(r), at + new Vector3(0f, r * 0.5f, 0f), 0f, new Info { Static = true });
        foreach (var (at, yaw) in plan.Fences) Static(world, new BoxShape(4f, 1f, 0.2f), at + new Vector3(0f, 0.5f, 0f), yaw, new Info { Static = true });

        var wander = new Wander(plan);
        var positions = new Vector3[pets.Length];
        var quality = new Quality(plan);
        double ticks = 0, contacts = 0, bytes = 0;
        var each = new long[steps];
        for (int s = 0; s < warmup + steps; s++)
        {
            if (s == warmup) triggers.Touches = 0;
            for (int l = 0; l < LeaderCount; l++)
            {
                var lp = ToV(leaders[l].Position);
                lp.Y = 0f;
                var fwd = wander.Steer(l, lp);
                leaders[l].Velocity = ToJ(fwd * LeaderSpeed);
                // Where the leader will be after this step if nothing blocks it, the counterpart
                // of the already moved leader in MoveOurs.
                var next = lp + fwd * (LeaderSpeed * Dt);
                for (int p = 0; p < plan.PetsPerLeader; p++)
                {
                    var body = pets[l * plan.PetsPerLeader + p];
                    var pos = ToV(body.Position);
                    pos.Y = 0f;
                    var target = PetTarget(pos, next, fwd);
                    // The velocity that covers the way to the target in exactly one step: 0.065 in
                    // 0.02 s is 3.25 a second. Contacts may still hold the pet back.
                    body.Velocity = ToJ((target - pos) / Dt);
                }
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // With several threads the time is wall-clock time for the whole step, but the byte
            // count around it leaves out what worker threads allocate.
            world.Step(Dt, multi);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (s < warmup) continue;
            each[s - warmup] = t1 - t0;
            ticks += t1 - t0;
            bytes += a1 - a0;
            contacts += world.RawData.ActiveContacts.Length;
            if (s % 5 == 0)
            {
                // Copies into one reused array, flattened to the ground as our engine's pet
                // positions are, so Quality sees the same kind of input.
                for (int i = 0; i < pets.Length; i++)
                {
                    var v = ToV(pets[i].Position);
                    v.Y = 0f;
                    positions[i] = v;
                }
                quality.Measure(positions);
            }
        }
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(1);
        return new Result(ticks * 1000.0 / Stopwatch.Frequency / steps, Median(each), contacts / steps, bytes / steps,
            quality.MeanOverlap, quality.DeepShare, (double)triggers.Touches / steps, quality.PerPet,
            quality.Contacts, quality.SinkMean, quality.SinkMax, quality.SinkShare);
    }

    private static JitterBody Dynamic(World world, RigidBodyShape shape, Vector3 at, float mass, Info info)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = ToJ(at);
        // Has to follow AddShape: the inertia is worked out from the attached shapes, and adding a
        // shape afterwards would by default recompute the mass from its volume.
        b.SetMassInertia(mass);
        b.AllowedMotion = MotionAxes.PlaneXZ;
        b.Tag = info;
        return b;
    }

    /// <summary>
    /// Same offsets as Dynamic but no mass; yaw is in degrees and only fences use one other than 0.
    /// </summary>
    private static void Static(World world, RigidBodyShape shape, Vector3 at, float yaw, Info info)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = ToJ(at);
        var q = MathX.Yaw(yaw);
        b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        b.MotionType = MotionType.Static;
        b.Tag = info;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    // ---- separation quality -----------------------------------------------------------------------

    /// <summary>
    /// What both engines leave, read from the pets' places alone: overlap of touching crowd-mates as a
    /// share of a pet's radius, how far pets sink into trees, rocks and fences, and the contacts
    /// (touching crowd-mate pairs plus pets touching scenery) counted the same way for both.
    /// </summary>
    private sealed class Quality
    {
        /// <summary>
        /// Slack that lets bodies resting against each other count as touching even when the solver
        /// left them a thousandth apart.
        /// </summary>
        private const float Touch = 1e-3f;
        private const float CellSize = 2f;
        private readonly int _perCrowd;
        private readonly Scenery _scenery;
        /// <summary>
        /// Overlaps are summed in pet radii across all samples, so the averages below divide by
        /// pairs, samples or pets, depending on the question.
        /// </summary>
        private double _sum;
        private long _touching;
        private long _deep;
        private long _sceneryTouches;
        private double _sinkSum;
        private double _sinkMax;
        private long _sunk;

        public Quality(Plan plan)
        {
            _perCrowd = plan.PetsPerLeader;
            _scenery = new Scenery(plan);
        }

        /// <summary>
        /// Divides by touching pairs only. Pairs inside the slack add to the divisor with zero
        /// overlap, so an engine that leaves many pairs barely apart gets a lower mean; PerPet does
        /// not have that effect.
        /// </summary>
        public double MeanOverlap => _touching == 0 ? 0 : _sum / _touching;

        public double DeepShare => _touching == 0 ? 0 : (double)_deep / _touching;

        /// <summary>All overlap summed per pet: unlike the mean it cannot improve by leaving pairs a hair apart.</summary>
        public double PerPet => _samples == 0 ? 0 : _sum / _samples / _pets;

        /// <summary>Touching pairs a sample, crowd-mates and pet against scenery.</summary>
        public double Contacts => _samples == 0 ? 0 : (double)(_touching + _sceneryTouches) / _samples;

        /// <summary>Mean depth of pets in scenery over the pets touching it, as a share of a radius.</summary>
        public double SinkMean => _sceneryTouches == 0 ? 0 : _sinkSum / _sceneryTouches;

        public double SinkMax => _sinkMax;

        /// <summary>Share of pet samples sunk deeper than a tenth of a radius into scenery.</summary>
        public double SinkShare => _samples == 0 ? 0 : (double)_sunk / _samples / _pets;

        /// <summary>
        /// Counts the calls to Measure, and the pet count is taken from the latest call, so one
        /// instance must see the same number of pets throughout.
        /// </summary>
        private long _samples;
        private int _pets;

        public void Measure(Vector3[] positions)
        {
            _samples++;
            _pets = positions.Length;
            const float touch = 2f * PetRadius + Touch;
            int perCrowd = _perCrowd;
            // Only pairs within one crowd are compared, since different crowds may overlap freely.
            // Starting k after i counts each pair once.
            for (int l = 0; l < LeaderCount; l++)
            {
                int from = l * perCrowd, to = from + perCrowd;
                for (int i = from; i < to; i++)
                {
                    var a = positions[i];
                    for (int k = i + 1; k < to; k++)
                    {
                        float dx = a.X - positions[k].X, dz = a.Z - positions[k].Z;
                        float d2 = dx * dx + dz * dz;
                        // Compares squares, so the root is taken only for pairs that touch; the
                        // limit is 0.641 between centres.
                        if (d2 >= touch * touch) continue;
                        // Centres 0.56 apart overlap by 0.08, which is 0.25 of a radius and counts
                        // as deep. At 0.6405 the share is 0, but the pair still counts as
                        // touching.
                        float share = MathF.Max(0f, 2f * PetRadius - MathF.Sqrt(d2)) / PetRadius;
                        _sum += share;
                        _touching++;
                        if (share > 0.2f) _deep++;
                    }
                }
            }
            for (int i = 0; i < positions.Length; i++)
            {
                float depth = _scenery.Deepest(positions[i]);
                // A pet up to a thousandth away still touches, with a sink of 0. The negative
                // infinity from an empty cell also ends here.
                if (depth <= -Touch) continue;
                float share = MathF.Max(0f, depth) / PetRadius;
                _sceneryTouches++;
                _sinkSum += share;
                if (share > _sinkMax) _sinkMax = share;
                if (share > 0.1f) _sunk++;
            }
        }

        /// <summary>Trees, rocks and fences as both engines were given them, bucketed on a flat grid.</summary>
        private sealed class Scenery
        {
            /// <summary>
            /// Each cell lists the scenery that a pet standing in it could touch, so one item may
            /// be listed in several cells and Deepest needs to look in just one.
            /// </summary>
            private readonly List<int>[] _cells;
            private readonly int _side;
            private readonly Vector3[] _at;
            private readonly float[] _radius;
            private readonly byte[] _kind; // 0 tree, 1 rock, 2 fence
            /// <summary>
            /// The inverse of the fence's turn; the entries for trees and rocks stay at their
            /// default and are not read.
            /// </summary>
            private readonly Quaternion[] _unturn;

            public Scenery(Plan plan)
            {
                int n = plan.Trees.Count + plan.Rocks.Count + plan.Fences.Count;
                _at = new Vector3[n];
                _radius = new float[n];
                _kind = new byte[n];
                _unturn = new Quaternion[n];
                int k = 0;
                foreach (var t in plan.Trees) { _at[k] = t; _radius[k] = 0.35f; _kind[k++] = 0; }
                foreach (var (at, r) in plan.Rocks) { _at[k] = at; _radius[k] = r; _kind[k++] = 1; }
                // A fence's 2.01 is a bounding radius for the grid only, just above the
                // half-diagonal √(2² + 0.1²) ≈ 2.0025. The true distance is worked out from the
                // box.
                foreach (var (at, yaw) in plan.Fences) { _at[k] = at; _radius[k] = 2.01f; _kind[k] = 2; _unturn[k++] = Quaternion.Inverse(MathX.Yaw(yaw)); }
                // Covers ten units beyond the field on each side: 140 across in cells of 2 gives
                // 70 cells a side.
                _side = (int)MathF.Ceiling(2f * (Half + 10f) / CellSize);
                _cells = new List<int>[_side * _side];
                for (int i = 0; i < _cells.Length; i++) _cells[i] = new List<int>();
                for (int i = 0; i < n; i++)
                {
                    // Must include the pet's radius and the slack, otherwise a pet in the next
                    // cell could touch without being found. A tree at the origin reaches 0.671 and
                    // lands in cells 34 and 35 on both axes.
                    float reach = _radius[i] + PetRadius + Touch;
                    int x0 = Cell(_at[i].X - reach), x1 = Cell(_at[i].X + reach);
                    int z0 = Cell(_at[i].Z - reach), z1 = Cell(_at[i].Z + reach);
                    for (int z = z0; z <= z1; z++)
                        for (int x = x0; x <= x1; x++) _cells[z * _side + x].Add(i);
                }
            }

            /// <summary>
            /// Places outside the grid fall into the border cells. Filling and looking up use the
            /// same mapping, so scenery and pets out there still find each other.
            /// </summary>
            private int Cell(float v) => Math.Clamp((int)MathF.Floor((v + Half + 10f) / CellSize), 0, _side - 1);

            /// <summary>How deep a pet standing at p sits in the scenery it is deepest in; negative: the gap to the nearest.</summary>
            public float Deepest(Vector3 p)
            {
                // A pet's sphere rests on the ground, so its centre is one radius up whatever
                // height p has.
                var center = new Vector3(p.X, PetRadius, p.Z);
                float deepest = float.NegativeInfinity;
                foreach (int i in _cells[Cell(p.Z) * _side + Cell(p.X)])
                {
                    var at = _at[i];
                    float gap;
                    switch (_kind[i])
                    {
                        case 0:
                        {
                            // An upright capsule from 0.35 to 2.65 high.
                            var onAxis = new Vector3(at.X, Math.Clamp(center.Y, 0.35f, 2.65f), at.Z);
                            // The distance to the nearest point of the axis less the radius,
                            // negative when the pet's centre is inside the trunk. At height 0.32
                            // the centre is level with the lower cap, so the clamp gives 0.35.
                            gap = Vector3.Distance(center, onAxis) - 0.35f;
                            break;
                        }
                        case 1:
                            // Uses the buried centre that both engines give the rock, so the
                            // height difference counts as well as the distance on the ground.
                            gap = Vector3.Distance(center, at + new Vector3(0f, _radius[i] * 0.5f, 0f)) - _radius[i];
                            break;
                        default:
                        {
                            // Moves the pet into the fence's own axes, where the box is straight
                            // and can be tested one axis at a time.
                            var local = Vector3.Transform(center - (at + new Vector3(0f, 0.5f, 0f)), _unturn[i]);
                            var half = new Vector3(2f, 0.5f, 0.1f);
                            // Per axis, how far the centre is beyond the box's face, negative
                            // while between the faces.
                            var q = Vector3.Abs(local) - half;
                            float outside = Vector3.Max(q, Vector3.Zero).Length();
                            // Takes over when the centre is inside the box and outside is 0: the
                            // least negative axis is the nearest face. A centre 0.05 from the
                            // middle plane gives -0.05, and so a depth of 0.37; one 0.3 away gives
                            // a gap of 0.2 and a depth of 0.12.
                            float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                            gap = outside + inside;
                            break;
                        }
                    }
                    float depth = PetRadius - gap;
                    // Keeps only the worst item, so a pet wedged between a tree and a rock counts
                    // as one scenery touch.
                    if (depth > deepest) deepest = depth;
                }
                return deepest;
            }
        }
    }
}
