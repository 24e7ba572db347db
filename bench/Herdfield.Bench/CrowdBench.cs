using System.Diagnostics;
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content;
using Herdfield.Game.Crowd;
using Herdfield.Game.Shell;

namespace Herdfield.Bench;

/// <summary>
/// The crowd match, headless, 60 s of game time each: (a) as played, seeded, the player's leader
/// steered by a script of input; (b) a stress case, all ten leaders close to the player with full pools.
/// Prints milliseconds per frame (median, 99th percentile), the physics and visibility shares, bytes allocated per
/// frame after warm-up, each also against the 16.7 ms of a 60 fps frame, and the frame stage by stage: frame
/// calls, jobs, late calls (the animators among them), visibility, and the rest (starts, removals, the end).
/// Options: --pool N (pets in each leader's pool, the stress case fills them all: 1200 makes 12,000 pets)
/// --frames N (measured frames, 3600 by default).
/// </summary>
public static class CrowdBench
{
    private const float Dt = 1f / 60f;
    // CROWD_WARMUP=N measures later in the match, once pools and the physics buffers have grown to size.
    private static readonly int WarmupFrames = int.TryParse(Environment.GetEnvironmentVariable("CROWD_WARMUP"), out var w) ? w : 300;
    private static int MeasuredFrames = 3600;

    // Pets in each leader's pool; 0 keeps the game's own.
    private static int Pool;
    private const double Budget = 1000.0 / 60.0;

    /// <summary>Times the physics world's steps: opened by the last physics-step call, closed by the first frame call.</summary>
    private sealed class PhysicsClock
    {
        public long Open = -1;
        public long Ticks;
    }

    private sealed class StepProbe : Component
    {
        public PhysicsClock? Clock;

        protected internal override void OnPhysicsStep()
        {
            var c = Clock!;
            long now = Stopwatch.GetTimestamp();
            if (c.Open >= 0) c.Ticks += now - c.Open;
            c.Open = now;
        }
    }

    private sealed class FrameProbe : Component
    {
        public PhysicsClock? Clock;
        public StageClock? Stages;

        protected internal override void OnFrame()
        {
            var c = Clock!;
            long now = Stopwatch.GetTimestamp();
            Stages!.FrameCallsFrom = now;
            if (c.Open < 0) return;
            c.Ticks += now - c.Open;
            c.Open = -1;
        }

        // Made first, so its late call opens the late calls.
        protected internal override void OnLateFrame() => Stages!.LateFrom = Stopwatch.GetTimestamp();
    }

    /// <summary>Where the frame's time goes between the physics and the end: marks set by the probes, summed per stage.</summary>
    private sealed class StageClock
    {
        public long FrameCallsFrom = -1;
        public long FrameCallsTo = -1;
        public long LateFrom = -1;
        public long FrameCalls;
        public long Jobs;
        public long Late;

        /// <summary>Adds this frame's stages; the late calls end where visibility opens.</summary>
        public void Close(long lateTo)
        {
            if (FrameCallsFrom >= 0 && FrameCallsTo >= FrameCallsFrom) FrameCalls += FrameCallsTo - FrameCallsFrom;
            if (FrameCallsTo >= 0 && LateFrom >= FrameCallsTo) Jobs += LateFrom - FrameCallsTo;
            if (LateFrom >= 0 && lateTo >= LateFrom) Late += lateTo - LateFrom;
            FrameCallsFrom = FrameCallsTo = LateFrom = -1;
        }

        public void Reset() => FrameCalls = Jobs = Late = 0;
    }

    /// <summary>Switched off and on before every frame, so its frame call is the last one.</summary>
    private sealed class FrameTailProbe : Component
    {
        public StageClock? Stages;

        protected internal override void OnFrame() => Stages!.FrameCallsTo = Stopwatch.GetTimestamp();
    }

    /// <summary>Times the visibility pass inside the frame: opened by the last late call, closed by an end-of-frame job.</summary>
    private sealed class VisibilityClock : Component
    {
        public long Open = -1;
        public long Ticks;
        public StageClock? Stages;

        protected internal override void OnStart() => StartJob(Close());

        protected internal override void OnLateFrame()
        {
            Open = Stopwatch.GetTimestamp();
            Stages?.Close(Open);
        }

        private System.Collections.IEnumerator Close()
        {
            while (true)
            {
                yield return Herdfield.Engine.Timing.Wait.EndOfFrame;
                if (Open >= 0) Ticks += Stopwatch.GetTimestamp() - Open;
                Open = -1;
            }
        }
    }

    /// <summary>Samples what the measured frames allocate, by type (the runtime reports about every 100 KB).</summary>
    private sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, long> ByType = new();
        public bool On;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            var type = e.Payload[e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
            lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + 1;
        }
    }

    private static AllocationSampler? _sampler;

    public static void Run(string[] args)
    {
        // Options first, then the positional case, seed and "alloc" as before.
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--pool": Pool = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--frames": MeasuredFrames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: rest.Add(args[i]); break;
            }
        }
        args = rest.ToArray();
        var which = args.Length > 0 ? args[0] : "ab";
        ulong seed = args.Length > 1 && ulong.TryParse(args[1], out var s) ? s : 7;
        if (args.Length > 2 && args[2] == "alloc") _sampler = new AllocationSampler();
        if (Pool > 0) Console.WriteLine($"crowd.pool: {Pool} pets per leader");
        if (which.Contains('a')) Measure("crowd.a", seed, stress: false);
        if (which.Contains('b')) Measure("crowd.b", seed, stress: true);
        _sampler?.Dispose();
    }

    private static void Measure(string name, ulong seed, bool stress)
    {
        var clock = new PhysicsClock();
        var stages = new StageClock();
        VisibilityClock? seen = null;
        FrameTailProbe? tail = null;
        var scenes = new SceneRegistry();
        scenes.Register("crowdbench", rt =>
        {
            // The frame probe goes first so that it runs right after the physics steps.
            var probe = rt.CreateObject("benchProbe");
            var head = probe.AddComponent<FrameProbe>();
            head.Clock = clock;
            head.Stages = stages;
            GameScene.Build(rt);
            // A bigger pool for the scale cases: leaders make their pools when they start.
            if (Pool > 0)
                foreach (var c in rt.FindComponents<Controll>()) c.maxMinions = Pool + 1;
            rt.CreateObject("benchStepProbe").AddComponent<StepProbe>().Clock = clock;
            seen = rt.CreateObject("benchVisibilityProbe").AddComponent<VisibilityClock>();
            seen.Stages = stages;
            tail = rt.CreateObject("benchFrameTailProbe").AddComponent<FrameTailProbe>();
            tail.Stages = stages;
        });
        var profile = new MemoryProfileStore();
        profile.SetInt(ProfileKeys.Skill(2), stress ? 0 : 10);
        var rt = new GameRuntime(scenes, seed, new Log(_ => { }));
        rt.Profile = profile;
        rt.LoadScene("crowdbench");
        var input = rt.Input;

        // The first tap starts the player's leader.
        input.PointerPress(new Vector2(640f, 600f));
        rt.Frame(Dt);
        input.PointerRelease(new Vector2(640f, 600f));

        if (stress) FillTheField(rt);

        var times = new double[MeasuredFrames];
        long physicsTicks = 0, allocated = 0, worstFrameBytes = 0;
        int allocatingFrames = 0;
        double worstFrameTime = 0;
        int frame = 0;
        for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
        {
            Steer(input, i, stress);
            if (stress) KeepFull(rt);
            // Switched off and on, the probe's late call goes to the end of the list, right before visibility.
            seen!.Enabled = false;
            seen.Enabled = true;
            tail!.Enabled = false;
            tail.Enabled = true;
            if (i == WarmupFrames)
            {
                if (_sampler != null) _sampler.On = true;
                clock.Ticks = 0;
                seen!.Ticks = 0;
                stages.Reset();
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            if (i < WarmupFrames) continue;
            times[frame++] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            // Which frames allocated, and how much the worst one took: a one-off shows as one frame.
            long took = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (took > 0)
            {
                allocatingFrames++;
                if (took > worstFrameBytes) { worstFrameBytes = took; worstFrameTime = rt.Time.Time; }
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (_sampler != null)
        {
            _sampler.On = false;
            lock (_sampler.ByType)
            {
                foreach (var kv in _sampler.ByType.OrderByDescending(static kv => kv.Value)) Console.WriteLine($"{name}.alloc_sample.{kv.Key}: {kv.Value} samples");
                _sampler.ByType.Clear();
            }
        }
        physicsTicks = clock.Ticks;
        double visibilityInFrame = seen!.Ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        double frameCallsMs = stages.FrameCalls * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        double jobsMs = stages.Jobs * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        double lateMs = stages.Late * 1000.0 / Stopwatch.Frequency / MeasuredFrames;

        Array.Sort(times);
        double median = times[times.Length / 2];
        double p99 = times[(int)(times.Length * 0.99)];
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Length;
        double physicsMs = physicsTicks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        double bytes = (double)allocated / MeasuredFrames;

        // The visibility pass again with nothing moving: what it costs for a still field.
        long v0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 100; i++) rt.Visibility.Update();
        double visibilityMs = (Stopwatch.GetTimestamp() - v0) * 1000.0 / Stopwatch.Frequency / 100;
        int renderers = Herdfield.Engine.Rendering.RenderWorld.Of(rt).Renderers.Count;

        int shown = 0, leaders = 0;
        foreach (var c in rt.FindComponents<Controll>())
        {
            leaders++;
            foreach (var p in c.allMinions) if (p.IsActiveInHierarchy) shown++;
        }

        Console.WriteLine($"{name}.leaders: {leaders} leaders");
        Console.WriteLine($"{name}.pets_shown: {shown} pets");
        Console.WriteLine($"{name}.frame_median: {median:F3} ms");
        Console.WriteLine($"{name}.frame_p99: {p99:F3} ms");
        Console.WriteLine($"{name}.frame_mean: {mean:F3} ms");
        Console.WriteLine($"{name}.physics_mean: {physicsMs:F3} ms");
        Console.WriteLine($"{name}.frame_calls_mean: {frameCallsMs:F3} ms");
        Console.WriteLine($"{name}.jobs_mean: {jobsMs:F3} ms");
        Console.WriteLine($"{name}.late_calls_mean: {lateMs:F3} ms");
        Console.WriteLine($"{name}.visibility_mean: {visibilityInFrame:F3} ms");
        Console.WriteLine($"{name}.rest_mean: {mean - physicsMs - frameCallsMs - jobsMs - lateMs - visibilityInFrame:F3} ms");
        Console.WriteLine($"{name}.frame_without_physics_mean: {mean - physicsMs:F3} ms");
        Console.WriteLine($"{name}.visibility_still: {visibilityMs:F3} ms");
        Console.WriteLine($"{name}.renderers: {renderers} renderers");
        Console.WriteLine($"{name}.physics_share: {(mean > 0 ? physicsMs / mean : 0):F3} of the frame");
        Console.WriteLine($"{name}.allocated_per_frame: {bytes:F1} bytes");
        Console.WriteLine($"{name}.allocating_frames: {allocatingFrames} of {MeasuredFrames} frames");
        if (allocatingFrames > 0) Console.WriteLine($"{name}.worst_frame_allocated: {worstFrameBytes} bytes at {worstFrameTime:F2} s");
        Console.WriteLine($"{name}.median_budget: {median / Budget:F4} of 16.7 ms");
        Console.WriteLine($"{name}.p99_budget: {p99 / Budget:F4} of 16.7 ms");
        Console.WriteLine($"{name}.physics_budget: {physicsMs / Budget:F4} of 16.7 ms");
    }

    /// <summary>The script: sweeping turns, a stretch straight ahead, and the other way round.</summary>
    private static void Steer(Herdfield.Engine.Input.InputState input, int frame, bool stress)
    {
        int phase = (frame / (stress ? 90 : 150)) % 4;
        float h = phase switch { 0 => 0.8f, 1 => 0f, 2 => -0.6f, _ => 0.3f };
        float v = phase switch { 0 => 0.5f, 1 => 1f, 2 => -0.4f, _ => -1f };
        input.SetScriptedAxis("Horizontal", h);
        input.SetScriptedAxis("Vertical", v);
    }

    /// <summary>
    /// Every leader within reach of the player, wide awake, with its whole pool out. Equal crowds under
    /// a lasting shield neither absorb each other nor lose pets, so the load stays what it is.
    /// </summary>
    private static void FillTheField(GameRuntime rt)
    {
        // Farmers would catch pets whatever their shield; they sit this case out.
        foreach (var f in rt.FindComponents<Farmer>()) rt.Remove(f.Object);
        var hero = rt.Find("Hero")!;
        var centre = hero.Transform.Position;
        int k = 0;
        foreach (var c in rt.FindComponents<Controll>())
        {
            if (c.bot)
            {
                c.Transform.Position = centre + Herdfield.Engine.MathX.DirectionOfYaw(k * 40f) * 12f;
                k++;
            }
            c.countPet = c.allMinions.Count;
            c.numMinion = 0;
            for (int i = 0; i < c.allMinions.Count; i++) c.CreateMinion();
            c.CreateMinionUpd = false;
        }
        KeepFull(rt);
        for (int i = 0; i < 120; i++) rt.Frame(Dt);
    }

    private static readonly List<Controll> Leaders = new();

    private static void KeepFull(GameRuntime rt)
    {
        if (Leaders.Count == 0 || !Leaders[0].Exists)
        {
            Leaders.Clear();
            Leaders.AddRange(rt.FindComponents<Controll>());
        }
        Controll? hero = null;
        foreach (var c in Leaders) if (!c.bot) hero = c;
        foreach (var c in Leaders)
        {
            if (!c.Exists) continue;
            c.iShield = 1e6f;
            c.countPet = c.allMinions.Count;
            if (c.bot && hero != null && hero.Exists)
            {
                // Every bot keeps after the player instead of roaming off.
                c.timer2 = -10f;
                c.target = hero.Transform.Position;
            }
        }
    }
}
