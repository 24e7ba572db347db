using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Draws the world as the main camera sees it: the sky over the band the ground leaves open, the
/// ground and the far pictures (first, so the rasterizer fills them while the rest is sent), solid
/// meshes grouped by mesh and material (small ones merged into one buffer per material, bigger ones
/// instanced) and lit flat, blob shadows near the camera, then lines, sprites, particles and texts. The projection is the engine camera's own, so what is drawn matches the
/// headless maths. In software rendering the cost is per pixel shaded: the order and the band are
/// what keep each pixel shaded about once.
/// </summary>
internal sealed unsafe partial class SceneDrawer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    private readonly ShapedTexts _shaped = new();
    private readonly QuadBatch _quads = new();
    private float _heading;
    private Vector3 _cameraPos;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Frustum _frustum;
    private float _pixelsPerUnit;

    // The same in the pixels the scene is drawn into, which a scaled-down scene has fewer of.
    private float _drawnPixelsPerUnit;
    private bool _orthographic;

    // Nothing in view is as far as the fog starts: every mesh is drawn without fog, the ground with the cheapest shader.
    private bool _fogFree;

    // Where the fog begins this frame (never, when the view is fog-free): far squares nearer go without it.
    private float _fogStart;

    /// <summary>Instanced by default: under load it ran the match as fast as batched with fewer slow frames, and the render bench faster.</summary>
    public DrawMode Mode { get; set; } = DrawMode.Instanced;

    /// <summary>
    /// Hands each big draw to the rasterizer at once. A software rasterizer then fills pixels on
    /// its threads while the next buffers are built, instead of starting when the frame ends.
    /// </summary>
    public bool FlushEachBatch { get; set; }

    /// <summary>
    /// Writes the frame's buffers straight into their mapped storage rather than by upload calls
    /// (see <see cref="MappedStorage"/>): only where the rasterizer reads vertices during the draw.
    /// </summary>
    public bool MapBuffers
    {
        get => _mapBuffers;
        set
        {
            _mapBuffers = value;
            _instances.Mapped = value;
            _quads.Mapped = value;
        }
    }

    private bool _mapBuffers;

    public DrawStats Stats;

    /// <summary>When set, counts the pixels each pass writes (see <see cref="PassPixels"/>); it slows every frame.</summary>
    public PassPixels? Pixels { get; set; }

    /// <summary>The texture the scene is drawn into when not straight to the window; entered again after pictures are taken.</summary>
    public Raylib_cs.RenderTexture2D? Target { get; set; }

    public SceneDrawer(GpuMeshes meshes, GpuTextures textures, FontSet fonts)
    {
        _meshes = meshes;
        _textures = textures;
        _fonts = fonts;
        _plain = new ShaderSet(Shaders.Texturing.None, fogPerPixel: false);
        _plainBig = new ShaderSet(Shaders.Texturing.None, fogPerPixel: true);
        _palette = new ShaderSet(Shaders.Texturing.PerVertex, fogPerPixel: false);
        _paletteBig = new ShaderSet(Shaders.Texturing.PerVertex, fogPerPixel: true);
        _textured = new ShaderSet(Shaders.Texturing.PerPixel, fogPerPixel: true);
        _shadow = new ShaderSet(Shaders.ShadowInstanced, Shaders.ShadowSingle, Shaders.ShadowSingle, Shaders.ShadowFragment);
        _shadows = new Batch { Mesh = _shadowQuad, Material = _shadowMaterial };
        _impostor = new CompiledShader(Shaders.ImpostorVertex, Shaders.ImpostorFragment, instanced: false);
        _impostorClear = new CompiledShader(Shaders.ImpostorVertex, Shaders.ImpostorClearFragment, instanced: false);
        _impostorSingle = new CompiledShader(Shaders.ImpostorSingleVertex, Shaders.ImpostorFragment, instanced: false);
        _cellLoc = Rl.GetShaderLocation(_impostorSingle.Shader, "cell");
        _sharpText = new CompiledShader(QuadShaders.PlainVertex, Shaders.SharpTextFragment, instanced: false);
        _sharpTextSize = Rl.GetShaderLocation(_sharpText.Shader, "windowSize");
        Rl.SetShaderValue(_sharpText.Shader, Rl.GetShaderLocation(_sharpText.Shader, "sceneDepth"), 1, Raylib_cs.ShaderUniformDataType.Int);
        _quadPlain = Rl.LoadShaderFromMemory(QuadShaders.PlainVertex, QuadShaders.PlainFragment);
        _quadRim = Rl.LoadShaderFromMemory(QuadShaders.RimVertex, QuadShaders.RimFragment);
        _quadFlat = Rl.LoadShaderFromMemory(QuadShaders.PlainVertex, QuadShaders.FlatFragment);
        _unitSquare = UnitSquare();
    }

    /// <summary>Paints the sky gradient over the whole screen (before the world, when no camera draws it).</summary>
    public static void DrawSky(RenderWorld world, int width, int height)
    {
        var (top, horizon) = SkyColours(world);
        Rl.DrawRectangleGradientV(0, 0, width, height, top, horizon);
    }

    private static (Raylib_cs.Color Top, Raylib_cs.Color Horizon) SkyColours(RenderWorld world)
    {
        var sky = world.Sky;
        var top = sky?.Colour ?? new Color(0.45f, 0.72f, 0.95f);
        var horizon = sky?.HorizonColour ?? new Color(0.78f, 0.9f, 0.98f);
        return (Convert.ToRl(top), Convert.ToRl(horizon));
    }

    /// <summary>
    /// The part of the screen, from the top, where the sky can show: rows whose rays at the left,
    /// the middle and the right miss the ground within the camera's reach (the level a little below
    /// zero, so a ground set low is still covered). Below it the ground fills every pixel, so the
    /// sky is drawn over this band only and the rest is cleared to the colour at its foot.
    /// </summary>
    internal static float SkyShare(Camera camera, float width, float height)
    {
        float share = 0f;
        for (int c = 0; c <= 2; c++)
        {
            float x = width * 0.5f * c;
            if (ReachesGround(camera, x, 0f)) continue;
            if (!ReachesGround(camera, x, height)) return 1f;
            float lo = 0f, hi = 1f;
            for (int i = 0; i < 12; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (ReachesGround(camera, x, mid * height)) hi = mid;
                else lo = mid;
            }
            share = MathF.Max(share, hi);
        }
        // A few rows more, for the ground's own unevenness.
        return share > 0f ? MathF.Min(1f, share + 0.02f) : 0f;
    }

    private static bool ReachesGround(Camera camera, float x, float y)
    {
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var hit = ray.HitLevel(-2f);
        return hit.HasValue && Vector3.DistanceSquared(hit.Value, ray.Origin) < camera.Far * camera.Far;
    }

    /// <summary>
    /// How far the camera sees at most: the ground under the screen's corners (the farthest point of
    /// the ground in view is one of them), with room for things standing beyond the top edge; its
    /// reach where a corner misses the ground.
    /// </summary>
    internal static float FarthestSeen(Camera camera, float width, float height)
    {
        const float standing = 15f;
        float farthest = 0f;
        for (int c = 0; c < 4; c++)
        {
            var ray = camera.ScreenPointToRay(new Vector2((c & 1) * width, (c >> 1) * height));
            var hit = ray.HitLevel(0f);
            if (!hit.HasValue) return camera.Far;
            farthest = MathF.Max(farthest, Vector3.Distance(hit.Value, camera.Transform.Position));
        }
        return MathF.Min(camera.Far, farthest + standing);
    }

    /// <summary>The gradient over the top <paramref name="share"/> of the screen, drawn first, with no depth.</summary>
    private static void DrawSkyBand(RenderWorld world, float share, Raylib_cs.Color? floor)
    {
        var (top, horizon) = SkyColours(world);
        var foot = Mix(top, horizon, share);
        // Below the band only the ground shows; where it does not reach, the colour the band ends on.
        // With the ground's widest layer under the whole view, the clear is that layer.
        SoftwareRendering.ClearAll(floor ?? foot);
        if (share <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // An opaque band is written as it is: blended, a software rasterizer reads every pixel back.
        bool opaque = top.A == 255 && foot.A == 255;
        if (opaque) Rlgl.DisableColorBlend();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        float bottom = 1f - 2f * share;
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Color4ub(foot.R, foot.G, foot.B, foot.A);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-1f, bottom, 0f);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, bottom, 0f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    private static Raylib_cs.Color Mix(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    // The frame Prepare worked out, for the Draw that follows it.
    private Camera? _prepared;
    private float _share;

    /// <summary>
    /// Works out the frame's draw lists on the CPU alone (view, what goes in which batch, the
    /// overlays' order, the far pictures' and shadows' squares) with no drawing call, so the window
    /// can do it while the frame before is still being rasterized; only a buffer or a picture sheet
    /// wanted for the first time is made here.
    /// <paramref name="shownHeight"/> is how tall the scene shows on the window, which decides what
    /// is too small to see.
    /// </summary>
    public void Prepare(GameRuntime runtime, Camera camera, int width, int height, int shownHeight)
    {
        EndFrame();
        Stats = default;
        var world = RenderWorld.Of(runtime);
        _textScale = world.TextScale;
        float aspect = height == 0 ? 1f : (float)width / height;
        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix(aspect);
        _view = view;
        _proj = proj;
        _sharpTexts.Clear();
        var ct = camera.Transform;
        _cameraPos = ct.Position;
        _cameraRight = ct.Right;
        _cameraUp = ct.Up;
        // The camera's heading on the ground; looking straight down, its up shows the way.
        var ahead = ct.Forward;
        if (ahead.X * ahead.X + ahead.Z * ahead.Z < 1e-4f) ahead = _cameraUp;
        _heading = MathF.Atan2(ahead.X, ahead.Z) * MathX.Rad2Deg;
        _frustum = new Frustum(view * proj);
        float reach = world.Light?.ShadowDistance ?? 150f;
        _shadowEnd = MathF.Max(0f, reach);
        _shadowFull = _shadowEnd * 0.75f;
        // Pixels per world unit: at one unit away in perspective, anywhere in orthographic.
        _orthographic = camera.Orthographic;
        _pixelsPerUnit = _orthographic
            ? shownHeight / (2f * MathF.Max(1e-4f, camera.OrthographicSize))
            : shownHeight * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        _drawnPixelsPerUnit = shownHeight > 0 ? _pixelsPerUnit * height / shownHeight : _pixelsPerUnit;

        _share = SkyShare(camera, runtime.Screen.Width, runtime.Screen.Height);
        _fogFree = FarthestSeen(camera, runtime.Screen.Width, runtime.Screen.Height) < (world.Sky?.FogStart ?? 90f);
        _fogStart = _fogFree ? float.MaxValue : world.Sky?.FogStart ?? 90f;

        long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(world);
        SortOverlays();
        long c1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(c0, c1).TotalMilliseconds;
        // Pictures about to be taken again change the squares' shapes: those wait for the draw.
        if (!NeedsBaking(world))
        {
            BuildImpostors();
            long c2 = System.Diagnostics.Stopwatch.GetTimestamp();
            BuildShadows();
            Stats.FarMs = System.Diagnostics.Stopwatch.GetElapsedTime(c1, c2).TotalMilliseconds;
            Stats.ShadowMs = System.Diagnostics.Stopwatch.GetElapsedTime(c2).TotalMilliseconds;
        }
        _prepared = camera;
    }

    /// <summary>
    /// Draws the scene at <paramref name="width"/> x <paramref name="height"/> pixels, from the lists
    /// <see cref="Prepare"/> made for this frame (made here when it was not called for this camera).
    /// </summary>
    public void Draw(GameRuntime runtime, Camera camera, int width, int height, int shownHeight)
    {
        if (!ReferenceEquals(_prepared, camera)) Prepare(runtime, camera, width, height, shownHeight);
        _prepared = null;
        var world = RenderWorld.Of(runtime);
        var view = _view;
        var proj = _proj;
        float share = _share;
        _instances.BeginFrame();
        _quads.BeginFrame();

        // Enter 3D through raylib (it keeps its 2D state to come back to), then use our own matrices.
        var dummy = new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective);
        Rl.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        SetFrameUniforms(_plain, world);
        SetFrameUniforms(_plainBig, world);
        SetFrameUniforms(_palette, world);
        SetFrameUniforms(_paletteBig, world);
        SetFrameUniforms(_textured, world);
        SetFrameUniforms(_impostor, world);
        SetFrameUniforms(_impostorClear, world);
        SetFrameUniforms(_impostorSingle, world);

        if (NeedsBaking(world))
        {
            // Pictures are taken outside the world's 3D state, which is then entered again.
            Rl.EndMode3D();
            Bake(world);
            if (Target is { } target) Rl.BeginTextureMode(target);
            Rl.BeginMode3D(dummy);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            SetFrameUniforms(_plain, world);
            SetFrameUniforms(_palette, world);
            SetFrameUniforms(_textured, world);
        }
        // The shadow map is ready before the ground, the first solid drawn.
        if (!_shadowsBuilt) BuildShadows();
        SendShadowMap();
        var floor = share <= 0f && _fogFree ? FindFloor(camera, runtime.Screen.Width, runtime.Screen.Height, world) : null;
        var pixels = Pixels;
        pixels?.Begin(PassPixels.Sky);
        DrawSkyBand(world, share, floor);
        pixels?.End();
        long q0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _solidPass = true;
        // The ground and the far pictures go first: their pixels are then filled on the rasterizer's
        // threads while the small solids' many vertices are worked through here, rather than at the
        // frame's end, where nothing else is left to do. They hide little of each other.
        pixels?.Begin(PassPixels.Ground);
        DrawBatches(opaque: true, large: true);
        pixels?.End();
        long g1 = System.Diagnostics.Stopwatch.GetTimestamp();
        pixels?.Begin(PassPixels.Far);
        DrawImpostors();
        pixels?.End();
        long q1 = System.Diagnostics.Stopwatch.GetTimestamp();
        pixels?.Begin(PassPixels.Solids);
        DrawBatches(opaque: true);
        pixels?.End();
        long q2 = System.Diagnostics.Stopwatch.GetTimestamp();
        _solidPass = false;
        Blending(true);
        pixels?.Begin(PassPixels.Shadows);
        DrawShadows();
        pixels?.End();
        long q3 = System.Diagnostics.Stopwatch.GetTimestamp();
        pixels?.Begin(PassPixels.SeeThrough);
        DrawBatches(opaque: false);
        pixels?.End();
        pixels?.Begin(PassPixels.Overlays);
        long q4 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawOverlays(world);
        Stats.OverlayMs = System.Diagnostics.Stopwatch.GetElapsedTime(q4).TotalMilliseconds;
        pixels?.End();
        pixels?.FrameDone();
        Stats.SolidMs = System.Diagnostics.Stopwatch.GetElapsedTime(q1, q2).TotalMilliseconds;
        Stats.FarMs += System.Diagnostics.Stopwatch.GetElapsedTime(g1, q1).TotalMilliseconds;
        Stats.ShadowMs += System.Diagnostics.Stopwatch.GetElapsedTime(q0, g1).TotalMilliseconds + System.Diagnostics.Stopwatch.GetElapsedTime(q2, q3).TotalMilliseconds;

        Rl.EndMode3D();
        EndFrame();
    }

    /// <summary>Lets go of what the frame gathered; squares built and never drawn go back unused.</summary>
    private void EndFrame()
    {
        for (int i = 0; i < _farBuffers.Count; i++) _usedThisFrame.Add(_farBuffers[i].Buffer);
        _farBuffers.Clear();
        for (int i = 0; i < _shadowBuffers.Count; i++) _usedThisFrame.Add(_shadowBuffers[i]);
        _shadowBuffers.Clear();
        _farBuilt = false;
        _shadowsBuilt = false;
        for (int i = 0; i < _usedThisFrame.Count; i++)
        {
            _usedThisFrame[i].Clear();
            _spare.Push(_usedThisFrame[i]);
        }
        _usedThisFrame.Clear();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            _frameBatches[i].Count = 0;
            _frameBatches[i].Listed = false;
        }
        _frameBatches.Clear();
        _shadows.Count = 0;
        _spotCount = 0;
        _floorBatch = null;
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            _sheetsUsed[i].Count = 0;
            _sheetsUsed[i].Listed = false;
        }
        _sheetsUsed.Clear();
    }

    // Solid things write their colour as it is: with blending on, a software rasterizer would still
    // read and mix every pixel they cover. Pictures keep it, for the clear parts some carry.
    private bool _solidPass;
    private bool _blending = true;

    private void Blending(bool on)
    {
        if (on == _blending) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    /// <summary>Whether a transform only moves: no turn, no scale.</summary>
    private static bool MovedOnly(in Matrix4x4 m)
    {
        const float e = 1e-5f;
        return MathF.Abs(m.M11 - 1f) <= e && MathF.Abs(m.M22 - 1f) <= e && MathF.Abs(m.M33 - 1f) <= e
            && MathF.Abs(m.M12) <= e && MathF.Abs(m.M13) <= e && MathF.Abs(m.M21) <= e
            && MathF.Abs(m.M23) <= e && MathF.Abs(m.M31) <= e && MathF.Abs(m.M32) <= e;
    }

    // The ground batch whose floor the frame was cleared to: its floor's two triangles, drawn last, are left out.
    private Batch? _floorBatch;
    private readonly Ray[] _corners = new Ray[4];

    /// <summary>
    /// The lit colour of the ground's floor when the view sees only the ground (see
    /// <see cref="GroundLayers"/>), else null. Only a ground that is moved, not turned or
    /// scaled, untextured and fog-free, whose shading is one colour over the level.
    /// </summary>
    private Raylib_cs.Color? FindFloor(Camera camera, float width, float height, RenderWorld world)
    {
        _floorBatch = null;
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (!b.Large || b.Count != 1 || b.Material.Transparent || b.Material.Texture != null) continue;
            var layers = _meshes.LayersOf(b.Mesh);
            if (layers == null) continue;
            var m = b.Transforms[0];
            if (!MovedOnly(m)) continue;
            var offset = new Vector3(m.M14, m.M24, m.M34);
            for (int c = 0; c < 4; c++)
            {
                var ray = camera.ScreenPointToRay(new Vector2((c & 1) * width, (c >> 1) * height));
                _corners[c] = new Ray(ray.Origin - offset, ray.Direction);
            }
            if (!layers.Covers(_corners)) continue;
            _floorBatch = b;
            return FloorColour(layers.Colour, b.Material, world);
        }
        return null;
    }

    /// <summary>What the solid shader makes of a face facing straight up, as 8-bit colours go in.</summary>
    private static Raylib_cs.Color FloorColour(Color vertex, Material material, RenderWorld world)
    {
        var v = Convert.ToRl(vertex);
        var k = Convert.ToRl(material.Colour);
        var rgb = new Vector3(v.R * k.R, v.G * k.G, v.B * k.B) / (255f * 255f);
        if (!material.Unlit)
        {
            var (dir, lc, amb) = Lighting(world);
            rgb *= amb + lc * MathF.Max(-dir.Y, 0f);
        }
        return Convert.ToRl(new Color(rgb.X, rgb.Y, rgb.Z));
    }

    public void Dispose()
    {
        while (_spare.Count > 0) _spare.Pop().Dispose();
        _instances.Dispose();
        foreach (var sheet in _sheets.Values) sheet.Dispose();
        _sheets.Clear();
        Rl.UnloadMesh(_unitSquare);
        Rl.UnloadShader(_impostor.Shader);
        Rl.UnloadShader(_impostorClear.Shader);
        Rl.UnloadShader(_impostorSingle.Shader);
        Rl.UnloadShader(_sharpText.Shader);
        Rl.UnloadShader(_quadPlain);
        Rl.UnloadShader(_quadRim);
        Rl.UnloadShader(_quadFlat);
        _quads.Dispose();
        UnloadShadowMap();
        foreach (var set in new[] { _plain, _plainBig, _palette, _paletteBig, _textured, _shadow })
        {
            Rl.UnloadShader(set.Instanced.Shader);
            Rl.UnloadShader(set.Single.Shader);
            Rl.UnloadShader(set.Merged.Shader);
        }
    }
}
