using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlKey = Raylib_cs.KeyboardKey;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// An open window bound to a runtime: each <see cref="Step"/> reads input, runs one frame and draws
/// it. The window host loops over it; the render bench drives it directly.
/// </summary>
public sealed unsafe class WindowSession : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly RaylibInput _input = new();
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures = new();
    private readonly FontSet _fonts;
    private readonly SceneDrawer _scene;
    private readonly CanvasDrawer _canvas;
    private readonly RaylibAudio _audio;
    private readonly FrameOverlay _overlay;
    private readonly List<ScreenCapture.Request> _captures = new();
    private readonly bool _counted;
    private bool _disposed;
    private bool _framePending;
    private int _appliedSettings = -1;
    private (int W, int H) _sizeAsked;

    private readonly Action<double>? _scripted;
    private Action? _firstShown;
    private readonly ExceptionDispatchInfo? _buildFailure;
    private readonly int? _renderScale;
    private readonly bool _software;

    // Raylib's batch of quads (texts, sprites, the interface), in native memory: the library keeps its address.
    private readonly Raylib_cs.RenderBatch* _batch;

    /// <summary>
    /// Quads at most per flush of the batch. Each flush sends the batch's arrays from their start,
    /// and a threaded GL front end passes such a write on only while it fits one of its queued
    /// commands (8 KiB): a bigger one has the game's thread wait for every call queued before it.
    /// 160 quads keep the largest array (three floats a corner) at 7,680 bytes.
    /// </summary>
    public const int BatchQuads = 160;

    private static Raylib_cs.RenderBatch* SmallBatch()
    {
        var batch = (Raylib_cs.RenderBatch*)NativeMemory.Alloc((nuint)sizeof(Raylib_cs.RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
        return batch;
    }

    // The 3D scene at the render scale, drawn up to the window's size; the interface goes on top sharp.
    private Raylib_cs.RenderTexture2D _sceneTarget;
    private double _clock;

    public WindowSession(GameRuntime runtime, WindowOptions options)
        : this(runtime, options, null)
    {
    }

    /// <summary>
    /// Opens the window while <paramref name="whileOpening"/> (the first scene's build) runs on a
    /// thread of its own: until that has finished the opening touches nothing of the runtime but its
    /// log, which takes lines from any thread, and the runtime's screen holds the asked size. A
    /// failure of the build is kept for <see cref="ThrowIfBuildFailed"/>, so the window is closed the
    /// ordinary way before it is thrown.
    /// </summary>
    public WindowSession(GameRuntime runtime, WindowOptions options, Action? whileOpening)
    {
        _scripted = options.ScriptedInput;
        _firstShown = options.FirstShown;
        _renderScale = options.RenderScale;
        _runtime = runtime;
        // Without a display the windowing library crashes the process instead of failing.
        if (!HasDisplay())
            throw new InvalidOperationException("no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); --headless runs the game without one");
        if (options.Fullscreen) runtime.Settings.WindowMode = WindowMode.Fullscreen;
        runtime.Screen.Width = Math.Max(1, options.Width);
        runtime.Screen.Height = Math.Max(1, options.Height);
        // A thread of its own: the pool's threads are busy making the content meanwhile.
        var building = whileOpening == null ? null
            : Task.Factory.StartNew(whileOpening, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _counted = options.Frames != null;
        _sizeAsked = (options.Width, options.Height);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint;
        // Multisampling is cheap on a GPU and ruinous in software rendering.
        bool msaa = !SoftwareRendering.Likely();
        // Mesa reads it when the context is made.
        GlThread.Apply(options.GlThread);
        if (msaa) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        // A counted run (screenshots, the bench) goes as fast as it can.
        if (options.Frames != null) flags &= ~Raylib_cs.ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.InitWindow(options.Width, options.Height, "Herdfield");
        if (!Rl.IsWindowReady()) throw Failed(building, "the window couldn't be opened (no display?)");
        Rl.SetWindowMinSize(320, 240);
        Rl.SetExitKey(RlKey.Null);
        _batch = SmallBatch();
        GlThreadOn = GlThread.Running();
        Renderer = SoftwareRendering.RendererName();
        _software = SoftwareRendering.IsSoftware(Renderer);
        if (msaa && _software) SoftwareRendering.DisableMultisampling();

        _meshes = new GpuMeshes(runtime.Log);
        _fonts = FontSet.Load(runtime.Log);
        _scene = new SceneDrawer(_meshes, _textures, _fonts) { FlushEachBatch = _software, MapBuffers = _software };
        _canvas = new CanvasDrawer(_textures, _fonts);
        _audio = new RaylibAudio(runtime);
        _overlay = new FrameOverlay(_fonts);
        if (options.DrawMode is DrawMode mode) _scene.Mode = mode;
        // From here on the runtime is this thread's alone.
        _buildFailure = Join(building);
        runtime.Screen.Width = Rl.GetScreenWidth();
        runtime.Screen.Height = Rl.GetScreenHeight();
        ScreenCapture.Of(runtime).Available = true;
    }

    /// <summary>Throws what the build given to the constructor threw, if it failed.</summary>
    public void ThrowIfBuildFailed() => _buildFailure?.Throw();

    // Waits for the build and gives what it threw, if it failed.
    private static ExceptionDispatchInfo? Join(Task? building)
    {
        if (building == null) return null;
        try
        {
            building.Wait();
            return null;
        }
        catch (AggregateException e)
        {
            return ExceptionDispatchInfo.Capture(e.InnerExceptions.Count == 1 ? e.InnerException! : e);
        }
    }

    // The window did not open: the build is waited for first, so nothing runs on the runtime after the constructor.
    private static InvalidOperationException Failed(Task? building, string message)
    {
        Join(building);
        return new InvalidOperationException(message);
    }

    /// <summary>How solid meshes are sent to the GPU (the bench compares the two).</summary>
    public DrawMode DrawMode
    {
        get => _scene.Mode;
        set => _scene.Mode = value;
    }

    public DrawStats Stats => _scene.Stats;

    /// <summary>Counts the pixels each pass of the scene writes while set (for measuring: it waits on the rasterizer).</summary>
    public PassPixels? PassPixels
    {
        get => _scene.Pixels;
        set => _scene.Pixels = value;
    }

    /// <summary>The 3D scene's share of the window's pixels in percent, in place of the setting (null: the setting's).</summary>
    public int? RenderScale { get; set; }

    /// <summary>The render scale in use: the one asked for, else the setting's.</summary>
    public int EffectiveRenderScale => Math.Clamp(RenderScale ?? _renderScale ?? _runtime.Settings.RenderScale, PlayerSettings.MinRenderScale, 100);

    /// <summary>Whether the driver's threaded GL front end runs the window's GL calls.</summary>
    public bool GlThreadOn { get; }

    /// <summary>The graphics driver's name for itself (llvmpipe when Mesa draws on the CPU).</summary>
    public string Renderer { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the open window session.")]
    public bool IsMinimised => Rl.IsWindowMinimized();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the open window session.")]
    public bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>
    /// Seconds the last step spent in the game's frame, in building the draw calls, and in presenting
    /// the frame before (waiting for the GPU to finish it, which it does while the game runs).
    /// </summary>
    public double UpdateSeconds { get; private set; }

    public double DrawSeconds { get; private set; }

    public double PresentSeconds { get; private set; }

    /// <summary>Shows the frame-time overlay (F3 toggles it).</summary>
    public bool ShowOverlay
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>Reads input, runs one frame of <paramref name="dt"/> seconds (the real frame time when null) and draws it.</summary>
    public void Step(float? dt = null, string? screenshotPath = null)
    {
        if (Rl.IsKeyPressed(RlKey.F11))
        {
            var s = _runtime.Settings;
            s.WindowMode = s.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
        }
        if (Rl.IsKeyPressed(RlKey.F3)) _overlay.Visible = !_overlay.Visible;
        ApplySettings();

        _runtime.Screen.Width = Math.Max(1, Rl.GetScreenWidth());
        _runtime.Screen.Height = Math.Max(1, Rl.GetScreenHeight());
        float frameTime = dt ?? Math.Clamp(Rl.GetFrameTime(), 0f, 0.1f);
        if (_scripted != null) _scripted(_clock);
        else _input.Read(_runtime.Input);
        _clock += frameTime;
        long t0 = Stopwatch.GetTimestamp();
        _overlay.BeginUpdate();
        _runtime.Frame(frameTime);
        _overlay.EndUpdate();
        _audio.Update();
        long t1 = Stopwatch.GetTimestamp();
        // This frame's draw lists too are made while the rasterizer still fills the last one's pixels.
        Prepare();
        long t2 = Stopwatch.GetTimestamp();

        // The last frame goes to the screen only now: its pixels were filled in while the game ran.
        if (_framePending)
        {
            Rl.EndDrawing();
            _firstShown?.Invoke();
            _firstShown = null;
        }
        _framePending = false;
        long t3 = Stopwatch.GetTimestamp();
        Draw();
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        FillCaptures();
        Rlgl.DrawRenderBatchActive();
        SoftwareRendering.Flush();
        _framePending = true;
        long t4 = Stopwatch.GetTimestamp();
        UpdateSeconds = Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
        PresentSeconds = Stopwatch.GetElapsedTime(t2, t3).TotalSeconds;
        DrawSeconds = Stopwatch.GetElapsedTime(t1, t2).TotalSeconds + Stopwatch.GetElapsedTime(t3, t4).TotalSeconds;
        _overlay.FrameDone(Rl.GetFrameTime());
    }

    // What Prepare worked out for the frame's Draw: the camera and the size the scene is drawn at.
    private Camera? _camera;
    private int _sceneW, _sceneH;

    /// <summary>The CPU's part of the frame's drawing (the scene's lists, the interface's layout), with no call to the graphics library.</summary>
    private void Prepare()
    {
        int w = _runtime.Screen.Width, h = _runtime.Screen.Height;
        _camera = Camera.Main(_runtime);
        int scale = EffectiveRenderScale;
        _sceneW = w;
        _sceneH = h;
        int sw = Math.Max(1, (w * scale + 50) / 100), sh = Math.Max(1, (h * scale + 50) / 100);
        if (scale < 100 && sw < w)
        {
            _sceneW = sw;
            _sceneH = sh;
        }
        if (_camera != null) _scene.Prepare(_runtime, _camera, _sceneW, _sceneH, h);
        UISystem.Of(_runtime).Layout();
    }

    private void Draw()
    {
        int w = _runtime.Screen.Width, h = _runtime.Screen.Height;
        var world = RenderWorld.Of(_runtime);
        Rl.BeginDrawing();
        var camera = _camera;
        // The scene clears what it draws into itself; a second clear would be one more pass over every pixel.
        if (camera == null || EffectiveRenderScale < 100) SoftwareRendering.ClearAll(new Raylib_cs.Color(0, 0, 0, 255));
        if (camera != null) DrawScene(camera, w, h);
        else SceneDrawer.DrawSky(world, w, h);
        long c0 = Stopwatch.GetTimestamp();
        _canvas.Draw(UISystem.Of(_runtime), w, h);
        _scene.Stats.CanvasMs = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        _overlay.Draw(_scene.Stats, w);
    }

    private void DrawScene(Camera camera, int w, int h)
    {
        int sw = _sceneW, sh = _sceneH;
        if (sw >= w)
        {
            _scene.Target = null;
            _scene.Draw(_runtime, camera, w, h, h);
            return;
        }
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != sw || _sceneTarget.Texture.Height != sh)
        {
            if (_sceneTarget.Id != 0) Rl.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = LoadSceneTarget(sw, sh);
        }
        Rl.BeginTextureMode(_sceneTarget);
        _scene.Target = _sceneTarget;
        _scene.TextsApart = true;
        _scene.Draw(_runtime, camera, sw, sh, h);
        _scene.TextsApart = false;
        Rl.EndTextureMode();
        // Copied, not blended: see-through things left the picture's alpha below one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_sceneTarget.Texture, new Raylib_cs.Rectangle(0, 0, sw, -sh), new Raylib_cs.Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _scene.DrawSharpTexts(_sceneTarget.Depth, w, h);
    }

    /// <summary>A picture and a depth texture for the scaled scene: the texts drawn sharp afterwards read the depth to hide behind things.</summary>
    private static unsafe Raylib_cs.RenderTexture2D LoadSceneTarget(int w, int h)
    {
        var t = new Raylib_cs.RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        t.Depth = new Raylib_cs.Texture2D { Id = Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Rl.SetTextureFilter(t.Texture, Raylib_cs.TextureFilter.Bilinear);
        return t;
    }

    /// <summary>Why the last screenshot asked for wasn't written, or null.</summary>
    public string? ScreenshotError { get; private set; }

    private static bool HasDisplay() =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private void SaveScreenshot(string path)
    {
        ScreenshotError = null;
        var img = Rl.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (!Rl.ExportImage(img, path)) ScreenshotError = $"the screenshot couldn't be written to '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotError = $"the screenshot couldn't be written to '{path}': {e.Message}";
        }
        finally
        {
            Rl.UnloadImage(img);
        }
        if (ScreenshotError != null) _runtime.Log.Error(ScreenshotError);
    }

    // Captures asked for during the frame read the frame just drawn.
    private unsafe void FillCaptures()
    {
        var capture = ScreenCapture.Of(_runtime);
        if (capture.PendingCount == 0) return;
        _captures.Clear();
        capture.TakePending(_captures);
        Rlgl.DrawRenderBatchActive();
        var img = Rl.LoadImageFromScreen();
        try
        {
            Rl.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            foreach (var request in _captures)
            {
                CopyRect(src, img.Width, img.Height, request.Rect, request.Target);
                request.Target.MarkChanged();
                request.Done(request.Target);
            }
        }
        finally
        {
            Rl.UnloadImage(img);
        }
    }

    private static void CopyRect(ReadOnlySpan<byte> src, int width, int height, RectangleF rect, Texture target)
    {
        int x0 = (int)rect.X, y0 = (int)rect.Y;
        for (int y = 0; y < target.Height; y++)
        {
            int sy = y0 + y;
            if ((uint)sy >= (uint)height) continue;
            for (int x = 0; x < target.Width; x++)
            {
                int sx = x0 + x;
                if ((uint)sx >= (uint)width) continue;
                src.Slice((sy * width + sx) * 4, 4).CopyTo(target.Pixels.AsSpan((y * target.Width + x) * 4, 4));
            }
        }
    }

    // The settings reach the window, the mixer and the canvases here, each change once.
    private void ApplySettings()
    {
        var s = _runtime.Settings;
        var mixer = Audio.AudioMixer.Of(_runtime);
        mixer.LevelAll = s.MasterVolume;
        mixer.LevelMusic = s.MusicVolume;
        mixer.LevelEffects = s.EffectsVolume;
        if (s.Version == _appliedSettings) return;
        _appliedSettings = s.Version;
        UISystem.Of(_runtime).TextScale = s.LargeText ? 1.25f : 1f;
        // Scene texts sit on fixed plates and among each other: a smaller step keeps them inside.
        RenderWorld.Of(_runtime).TextScale = s.LargeText ? 1.15f : 1f;
        // A counted run (screenshots, the bench) keeps running free.
        if (!_counted)
        {
            if (s.VSync) Rl.SetWindowState(Raylib_cs.ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
            Rl.SetTargetFPS(s.FrameCap);
        }
        var now = Rl.IsWindowFullscreen() ? WindowMode.Fullscreen
            : Rl.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
            : WindowMode.Windowed;
        if (now != s.WindowMode)
        {
            // Back to a window first, then into the mode asked for.
            if (now == WindowMode.Fullscreen) Rl.ToggleFullscreen();
            else if (now == WindowMode.Borderless) Rl.ToggleBorderlessWindowed();
            if (s.WindowMode == WindowMode.Fullscreen)
            {
                int m = Rl.GetCurrentMonitor();
                Rl.SetWindowSize(Rl.GetMonitorWidth(m), Rl.GetMonitorHeight(m));
                Rl.ToggleFullscreen();
            }
            else if (s.WindowMode == WindowMode.Borderless)
            {
                Rl.ToggleBorderlessWindowed();
            }
        }
        // A size the player dragged the window to stays until the setting itself changes.
        bool sizeChanged = _sizeAsked != (s.WindowWidth, s.WindowHeight);
        if (s.WindowMode == WindowMode.Windowed && (sizeChanged || now != WindowMode.Windowed))
            Rl.SetWindowSize(s.WindowWidth, s.WindowHeight);
        _sizeAsked = (s.WindowWidth, s.WindowHeight);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_framePending) Rl.EndDrawing();
        _framePending = false;
        _audio.Dispose();
        _scene.Dispose();
        if (_sceneTarget.Id != 0) Rl.UnloadRenderTexture(_sceneTarget);
        _fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        Rl.CloseWindow();
    }
}
