using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Raylib;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Bench;

/// <summary>
/// The window under load: a herd of animals (a body of several primitives and four striding legs
/// each) and props spread over what the camera sees, drawn batched (small meshes merged,
/// big ones instanced), instanced, and one call per primitive in the same run. Needs a display (Xvfb will do).
/// Options: --animals N (3000), --props N (200), --frames N (240), --rounds N (3), --lod N (35, the
/// distance where animals switch to their far pictures), --mode batched|instanced|per_primitive
/// (one mode alone, for a profiler), --screenshot FILE, --raster-threads N (4: Mesa's software
/// rasterizer gets this many threads, as on a common small laptop; 0 leaves the machine's own),
/// --scales 100,75 (render scales in percent, each mode at each; by default the setting's; with more
/// than one, figures are named render.MODE.sSCALE.*), --update-only (no window: the herd's frames
/// alone, with the animators' and visibility's share), --gl-thread on|off (Mesa's threaded GL front
/// end in place of the window's default; render.gl_thread says which ran), --pixels (after the timed
/// frames, the pixels each pass writes a frame: render.pixels.PASS).
/// </summary>
public static class RenderBench
{
    private static readonly DrawMode[] AllModes = { DrawMode.Batched, DrawMode.Instanced, DrawMode.PerPrimitive };

    /// <summary>The variable Mesa's software rasterizer reads its thread count from, once, when it starts.</summary>
    public const string RasterThreadsVariable = "LP_NUM_THREADS";

    public static void Run(string[] args)
    {
        if (Array.IndexOf(args, "--update-only") >= 0)
        {
            UpdateOnly(args);
            return;
        }
        int threads = Option(args, "--raster-threads", 4);
        if (threads > 0 && PinRasterThreads(threads, "render", args)) return;
        Console.WriteLine($"render.raster_threads: {Environment.GetEnvironmentVariable(RasterThreadsVariable) ?? "machine's own"}");
        int animals = Option(args, "--animals", 3000);
        int props = Option(args, "--props", 200);
        int frames = Option(args, "--frames", 240);
        int rounds = Math.Max(1, Option(args, "--rounds", 3));
        // Where animals switch to their far pictures: the game's own distance unless told otherwise.
        float lod = Option(args, "--lod", 35);
        string? shot = OptionText(args, "--screenshot");
        // One mode alone, for a profiler: --mode batched, instanced or per_primitive.
        var only = OptionText(args, "--mode");
        var modes = only == null ? AllModes : Array.FindAll(AllModes, m => Name(m) == only);
        if (modes.Length == 0) throw new ArgumentException($"unknown mode '{only}'");
        // Without --scales: the setting's own (its default).
        var scaleText = OptionText(args, "--scales");
        int?[] scales = scaleText == null ? [null] : Array.ConvertAll(scaleText.Split(','), t => (int?)int.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture));

        var scenes = new SceneRegistry();
        var stages = new StageClock();
        scenes.Register("renderbench", rt => Build(rt, animals, props, lod, stages));
        var runtime = new GameRuntime(scenes, seed: 7);
        runtime.LoadScene("renderbench");

        var glThread = OptionText(args, "--gl-thread") switch
        {
            null => (bool?)null,
            "on" => true,
            "off" => false,
            var other => throw new ArgumentException($"--gl-thread is on or off, not '{other}'"),
        };
        using var session = new WindowSession(runtime, new WindowOptions { Frames = frames, GlThread = glThread });
        Console.WriteLine($"render.renderer: {session.Renderer}");
        Console.WriteLine($"render.gl_thread: {(session.GlThreadOn ? "on" : "off")}");
        for (int i = 0; i < 30; i++) session.Step(1f / 60f);

        // The modes and scales take turns, round after round, so that a busy machine slows them alike.
        int combos = modes.Length * scales.Length;
        var totals = new Totals[combos];
        var stats = new DrawStats[combos];
        var shown = new int[scales.Length];
        for (int round = 0; round < rounds; round++)
        {
            for (int c = 0; c < combos; c++)
            {
                var mode = modes[c % modes.Length];
                session.RenderScale = scales[c / modes.Length];
                shown[c / modes.Length] = session.EffectiveRenderScale;
                int n = FramesOf(mode, frames) / rounds;
                Measure(session, mode, Math.Max(10, n), ref totals[c], stages);
                stats[c] = session.Stats;
                if (round == 0 && c == 0 && shot != null)
                {
                    session.DrawMode = DrawMode.Instanced;
                    session.Step(1f / 60f, shot);
                }
            }
        }

        var inv = CultureInfo.InvariantCulture;
        if (Array.IndexOf(args, "--pixels") >= 0) CountPixels(session, modes[0]);
        Console.WriteLine($"render.animals: {animals} animals");
        Console.WriteLine($"render.props: {props} props");
        Console.WriteLine(string.Create(inv, $"render.lod_distance: {lod:F0} units"));
        if (scales.Length == 1) Console.WriteLine($"render.render_scale: {shown[0]} %");
        for (int c = 0; c < combos; c++)
        {
            ref var t = ref totals[c];
            int m = c;
            var name = Name(modes[c % modes.Length]) + (scales.Length > 1 ? $".s{shown[c / modes.Length]}" : "");
            double f = t.Frames;
            Console.WriteLine(string.Create(inv, $"render.{name}.fps: {t.Fps:F1} fps"));
            Console.WriteLine(string.Create(inv, $"render.{name}.frame: {1000.0 / t.Fps:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.update: {t.Update * 1000 / f:F2} ms"));
            // The frame's two big parts of the update: the animators' late calls and the visibility pass.
            Console.WriteLine(string.Create(inv, $"render.{name}.animators: {t.Animators * 1000 / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.visibility: {t.Visibility * 1000 / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.submit: {t.Draw * 1000 / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.present: {t.Present * 1000 / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.cpu_main: {t.MainCpu * 1000 / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.cpu_all: {t.AllCpu * 1000 / f:F2} ms"));
            Console.WriteLine($"render.{name}.draw_calls: {stats[m].DrawCalls} calls");
            Console.WriteLine($"render.{name}.instances: {stats[m].Instances} instances");
            Console.WriteLine($"render.{name}.vertices: {stats[m].Vertices} vertices");
            Console.WriteLine($"render.{name}.triangles: {stats[m].Triangles} triangles");
            // Where the submit time goes: gathering, small solid meshes, far pictures, the ground and shadows.
            Console.WriteLine(string.Create(inv, $"render.{name}.collect: {t.Collect / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.solid: {t.Solid / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.far: {t.Far / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.shadows: {t.Shadow / f:F2} ms"));
            Console.WriteLine(string.Create(inv, $"render.{name}.allocated_per_frame: {t.Allocated / f:F1} bytes"));
        }
        if (modes.Length == AllModes.Length && scales.Length == 1)
        {
            double single = totals[2].Fps;
            Console.WriteLine(string.Create(inv, $"render.speedup.batched: {totals[0].Fps / single:F2} x"));
            Console.WriteLine(string.Create(inv, $"render.speedup.instanced: {totals[1].Fps / single:F2} x"));
        }
        Console.WriteLine(string.Create(inv, $"render.allocated_per_frame: {totals[0].Allocated / (double)totals[0].Frames:F1} bytes"));
    }

    /// <summary>
    /// The pixels each pass writes a frame, over 60 frames apart from the timed ones (counting
    /// waits on the rasterizer after every pass): where a software rasterizer's work goes.
    /// </summary>
    private static void CountPixels(WindowSession session, DrawMode mode)
    {
        using var pixels = new PassPixels();
        session.DrawMode = mode;
        session.PassPixels = pixels;
        session.Step(1f / 60f);
        pixels.Reset();
        for (int i = 0; i < 60; i++) session.Step(1f / 60f);
        session.PassPixels = null;
        var inv = CultureInfo.InvariantCulture;
        double all = 0;
        for (int p = 0; p < PassPixels.Names.Length; p++)
        {
            all += pixels.PerFrame(p);
            Console.WriteLine(string.Create(inv, $"render.pixels.{PassPixels.Names[p]}: {pixels.PerFrame(p):F0} px"));
        }
        Console.WriteLine(string.Create(inv, $"render.pixels.all: {all:F0} px"));
    }

    /// <summary>
    /// The same herd's frames with no window: the animators and the visibility pass alone, steadier
    /// than a windowed run for comparing builds (no rasterizer threads to share the machine with).
    /// </summary>
    private static void UpdateOnly(string[] args)
    {
        int animals = Option(args, "--animals", 3000);
        int props = Option(args, "--props", 200);
        int frames = Option(args, "--frames", 2000);
        float lod = Option(args, "--lod", 35);
        var stages = new StageClock();
        var scenes = new SceneRegistry();
        scenes.Register("renderbench", rt => Build(rt, animals, props, lod, stages));
        var runtime = new GameRuntime(scenes, seed: 7);
        runtime.LoadScene("renderbench");
        for (int i = 0; i < 120; i++) runtime.Frame(1f / 60f);
        stages.Late = stages.Seen = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) runtime.Frame(1f / 60f);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"render.update_only.frame: {ms:F3} ms"));
        Console.WriteLine(string.Create(inv, $"render.update_only.animators: {stages.Late * 1000.0 / Stopwatch.Frequency / frames:F3} ms"));
        Console.WriteLine(string.Create(inv, $"render.update_only.visibility: {stages.Seen * 1000.0 / Stopwatch.Frequency / frames:F3} ms"));
        Console.WriteLine(string.Create(inv, $"render.update_only.allocated_per_frame: {bytes / (double)frames:F1} bytes"));
    }

    private static int FramesOf(DrawMode mode, int frames) => mode switch
    {
        DrawMode.Batched => frames,
        DrawMode.Instanced => frames / 2,
        _ => Math.Max(20, frames / 4),
    };

    private static string Name(DrawMode mode) => mode switch
    {
        DrawMode.Batched => "batched",
        DrawMode.Instanced => "instanced",
        _ => "per_primitive",
    };

    private struct Totals
    {
        public int Frames;
        public double Seconds, Update, Draw, Present, MainCpu, AllCpu, Animators, Visibility;
        public double Collect, Solid, Far, Shadow;
        public long Allocated;

        public readonly double Fps => Seconds > 0 ? Frames / Seconds : 0;
    }

    private static void Measure(WindowSession session, DrawMode mode, int frames, ref Totals totals, StageClock stages)
    {
        session.DrawMode = mode;
        for (int i = 0; i < 5; i++) session.Step(1f / 60f);
        double update = 0, draw = 0, present = 0;
        double main0 = CpuSeconds(ThreadClock), all0 = CpuSeconds(ProcessClock);
        long before = GC.GetAllocatedBytesForCurrentThread();
        stages.Late = stages.Seen = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            session.Step(1f / 60f);
            update += session.UpdateSeconds;
            var st = session.Stats;
            totals.Collect += st.CollectMs;
            totals.Solid += st.SolidMs;
            totals.Far += st.FarMs;
            totals.Shadow += st.ShadowMs;
            draw += session.DrawSeconds;
            present += session.PresentSeconds;
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        totals.Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        totals.MainCpu += CpuSeconds(ThreadClock) - main0;
        totals.AllCpu += CpuSeconds(ProcessClock) - all0;
        totals.Frames += frames;
        totals.Seconds += seconds;
        totals.Update += update;
        totals.Draw += draw;
        totals.Present += present;
        totals.Animators += (double)stages.Late / Stopwatch.Frequency;
        totals.Visibility += (double)stages.Seen / Stopwatch.Frequency;
    }

    /// <summary>Marks set by the probes: the late calls (nearly all of them the animators') and the visibility pass after them.</summary>
    private sealed class StageClock
    {
        public long LateFrom = -1, SeenFrom = -1;
        public long Late, Seen;
    }

    /// <summary>Made first, its late call opens the late calls; made last, it closes them and opens visibility, which an end-of-frame job closes.</summary>
    private sealed class StageProbe : Component
    {
        public StageClock? Stages;
        public bool Last;

        protected internal override void OnStart()
        {
            if (Last) StartJob(Close());
        }

        protected internal override void OnLateFrame()
        {
            var s = Stages!;
            long now = Stopwatch.GetTimestamp();
            if (!Last)
            {
                s.LateFrom = now;
                return;
            }
            if (s.LateFrom >= 0) s.Late += now - s.LateFrom;
            s.LateFrom = -1;
            s.SeenFrom = now;
        }

        private System.Collections.IEnumerator Close()
        {
            while (true)
            {
                yield return Herdfield.Engine.Timing.Wait.EndOfFrame;
                var s = Stages!;
                if (s.SeenFrom >= 0) s.Seen += Stopwatch.GetTimestamp() - s.SeenFrom;
                s.SeenFrom = -1;
            }
        }
    }

    // CPU time of this thread and of the whole process (the software rasterizer's workers included).
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;
    private static readonly long[] TimeSpec = new long[2];

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, [System.Runtime.InteropServices.Out] long[] timeValue);

    private static double CpuSeconds(int clock)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(clock, TimeSpec) == 0 ? TimeSpec[0] + TimeSpec[1] * 1e-9 : 0;
    }

    /// <summary>
    /// Runs this bench case again as a child process with the rasterizer's thread count set, unless it
    /// already is: the driver reads it from the process's environment at start, which a running
    /// .NET process cannot change. True when the child ran (and printed the figures).
    /// </summary>
    public static bool PinRasterThreads(int threads, string benchCase, string[] args)
    {
        string want = threads.ToString(CultureInfo.InvariantCulture);
        if (Environment.GetEnvironmentVariable(RasterThreadsVariable) == want) return false;
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        psi.ArgumentList.Add(benchCase);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[RasterThreadsVariable] = want;
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the bench couldn't start itself again");
        child.WaitForExit();
        if (child.ExitCode != 0) Environment.ExitCode = child.ExitCode;
        return true;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var t = OptionText(args, name);
        return t != null && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string? OptionText(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }

    // ---- the scene ------------------------------------------------------------------------------

    private static readonly Color Hoof = new(0.35f, 0.28f, 0.22f);

    private static void Build(GameRuntime rt, int animals, int props, float lod, StageClock stages)
    {
        rt.CreateObject("benchLateProbe").AddComponent<StageProbe>().Stages = stages;
        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = Camera.MainTag;
        camObj.Transform.Position = new Vector3(0f, 30f, -30f);
        camObj.Transform.EulerAngles = new Vector3(42f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        rt.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        rt.CreateObject("Sky").AddComponent<Sky>();

        var ground = rt.CreateObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Plane(400f, 400f);
        gr.Material = new Material(new Color(0.42f, 0.7f, 0.3f), "grass");

        var species = new[]
        {
            Species("sheep", new Color(0.95f, 0.95f, 0.92f), new Color(0.2f, 0.2f, 0.22f), lod),
            Species("pig", new Color(0.98f, 0.7f, 0.72f), new Color(0.93f, 0.55f, 0.6f), lod),
            Species("cow", new Color(0.96f, 0.96f, 0.96f), new Color(0.15f, 0.12f, 0.1f), lod),
            Species("fox", new Color(0.95f, 0.5f, 0.15f), new Color(0.25f, 0.15f, 0.1f), lod),
        };
        var legMesh = new MeshBuilder().AddBox(new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 0.4f, 0.16f), Color.White).ToMesh("leg");
        legMesh.Lod = new Mesh("nothing");
        legMesh.LodDistance = lod;
        var legMat = new Material(Hoof, "hoof");
        var bodyMat = new Material(Color.White, "animal");

        var random = rt.Random;
        var screen = new Vector2(1280f, 720f);
        for (int i = 0; i < animals; i++)
        {
            var p = InView(cam, random, screen);
            var sp = species[i % species.Length];
            var root = rt.CreateObject("animal" + i);
            root.Transform.Position = p;
            root.Transform.Rotation = MathX.Yaw(random.Range(0f, 360f));
            var animator = root.AddComponent<Animator>();
            animator.SetBool(Animator.Run, true);
            animator.StrideRate = random.Range(1.8f, 2.6f);
            rt.CreateObject("shadow", root.Transform).AddComponent<BlobShadow>().Radius = 0.55f;
            var body = rt.CreateObject("body", root.Transform);
            body.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
            var smr = body.AddComponent<SkinnedMeshRenderer>();
            smr.Mesh = sp;
            smr.Material = bodyMat;
            body.AddComponent<AnimatedPart>().Role = PartRole.Body;
            for (int l = 0; l < 4; l++)
            {
                var leg = rt.CreateObject("leg" + l, root.Transform);
                leg.Transform.LocalPosition = new Vector3((l & 1) == 0 ? -0.2f : 0.2f, 0.4f, (l & 2) == 0 ? -0.3f : 0.3f);
                var lr = leg.AddComponent<MeshRenderer>();
                lr.Mesh = legMesh;
                lr.Material = legMat;
                var part = leg.AddComponent<AnimatedPart>();
                part.Role = PartRole.Leg;
                part.Phase = (l == 0 || l == 3) ? 0f : 0.5f;
            }
        }

        var tree = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.6f, 0f), 0.18f, 1.2f, new Color(0.45f, 0.3f, 0.18f), 6)
            .AddCone(new Vector3(0f, 1.0f, 0f), 0.9f, 1.4f, new Color(0.2f, 0.55f, 0.25f), 7)
            .AddCone(new Vector3(0f, 1.8f, 0f), 0.65f, 1.1f, new Color(0.25f, 0.62f, 0.28f), 7)
            .ToMesh("tree");
        var fence = new MeshBuilder()
            .AddBox(new Vector3(-0.9f, 0.45f, 0f), new Vector3(0.14f, 0.9f, 0.14f), new Color(0.6f, 0.42f, 0.25f))
            .AddBox(new Vector3(0.9f, 0.45f, 0f), new Vector3(0.14f, 0.9f, 0.14f), new Color(0.6f, 0.42f, 0.25f))
            .AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(1.9f, 0.12f, 0.06f), new Color(0.7f, 0.5f, 0.3f))
            .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.9f, 0.12f, 0.06f), new Color(0.7f, 0.5f, 0.3f))
            .ToMesh("fence");
        var propMat = new Material(Color.White, "props");
        for (int i = 0; i < props; i++)
        {
            var o = rt.CreateObject("prop" + i);
            o.Transform.Position = InView(cam, random, screen);
            o.Transform.Rotation = MathX.Yaw(random.Range(0f, 360f));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? fence : tree;
            r.Material = propMat;
        }
        var last = rt.CreateObject("benchVisibilityProbe").AddComponent<StageProbe>();
        last.Stages = stages;
        last.Last = true;
    }

    private static Vector3 InView(Camera cam, GameRandom random, Vector2 screen)
    {
        // A point of the ground under a random pixel of the lower four fifths of the screen.
        for (int tries = 0; tries < 20; tries++)
        {
            var px = new Vector2(random.Range(20f, screen.X - 20f), random.Range(screen.Y * 0.2f, screen.Y - 20f));
            var hit = cam.ScreenPointToRay(px).HitLevel(0f);
            if (hit.HasValue) return hit.Value;
        }
        return Vector3.Zero;
    }

    private static Mesh Species(string name, Color coat, Color dark, float lod)
    {
        var b = new MeshBuilder();
        AddBody(b, coat, dark);
        var mesh = b.ToMesh(name);
        // Far away the whole animal, legs standing, is drawn as its picture.
        var far = new MeshBuilder();
        AddBody(far, coat, dark);
        for (int l = 0; l < 4; l++)
            far.AddBox(new Vector3((l & 1) == 0 ? -0.2f : 0.2f, -0.25f, (l & 2) == 0 ? -0.3f : 0.3f), new Vector3(0.16f, 0.4f, 0.16f), Hoof);
        mesh.Lod = far.ToMesh(name + " far");
        mesh.LodDistance = lod;
        mesh.LodFacesCamera = true;
        return mesh;
    }

    private static void AddBody(MeshBuilder b, Color coat, Color dark) => b
        .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.45f, 0.85f), coat)
        .AddBox(new Vector3(0f, 0.35f, 0.5f), new Vector3(0.36f, 0.34f, 0.34f), coat)
        .AddBox(new Vector3(0f, 0.3f, 0.7f), new Vector3(0.2f, 0.14f, 0.1f), dark)
        .AddBox(new Vector3(-0.14f, 0.56f, 0.46f), new Vector3(0.08f, 0.12f, 0.06f), dark)
        .AddBox(new Vector3(0.14f, 0.56f, 0.46f), new Vector3(0.08f, 0.12f, 0.06f), dark)
        .AddBox(new Vector3(0f, 0.2f, -0.48f), new Vector3(0.1f, 0.1f, 0.14f), coat);
}
