using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Draws the world as the main camera sees it: the sky, solid meshes grouped by mesh and material
/// and drawn instanced through the lit shader, blob shadows, then lines, sprites, particles and
/// texts. The projection is the engine camera's own, so what is drawn matches the headless maths.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _frameBatches = new();
    private readonly List<Renderer> _overlays = new();
    private readonly OverlayOrder _overlayOrder = new();
    private readonly Mesh _shadowQuad = MeshBuilder.Plane(1f, 1f);
    private readonly Material _shadowMaterial = new(new Color(0f, 0f, 0f, 0.35f), "blob shadow");
    private readonly LitShader _instanced;
    private readonly LitShader _single;
    private Vector3 _cameraPos;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;

    public SceneDrawer(GpuMeshes meshes, GpuTextures textures, FontSet fonts)
    {
        _meshes = meshes;
        _textures = textures;
        _fonts = fonts;
        _instanced = new LitShader(Shaders.VertexInstanced, instanced: true);
        _single = new LitShader(Shaders.VertexSingle, instanced: false);
    }

    public DrawMode Mode { get; set; } = DrawMode.Batched;

    /// <summary>Meshes up to this many vertices are merged rather than instanced.</summary>
    public const int MergeLimit = 96;

    private readonly Dictionary<Material, List<MergedBuffer>> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> _mergedUsed = new();
    private readonly Stack<MergedBuffer> _spare = new();

    // Buffers drawn from stay untouched until the frame is over, so the GPU never waits on a rewrite.
    private readonly List<MergedBuffer> _usedThisFrame = new();

    public DrawStats Stats;


    private readonly record struct BatchKey(Mesh Mesh, Material Material);

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public bool Listed;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private sealed class LitShader
    {
        public readonly Raylib_cs.Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int LightDir, LightColor, Ambient, CameraPos, FogColor, FogRange, Mode;

        public LitShader(string vertex, bool instanced)
        {
            Shader = Rl.LoadShaderFromMemory(vertex, Shaders.Fragment);
            if (instanced)
                Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(Shader, "instanceTransform");
            LightDir = Rl.GetShaderLocation(Shader, "lightDir");
            LightColor = Rl.GetShaderLocation(Shader, "lightColor");
            Ambient = Rl.GetShaderLocation(Shader, "ambient");
            CameraPos = Rl.GetShaderLocation(Shader, "cameraPos");
            FogColor = Rl.GetShaderLocation(Shader, "fogColor");
            FogRange = Rl.GetShaderLocation(Shader, "fogRange");
            Mode = Rl.GetShaderLocation(Shader, "mode");
            Material = Rl.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetMode(int mode) => Rl.SetShaderValue(Shader, Mode, mode, Raylib_cs.ShaderUniformDataType.Int);
    }

    /// <summary>Paints the sky gradient over the whole screen (before the world).</summary>
    public static void DrawSky(RenderWorld world, int width, int height)
    {
        var sky = world.Sky;
        var top = sky?.Colour ?? new Color(0.45f, 0.72f, 0.95f);
        var horizon = sky?.HorizonColour ?? new Color(0.78f, 0.9f, 0.98f);
        Rl.DrawRectangleGradientV(0, 0, width, height, Convert.ToRl(top), Convert.ToRl(horizon));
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

        // Enter 3D through raylib (it keeps its 2D state to come back to), then use our own matrices.
        var dummy = new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective);
        Rl.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        SetFrameUniforms(_instanced, world);
        SetFrameUniforms(_single, world);

        long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(world);
        Stats.CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        DrawBatches(opaque: true);
        DrawShadows();
        DrawBatches(opaque: false);
        DrawOverlays(world);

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
    }

    private void SetFrameUniforms(LitShader s, RenderWorld world)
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
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || !r.Visible) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                var mat = mr.Material;
                if (mesh == null || mat == null) continue;
                var t = mr.Transform;
                var p = t.Position;
                if (mesh.Lod != null && Vector3.DistanceSquared(p, _cameraPos) > mesh.LodDistance * mesh.LodDistance) mesh = mesh.Lod;
                BatchFor(mesh, mat).Add(Convert.Gpu(p, t.Rotation, t.LossyScale));
                if (mr.CastsBlobShadow)
                {
                    var b = mr.WorldBounds;
                    float radius = MathF.Max(b.Extents.X, b.Extents.Z) * 1.1f;
                    AddShadow(new Vector3(p.X, 0f, p.Z), radius);
                }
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

    private void AddShadow(Vector3 ground, float radius)
    {
        var d = radius * 2f;
        BatchFor(_shadowQuad, _shadowMaterial).Add(Convert.Gpu(ground + new Vector3(0f, 0.02f, 0f), Quaternion.Identity, new Vector3(d, 1f, d)));
    }

    private Batch BatchFor(Mesh mesh, Material mat)
    {
        var key = new BatchKey(mesh, mat);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Material = mat };
            _batches[key] = b;
        }
        if (!b.Listed)
        {
            b.Listed = true;
            _frameBatches.Add(b);
        }
        return b;
    }

    private void DrawBatches(bool opaque)
    {
        if (!opaque) Rlgl.DisableDepthMask();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (b.Count == 0 || ReferenceEquals(b.Material, _shadowMaterial)) continue;
            if (b.Material.Transparent == opaque) continue;
            if (!_meshes.TryGet(b.Mesh, out var gpu)) continue;
            if (Mode == DrawMode.Batched && gpu.VertexCount <= MergeLimit) Merge(b, gpu);
            else DrawBatch(b, gpu, b.Material.Unlit ? 1 : 0);
        }
        DrawMerged();
        if (!opaque) Rlgl.EnableDepthMask();
    }

    private void DrawShadows()
    {
        if (!_batches.TryGetValue(new BatchKey(_shadowQuad, _shadowMaterial), out var b) || b.Count == 0) return;
        if (!_meshes.TryGet(_shadowQuad, out var gpu)) return;
        Rlgl.DisableDepthMask();
        if (Mode == DrawMode.Batched)
        {
            Merge(b, gpu);
            DrawMerged();
        }
        else
        {
            DrawBatch(b, gpu, 2);
        }
        Rlgl.EnableDepthMask();
    }

    private void Merge(Batch b, in Raylib_cs.Mesh gpu)
    {
        if (!_merged.TryGetValue(b.Material, out var list))
        {
            list = new List<MergedBuffer>();
            _merged[b.Material] = list;
        }
        if (list.Count == 0) _mergedUsed.Add(b.Material);
        int ic = gpu.TriangleCount * 3;
        for (int i = 0; i < b.Count; i++)
        {
            if (list.Count == 0 || !list[^1].Fits(gpu.VertexCount, ic))
                list.Add(_spare.Count > 0 ? _spare.Pop() : new MergedBuffer());
            list[^1].Add(gpu, b.Transforms[i]);
        }
        Stats.Instances += b.Count;
        Stats.Vertices += b.Count * gpu.VertexCount;
    }

    private void DrawMerged()
    {
        var shader = _single;
        var identity = Matrix4x4.Identity;
        for (int m = 0; m < _mergedUsed.Count; m++)
        {
            var material = _mergedUsed[m];
            var list = _merged[material];
            shader.SetMode(ReferenceEquals(material, _shadowMaterial) ? 2 : material.Unlit ? 1 : 0);
            var maps = shader.Material.Maps;
            maps[0].Color = Convert.ToRl(material.Colour);
            maps[0].Texture = material.Texture != null ? _textures.Get(material.Texture) : default;
            if (maps[0].Texture.Id == 0) maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
            for (int i = 0; i < list.Count; i++)
            {
                var buf = list[i];
                if (!buf.IsEmpty)
                {
                    Rl.DrawMesh(buf.Upload(), shader.Material, identity);
                    Stats.DrawCalls++;
                    Stats.Batches++;
                }
                _usedThisFrame.Add(buf);
            }
            list.Clear();
        }
        _mergedUsed.Clear();
    }

    private void DrawBatch(Batch b, Raylib_cs.Mesh gpu, int mode)
    {
        var shader = Mode == DrawMode.PerPrimitive ? _single : _instanced;
        shader.SetMode(mode);
        var maps = shader.Material.Maps;
        maps[0].Color = Convert.ToRl(b.Material.Colour);
        maps[0].Texture = b.Material.Texture != null ? _textures.Get(b.Material.Texture) : default;
        if (maps[0].Texture.Id == 0) maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        Stats.Batches++;
        Stats.Instances += b.Count;
        Stats.Vertices += b.Count * gpu.VertexCount;
        if (Mode != DrawMode.PerPrimitive)
        {
            fixed (Matrix4x4* m = b.Transforms) Rl.DrawMeshInstanced(gpu, shader.Material, m, b.Count);
            Stats.DrawCalls++;
        }
        else
        {
            for (int i = 0; i < b.Count; i++) Rl.DrawMesh(gpu, shader.Material, b.Transforms[i]);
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

    private void Quad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float v0, float u1, float v1)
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
        _fonts.Layout(text.Text, size, text.Bold, 0f, _lines);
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
            _fonts.DrawStyled(text.Text.AsSpan(line.Start, line.Length), x, y, size, text.Bold, frame, colour, outline, size * 0.05f);
        }
        Stats.DrawCalls++;
    }

    public void Dispose()
    {
        while (_spare.Count > 0) _spare.Pop().Dispose();
        Rl.UnloadShader(_instanced.Shader);
        Rl.UnloadShader(_single.Shader);
    }
}
