using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Draws the world as the main camera sees it: the sky, solid meshes grouped by mesh and material
/// (small ones merged into one buffer per material, bigger ones instanced) and lit flat, blob
/// shadows near the camera, then lines, sprites, particles and texts. The projection is the engine
/// camera's own, so what is drawn matches the headless maths.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    private readonly ShapedTexts _shaped = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _frameBatches = new();
    private readonly List<Renderer> _overlays = new();
    private readonly OverlayOrder _overlayOrder = new();
    private readonly Mesh _shadowQuad = MeshBuilder.Plane(1f, 1f);
    private readonly Material _shadowMaterial = new(new Color(0f, 0f, 0f, 0.35f), "blob shadow");
    private readonly Batch _shadows;

    // This frame's shadows: the middle on the ground and the width. Batched drawing writes their
    // squares straight from these, so no matrix is made per shadow.
    private Vector4[] _spots = new Vector4[256];
    private int _spotCount;
    private readonly ShaderSet _plain;
    private readonly ShaderSet _plainBig;
    private readonly ShaderSet _palette;
    private readonly ShaderSet _paletteBig;
    private readonly ShaderSet _textured;
    private readonly ShaderSet _shadow;
    private readonly Program _impostor;
    private readonly Dictionary<BatchKey, ImpostorSheet> _sheets = new();
    private readonly List<ImpostorSheet> _sheetsUsed = new();
    private float _heading;
    private readonly Program _impostorSingle;
    private readonly int _cellLoc;
    private Raylib_cs.Mesh _unitSquare;
    private Vector3 _cameraPos;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Frustum _frustum;
    private float _shadowFull;
    private float _shadowEnd;
    private float _pixelsPerUnit;
    private bool _orthographic;

    /// <summary>Shadows fewer pixels across than this shrink away; below half of it they are left out.</summary>
    private const float ShadowPixels = 8f;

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
        _shadows = new Batch { Owner = this, Mesh = _shadowQuad, Material = _shadowMaterial };
        _impostor = new Program(Shaders.ImpostorVertex, Shaders.ImpostorFragment, instanced: false);
        _impostorSingle = new Program(Shaders.ImpostorSingleVertex, Shaders.ImpostorFragment, instanced: false);
        _cellLoc = Rl.GetShaderLocation(_impostorSingle.Shader, "cell");
        _unitSquare = UnitSquare();
    }

    // Corners counter-clockwise from the top left, as the merged squares are.
    private static Raylib_cs.Mesh UnitSquare()
    {
        var m = new Raylib_cs.Mesh(4, 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocIndices();
        float[] pos = { -0.5f, 0.5f, 0f, -0.5f, -0.5f, 0f, 0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f };
        float[] uv = { 0f, 1f, 0f, 0f, 1f, 0f, 1f, 1f };
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < pos.Length; i++) m.Vertices[i] = pos[i];
        for (int i = 0; i < uv.Length; i++) m.TexCoords[i] = uv[i];
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = idx[i];
        Rl.UploadMesh(ref m, false);
        return m;
    }

    public DrawMode Mode { get; set; } = DrawMode.Batched;

    /// <summary>
    /// Hands each big draw to the rasterizer at once. A software rasterizer then fills pixels on
    /// its threads while the next buffers are built, instead of starting when the frame ends.
    /// </summary>
    public bool FlushEachBatch { get; set; }

    /// <summary>Meshes reaching farther than this from their middle fade into the fog per pixel rather than per vertex.</summary>
    private const float BigRadius = 6f;

    /// <summary>Meshes up to this many vertices are merged rather than instanced.</summary>
    public const int MergeLimit = 96;

    private readonly Dictionary<MergeKey, MergeGroup> _merged = new();
    private readonly List<MergeGroup> _mergedUsed = new();
    private readonly Stack<MergedBuffer> _spare = new();

    // Buffers drawn from stay untouched until the frame is over, so the GPU never waits on a rewrite.
    private readonly List<MergedBuffer> _usedThisFrame = new();

    public DrawStats Stats;

    private readonly record struct BatchKey(Mesh Mesh, Material Material);

    private readonly record struct MergeKey(Material Material, ShaderSet Shaders);

    private sealed class Batch
    {
        public SceneDrawer Owner = null!;
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public bool Listed;

        // Some instance is big enough to span the fog's range; then fog goes per pixel.
        public bool Big;
        public float Radius;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private sealed class MergeGroup
    {
        public Material Material = null!;
        public ShaderSet Shaders = null!;
        public readonly List<MergedBuffer> Buffers = new();
    }

    /// <summary>One shader in its instanced and its single-draw build, with the uniforms set per frame.</summary>
    private sealed class ShaderSet
    {
        public readonly Program Instanced;
        public readonly Program Single;
        public readonly Program Merged;

        public ShaderSet(Shaders.Texturing texturing, bool fogPerPixel)
            : this(
                Shaders.Vertex(Shaders.Build.Instanced, texturing, fogPerPixel),
                Shaders.Vertex(Shaders.Build.Single, texturing, fogPerPixel),
                Shaders.Vertex(Shaders.Build.Merged, texturing, fogPerPixel),
                Shaders.Fragment(texturing, fogPerPixel))
        {
        }

        public ShaderSet(string instancedVertex, string singleVertex, string mergedVertex, string fragment)
        {
            Instanced = new Program(instancedVertex, fragment, instanced: true);
            Single = new Program(singleVertex, fragment, instanced: false);
            Merged = new Program(mergedVertex, fragment, instanced: false);
        }
    }

    private sealed class Program
    {
        public readonly Raylib_cs.Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int LightDir, LightColor, Ambient, CameraPos, FogColor, FogRange, Lit;
        private float _lit = -1f;

        public Program(string vertex, string fragment, bool instanced)
        {
            Shader = Rl.LoadShaderFromMemory(vertex, fragment);
            if (instanced)
                Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(Shader, "instanceTransform");
            LightDir = Rl.GetShaderLocation(Shader, "lightDir");
            LightColor = Rl.GetShaderLocation(Shader, "lightColor");
            Ambient = Rl.GetShaderLocation(Shader, "ambient");
            CameraPos = Rl.GetShaderLocation(Shader, "cameraPos");
            FogColor = Rl.GetShaderLocation(Shader, "fogColor");
            FogRange = Rl.GetShaderLocation(Shader, "fogRange");
            Lit = Rl.GetShaderLocation(Shader, "lit");
            Material = Rl.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetLit(bool lit)
        {
            float v = lit ? 1f : 0f;
            if (Lit < 0 || v == _lit) return;
            _lit = v;
            Rl.SetShaderValue(Shader, Lit, v, Raylib_cs.ShaderUniformDataType.Float);
        }

        public void Use(Material material, GpuTextures textures)
        {
            var maps = Material.Maps;
            maps[0].Color = Convert.ToRl(material.Colour);
            maps[0].Texture = material.Texture != null ? textures.Get(material.Texture) : default;
            if (maps[0].Texture.Id == 0) maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
            SetLit(!material.Unlit);
        }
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
    /// The same gradient drawn after the solid world, just in front of the far plane: the depth
    /// test leaves out every pixel the ground already covers (all of them from the match camera).
    /// </summary>
    private static void DrawSkyBehind(RenderWorld world)
    {
        var (top, horizon) = SkyColours(world);
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        const float z = 0.99999f;
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-1f, -1f, z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, -1f, z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    public void Draw(GameRuntime runtime, Camera camera, int width, int height)
    {
        Stats = default;
        var world = RenderWorld.Of(runtime);
        float aspect = height == 0 ? 1f : (float)width / height;
        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix(aspect);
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
            ? height / (2f * MathF.Max(1e-4f, camera.OrthographicSize))
            : height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);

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
        SetFrameUniforms(_impostorSingle, world);

        long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(world);
        Stats.CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        if (NeedsBaking(world))
        {
            // Pictures are taken outside the world's 3D state, which is then entered again.
            Rl.EndMode3D();
            Bake(world);
            Rl.BeginMode3D(dummy);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            SetFrameUniforms(_plain, world);
            SetFrameUniforms(_palette, world);
            SetFrameUniforms(_textured, world);
        }
        long q0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawBatches(opaque: true);
        long q1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawImpostors();
        long q2 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawSkyBehind(world);
        DrawShadows();
        long q3 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawBatches(opaque: false);
        DrawOverlays(world);
        Stats.SolidMs = System.Diagnostics.Stopwatch.GetElapsedTime(q0, q1).TotalMilliseconds;
        Stats.FarMs = System.Diagnostics.Stopwatch.GetElapsedTime(q1, q2).TotalMilliseconds;
        Stats.ShadowMs = System.Diagnostics.Stopwatch.GetElapsedTime(q2, q3).TotalMilliseconds;

        Rl.EndMode3D();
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
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            _sheetsUsed[i].Count = 0;
            _sheetsUsed[i].Listed = false;
        }
        _sheetsUsed.Clear();
    }

    private void SetFrameUniforms(ShaderSet set, RenderWorld world)
    {
        SetFrameUniforms(set.Instanced, world);
        SetFrameUniforms(set.Single, world);
        SetFrameUniforms(set.Merged, world);
    }

    private void SetFrameUniforms(Program s, RenderWorld world)
    {
        var light = world.Light;
        var dir = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light != null ? Convert.Rgb(light.Colour) * light.Intensity : new Vector3(0.85f);
        var sky = world.Sky;
        var amb = sky != null ? Convert.Rgb(sky.Ambient) : new Vector3(0.45f, 0.47f, 0.55f);
        var fog = sky != null ? Convert.Rgb(sky.HorizonColour) : new Vector3(0.78f, 0.9f, 0.98f);
        var range = sky != null ? new Vector2(sky.FogStart, sky.FogEnd) : new Vector2(90f, 260f);
        Rl.SetShaderValue(s.Shader, s.LightDir, dir, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.LightColor, lc, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.Ambient, amb, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.CameraPos, _cameraPos, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogColor, fog, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogRange, range, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    private void Collect(RenderWorld world)
    {
        _overlays.Clear();
        var list = world.Seen;
        var cam = _cameraPos;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || !r.Visible) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                var mat = mr.Material;
                if (mesh == null || mat == null) continue;
                var m = mr.LocalToWorld;
                var p = m.Translation;
                var lod = mesh.Lod;
                if (lod != null && Vector3.DistanceSquared(p, cam) > mesh.LodDistance * mesh.LodDistance)
                {
                    if (mesh.LodFacesCamera && lod.VertexCount > 0 && !mat.Transparent)
                    {
                        AddImpostor(mr, lod, mat, m);
                        if (mr.CastsBlobShadow) AddShadow(mr, p);
                        continue;
                    }
                    mesh = lod;
                    if (mesh.VertexCount == 0) continue;
                }
                // Renderers keep the batch they went to last; a lookup only when mesh or material changed.
                var b = mr.DrawBatch as Batch;
                if (b == null || !ReferenceEquals(b.Mesh, mesh) || !ReferenceEquals(b.Material, mat) || b.Owner != this)
                {
                    b = BatchFor(mesh, mat);
                    mr.DrawBatch = b;
                }
                if (!b.Listed)
                {
                    b.Listed = true;
                    b.Big = false;
                    b.Radius = mesh.LocalBounds.Extents.Length();
                    _frameBatches.Add(b);
                }
                // The longest axis of the turned and scaled mesh, from the matrix's rows.
                if (!b.Big)
                {
                    float longest = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
                    if (b.Radius * b.Radius * longest > BigRadius * BigRadius) b.Big = true;
                }
                b.Add(Matrix4x4.Transpose(m));
                if (mr.CastsBlobShadow) AddShadow(mr, p);
            }
            else
            {
                _overlays.Add(r);
            }
        }
        var shadows = world.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            if (p.Y - s.GroundHeight > 30f) continue;
            AddShadow(new Vector3(p.X, s.GroundHeight, p.Z), s.Radius);
        }
    }

    private void AddShadow(MeshRenderer mr, Vector3 p)
    {
        var wb = mr.WorldBounds;
        float radius = MathF.Max(wb.Extents.X, wb.Extents.Z) * 1.1f;
        AddShadow(new Vector3(p.X, 0f, p.Z), radius);
    }

    private void AddImpostor(MeshRenderer mr, Mesh lod, Material mat, in Matrix4x4 m)
    {
        // Like batches, a far renderer keeps its sheet; a lookup only when mesh or material changed.
        var sheet = mr.DrawBatch as ImpostorSheet;
        if (sheet == null || !ReferenceEquals(sheet.Mesh, lod) || !ReferenceEquals(sheet.Material, mat) || sheet.Owner != this)
        {
            var key = new BatchKey(lod, mat);
            if (!_sheets.TryGetValue(key, out sheet))
            {
                sheet = new ImpostorSheet(lod, mat) { Owner = this };
                _sheets[key] = sheet;
            }
            mr.DrawBatch = sheet;
        }
        if (!sheet.Listed)
        {
            sheet.Listed = true;
            _sheetsUsed.Add(sheet);
        }
        sheet.Add(m);
    }

    private void AddShadow(Vector3 ground, float radius)
    {
        // Within the light's reach and big enough to see, shrinking away at either limit; never off screen.
        if (radius <= 0f) return;
        float d = Vector3.Distance(ground, _cameraPos);
        if (d >= _shadowEnd) return;
        if (d > _shadowFull) radius *= (_shadowEnd - d) / (_shadowEnd - _shadowFull);
        float pixels = 2f * radius * _pixelsPerUnit / (_orthographic ? 1f : MathF.Max(d, 1e-3f));
        if (pixels < ShadowPixels * 0.5f) return;
        if (pixels < ShadowPixels) radius *= (pixels - ShadowPixels * 0.5f) / (ShadowPixels * 0.5f);
        if (!_frustum.Intersects(new Bounds(ground, new Vector3(radius * 2f, 0.1f, radius * 2f)))) return;
        var size = radius * 2f;
        if (_spotCount == _spots.Length) Array.Resize(ref _spots, _spotCount * 2);
        _spots[_spotCount++] = new Vector4(ground.X, ground.Y + 0.02f, ground.Z, size);
    }

    // ---- far models as pictures ----------------------------------------------------------------

    /// <summary>Pictures are taken again when the heading turns this far (degrees) from theirs.</summary>
    private const float HeadingSlack = 8f;

    private ShaderSet SetFor(Material material, bool perPixel, bool big) =>
        material.Texture == null ? (big ? _plainBig : _plain)
        : perPixel ? _textured
        : big ? _paletteBig : _palette;

    private static (Vector3 Dir, Vector3 Colour, Vector3 Ambient) Lighting(RenderWorld world)
    {
        var light = world.Light;
        var dir = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light != null ? Convert.Rgb(light.Colour) * light.Intensity : new Vector3(0.85f);
        var sky = world.Sky;
        var amb = sky != null ? Convert.Rgb(sky.Ambient) : new Vector3(0.45f, 0.47f, 0.55f);
        return (dir, lc, amb);
    }

    private bool NeedsBaking(RenderWorld world)
    {
        if (_sheetsUsed.Count == 0) return false;
        var (dir, colour, ambient) = Lighting(world);
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (!s.Baked || s.BakedVersion != s.Mesh.Version || MathF.Abs(MathX.DeltaAngle(s.BakedHeading, _heading)) > HeadingSlack
                || Vector3.Dot(s.BakedLight, dir) < 0.9995f || s.BakedLightColour != colour || s.BakedAmbient != ambient)
                return true;
        }
        return false;
    }

    private void Bake(RenderWorld world)
    {
        var (dir, colour, ambient) = Lighting(world);
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (s.Baked && s.BakedVersion == s.Mesh.Version && MathF.Abs(MathX.DeltaAngle(s.BakedHeading, _heading)) <= HeadingSlack
                && Vector3.Dot(s.BakedLight, dir) >= 0.9995f && s.BakedLightColour == colour && s.BakedAmbient == ambient)
                continue;
            s.Baked = true;
            s.BakedVersion = s.Mesh.Version;
            s.BakedHeading = _heading;
            s.BakedLight = dir;
            s.BakedLightColour = colour;
            s.BakedAmbient = ambient;
            if (!_meshes.TryGet(s.Mesh, out var gpu, out bool perPixel)) continue;
            var program = SetFor(s.Material, perPixel, big: false).Single;
            program.Use(s.Material, _textures);
            // No fog on the pictures: the squares get it where they stand.
            Rl.SetShaderValue(program.Shader, program.FogRange, new Vector2(1e6f, 2e6f), Raylib_cs.ShaderUniformDataType.Vec2);

            Rl.BeginTextureMode(s.Target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.EnableDepthTest();
            float r = s.Radius;
            var proj = new Matrix4x4(
                1f / r, 0, 0, 0,
                0, 1f / r, 0, 0,
                0, 0, 2f / (4f * r), 0,
                0, 0, -1f, 1);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            for (int row = 0; row < ImpostorSheet.Pitches.Length; row++)
            {
                var look = MathX.Euler(ImpostorSheet.Pitches[row], _heading, 0f);
                var forward = Vector3.Transform(Vector3.UnitZ, look);
                var eyeView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(look));
                for (int col = 0; col < ImpostorSheet.Turns; col++)
                {
                    var turn = MathX.Yaw(_heading - ImpostorSheet.TurnOf(col));
                    var eye = Vector3.Transform(s.Centre, turn) - forward * (2f * r);
                    Rlgl.Viewport(col * ImpostorSheet.CellPixels, row * ImpostorSheet.CellPixels, ImpostorSheet.CellPixels, ImpostorSheet.CellPixels);
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-eye) * eyeView));
                    Rl.DrawMesh(gpu, program.Material, Convert.Gpu(Vector3.Zero, turn, Vector3.One));
                }
            }
            Rlgl.DisableDepthTest();
            Rl.EndTextureMode();
            var shot = Rl.LoadImageFromTexture(s.Target.Texture);
            if (shot.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8A8 && shot.Data != null && shot.Width == s.Target.Texture.Width)
                s.Measure((byte*)shot.Data, shot.Width);
            else
                s.WholeSquares();
            Rl.UnloadImage(shot);
        }
    }

    private void DrawImpostors()
    {
        if (_sheetsUsed.Count == 0) return;
        var identity = Matrix4x4.Identity;
        var maps = _impostor.Material.Maps;
        maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (s.Count == 0) continue;
            maps[0].Texture = s.Target.Texture;
            _impostorSingle.Material.Maps[0].Texture = s.Target.Texture;
            MergedBuffer? buf = null;
            for (int k = 0; k < s.Count; k++)
            {
                ref readonly var m = ref s.Transforms[k];
                var c = Vector3.Transform(s.Centre, m);
                float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                    MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
                float r = s.Radius * scale;
                int cell = ImpostorSheet.CellFor(MathF.Atan2(m.M31, m.M33) * MathX.Rad2Deg, c - _cameraPos);
                var e = s.Extents[cell];
                if (e.Z <= e.X) continue;
                var uv = s.Uvs[cell];
                var left = _cameraRight * (r * e.X);
                var right = _cameraRight * (r * e.Z);
                var bottom = _cameraUp * (r * e.Y);
                var top = _cameraUp * (r * e.W);
                // One call per square on the slow path, as for every other primitive there.
                if (Mode == DrawMode.PerPrimitive)
                {
                    var across = right - left;
                    var along = top - bottom;
                    var mid = c + (left + right + bottom + top) * 0.5f;
                    var fwd = Vector3.Cross(_cameraRight, _cameraUp);
                    var place = new Matrix4x4(
                        across.X, along.X, fwd.X, mid.X,
                        across.Y, along.Y, fwd.Y, mid.Y,
                        across.Z, along.Z, fwd.Z, mid.Z,
                        0f, 0f, 0f, 1f);
                    Rl.SetShaderValue(_impostorSingle.Shader, _cellLoc, uv, Raylib_cs.ShaderUniformDataType.Vec4);
                    Rl.DrawMesh(_unitSquare, _impostorSingle.Material, place);
                    Stats.DrawCalls++;
                    continue;
                }
                if (buf == null || !buf.Fits(4, 6))
                {
                    if (buf != null) DrawImpostorBuffer(buf, identity);
                    buf = _spare.Count > 0 ? _spare.Pop() : new MergedBuffer();
                }
                buf.AddQuad(c + left + top, c + left + bottom, c + right + bottom, c + right + top, uv);
            }
            if (buf != null) DrawImpostorBuffer(buf, identity);
            Stats.Instances += s.Count;
            Stats.Vertices += s.Count * 4;
            if (Mode == DrawMode.PerPrimitive) Stats.Triangles += s.Count * 2;
            Stats.Batches++;
        }
    }

    private void DrawImpostorBuffer(MergedBuffer buf, in Matrix4x4 identity) => DrawBuffer(buf, _impostor, identity);

    private void DrawBuffer(MergedBuffer buf, Program program, in Matrix4x4 identity)
    {
        Stats.Triangles += buf.TriangleCount;
        Rl.DrawMesh(buf.Upload(), program.Material, identity);
        if (FlushEachBatch) SoftwareRendering.Flush();
        Stats.DrawCalls++;
        _usedThisFrame.Add(buf);
    }

    private Batch BatchFor(Mesh mesh, Material mat)
    {
        var key = new BatchKey(mesh, mat);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Owner = this, Mesh = mesh, Material = mat };
            _batches[key] = b;
        }
        return b;
    }

    private void DrawBatches(bool opaque)
    {
        if (!opaque) Rlgl.DisableDepthMask();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (b.Count == 0) continue;
            if (b.Material.Transparent == opaque) continue;
            if (!_meshes.TryGet(b.Mesh, out var gpu, out bool perPixel)) continue;
            var set = b.Material.Texture == null ? (b.Big ? _plainBig : _plain)
                : perPixel ? _textured
                : b.Big ? _paletteBig : _palette;
            if (Mode == DrawMode.Batched && gpu.VertexCount <= MergeLimit) Merge(b, gpu, set);
            else DrawBatch(b, gpu, set);
        }
        DrawMerged();
        if (!opaque) Rlgl.EnableDepthMask();
    }

    private void DrawShadows()
    {
        if (_spotCount == 0) return;
        if (!_meshes.TryGet(_shadowQuad, out var gpu)) return;
        Rlgl.DisableDepthMask();
        if (Mode == DrawMode.Batched)
        {
            // Flat squares on the ground, written straight in: only corners and texture places.
            var program = _shadow.Merged;
            program.Use(_shadowMaterial, _textures);
            var identity = Matrix4x4.Identity;
            MergedBuffer? buf = null;
            for (int i = 0; i < _spotCount; i++)
            {
                var spot = _spots[i];
                var c = new Vector3(spot.X, spot.Y, spot.Z);
                float h = spot.W * 0.5f;
                if (buf == null || !buf.Fits(4, 6))
                {
                    if (buf != null) DrawBuffer(buf, program, identity);
                    buf = _spare.Count > 0 ? _spare.Pop() : new MergedBuffer();
                }
                buf.AddQuad(new Vector3(c.X - h, c.Y, c.Z + h), new Vector3(c.X - h, c.Y, c.Z - h),
                    new Vector3(c.X + h, c.Y, c.Z - h), new Vector3(c.X + h, c.Y, c.Z + h), new Vector4(0f, 0f, 1f, 1f));
            }
            if (buf != null) DrawBuffer(buf, program, identity);
            Stats.Instances += _spotCount;
            Stats.Vertices += _spotCount * 4;
            Stats.Batches++;
        }
        else
        {
            for (int i = 0; i < _spotCount; i++)
            {
                var spot = _spots[i];
                _shadows.Add(Convert.Gpu(new Vector3(spot.X, spot.Y, spot.Z), Quaternion.Identity, new Vector3(spot.W, 1f, spot.W)));
            }
            DrawBatch(_shadows, gpu, _shadow);
        }
        Rlgl.EnableDepthMask();
    }

    private void Merge(Batch b, in Raylib_cs.Mesh gpu, ShaderSet set)
    {
        var key = new MergeKey(b.Material, set);
        if (!_merged.TryGetValue(key, out var group))
        {
            group = new MergeGroup { Material = b.Material, Shaders = set };
            _merged[key] = group;
        }
        var list = group.Buffers;
        if (list.Count == 0) _mergedUsed.Add(group);
        int ic = gpu.TriangleCount * 3;
        bool textured = b.Material.Texture != null;
        for (int i = 0; i < b.Count; i++)
        {
            if (list.Count == 0 || !list[^1].Fits(gpu.VertexCount, ic))
                list.Add(_spare.Count > 0 ? _spare.Pop() : new MergedBuffer());
            list[^1].Add(gpu, b.Transforms[i], _cameraPos, textured);
        }
        Stats.Instances += b.Count;
        Stats.Vertices += b.Count * gpu.VertexCount;
    }

    private void DrawMerged()
    {
        var identity = Matrix4x4.Identity;
        for (int m = 0; m < _mergedUsed.Count; m++)
        {
            var group = _mergedUsed[m];
            var program = group.Shaders.Merged;
            program.Use(group.Material, _textures);
            var list = group.Buffers;
            for (int i = 0; i < list.Count; i++)
            {
                var buf = list[i];
                if (!buf.IsEmpty)
                {
                    Stats.Triangles += buf.TriangleCount;
                    Rl.DrawMesh(buf.Upload(), program.Material, identity);
                    if (FlushEachBatch) SoftwareRendering.Flush();
                    Stats.DrawCalls++;
                    Stats.Batches++;
                }
                _usedThisFrame.Add(buf);
            }
            list.Clear();
        }
        _mergedUsed.Clear();
    }

    private void DrawBatch(Batch b, Raylib_cs.Mesh gpu, ShaderSet set)
    {
        var program = Mode == DrawMode.PerPrimitive ? set.Single : set.Instanced;
        program.Use(b.Material, _textures);
        Stats.Batches++;
        Stats.Instances += b.Count;
        Stats.Vertices += b.Count * gpu.VertexCount;
        Stats.Triangles += b.Count * gpu.TriangleCount;
        if (Mode != DrawMode.PerPrimitive)
        {
            fixed (Matrix4x4* m = b.Transforms) Rl.DrawMeshInstanced(gpu, program.Material, m, b.Count);
            Stats.DrawCalls++;
            if (FlushEachBatch && b.Count * gpu.VertexCount > 4096) SoftwareRendering.Flush();
        }
        else
        {
            for (int i = 0; i < b.Count; i++) Rl.DrawMesh(gpu, program.Material, b.Transforms[i]);
            Stats.DrawCalls += b.Count;
        }
    }

    // ---- see-through things drawn immediately: lines, sprites, particles, texts ------------------

    private sealed class OverlayOrder : IComparer<Renderer>
    {
        public Vector3 Camera;

        public int Compare(Renderer? a, Renderer? b)
        {
            if (a!.SortingOrder != b!.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            // Far first, so nearer ones blend over them.
            float da = Vector3.DistanceSquared(a.Transform.Position, Camera);
            float db = Vector3.DistanceSquared(b.Transform.Position, Camera);
            return db.CompareTo(da);
        }
    }

    private void DrawOverlays(RenderWorld world)
    {
        if (_overlays.Count == 0) return;
        _overlayOrder.Camera = _cameraPos;
        _overlays.Sort(_overlayOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _overlays.Count; i++)
        {
            switch (_overlays[i])
            {
                case LineRenderer line: DrawLine(line); break;
                case SpriteRenderer sprite: DrawSprite(sprite); break;
                case ParticleBurst burst: DrawParticles(burst); break;
                case TextMesh text: DrawText(text); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _ = world;
    }

    private void DrawLine(LineRenderer line)
    {
        var a = line.WorldStart;
        var b = line.WorldEnd;
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var mid = (a + b) * 0.5f;
        var side = Vector3.Cross(dir, _cameraPos - mid);
        if (side.LengthSquared() < 1e-10f) side = _cameraRight;
        side = Vector3.Normalize(side) * (line.Width * 0.5f);
        var c = Convert.ToRl(line.Colour);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(a - side, a + side, b + side, b - side, 0f, 0f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Stats.DrawCalls++;
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite;
        var t = s.Transform;
        var size = s.DrawSize;
        var scale = t.LossyScale;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        Vector3 right, up;
        if (s.Billboard)
        {
            right = _cameraRight;
            up = _cameraUp;
        }
        else
        {
            var rot = t.Rotation;
            right = Vector3.Transform(Vector3.UnitX, rot);
            up = Vector3.Transform(Vector3.UnitY, rot);
        }
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var origin = t.Position - right * (w * pivot.X) - up * (h * pivot.Y);
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        uint tex = Rlgl.GetTextureIdDefault();
        if (sprite != null)
        {
            var gpu = _textures.Get(sprite.Texture);
            tex = gpu.Id;
            u0 = sprite.Rect.X / sprite.Texture.Width;
            v0 = sprite.Rect.Y / sprite.Texture.Height;
            u1 = sprite.Rect.Right / sprite.Texture.Width;
            v1 = sprite.Rect.Bottom / sprite.Texture.Height;
        }
        if (s.FlipX) (u0, u1) = (u1, u0);
        var c = Convert.ToRl(s.Colour);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners: top left, bottom left, bottom right, top right; texture rows run downward.
        Quad(origin + up * h, origin, origin + right * w, origin + right * w + up * h, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Stats.DrawCalls++;
    }

    private static void Quad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    private void DrawParticles(ParticleBurst burst)
    {
        var ps = burst.Particles;
        if (ps.Length == 0) return;
        var origin = burst.WorldSpace ? Vector3.Zero : burst.Transform.Position;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float life = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
            var c = Convert.ToRl(burst.ColourAt(life));
            float half = burst.SizeAt(p) * 0.5f;
            float a = (p.Spin * p.Age) * MathX.Deg2Rad;
            float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
            var ax = _cameraRight * cs + _cameraUp * sn;
            var ay = -_cameraRight * sn + _cameraUp * cs;
            var pos = origin + p.Position;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(pos - ax + ay, pos - ax - ay, pos + ax - ay, pos + ax + ay, 0f, 0f, 1f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Stats.DrawCalls++;
    }

    private readonly List<TextLine> _lines = new();

    private void DrawText(TextMesh text)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var t = text.Transform;
        float size = text.Size * MathF.Abs(t.LossyScale.Y);
        if (size <= 0f) return;
        Vector3 right, down;
        if (text.FacesCamera)
        {
            right = _cameraRight;
            down = -_cameraUp;
        }
        else
        {
            var rot = t.Rotation;
            right = Vector3.Transform(Vector3.UnitX, rot);
            down = -Vector3.Transform(Vector3.UnitY, rot);
        }
        var shown = _shaped.Prepare(text.Text);
        _fonts.Layout(shown, size, text.Bold, 0f, _lines);
        float lh = FontSet.LineHeight(size);
        float total = lh * _lines.Count;
        var frame = new TextFrame(t.Position, right, down);
        var colour = Convert.ToRl(text.Colour);
        var outline = Convert.ToRl(text.OutlineColour.WithAlpha(text.OutlineColour.A * text.Colour.A));
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = text.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -line.Width,
                _ => -line.Width * 0.5f,
            };
            float y = -total * 0.5f + i * lh + (lh - size) * 0.5f;
            _fonts.DrawStyled(_shaped.Line(shown, line.Start, line.Length), x, y, size, text.Bold, frame, colour, outline, size * 0.05f);
        }
        Stats.DrawCalls++;
    }

    public void Dispose()
    {
        while (_spare.Count > 0) _spare.Pop().Dispose();
        foreach (var sheet in _sheets.Values) sheet.Dispose();
        _sheets.Clear();
        Rl.UnloadMesh(_unitSquare);
        Rl.UnloadShader(_impostor.Shader);
        Rl.UnloadShader(_impostorSingle.Shader);
        foreach (var set in new[] { _plain, _plainBig, _palette, _paletteBig, _textured, _shadow })
        {
            Rl.UnloadShader(set.Instanced.Shader);
            Rl.UnloadShader(set.Single.Shader);
            Rl.UnloadShader(set.Merged.Shader);
        }
    }
}
