using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// Solid meshes gathered by mesh and material: small ones merged into one buffer per material, bigger ones instanced.
internal sealed unsafe partial class SceneDrawer
{
    private readonly Dictionary<BatchKey, Batch> _batches = new();

    // The batch or far picture each renderer went to last, by its place in the render world's
    // list: a look-up only when the mesh or material there changed, or another renderer took it.
    private object?[] _drawnWith = new object?[256];

    private readonly List<Batch> _frameBatches = new();

    // Every instanced batch's transforms, in one buffer written front to back each frame.
    private readonly InstanceStream _instances = new();

    /// <summary>Meshes reaching farther than this from their middle fade into the fog per pixel rather than per vertex.</summary>
    private const float BigRadius = 6f;

    /// <summary>Meshes up to this many vertices are merged rather than instanced.</summary>
    public const int MergeLimit = 96;

    private readonly Dictionary<MergeKey, MergeGroup> _merged = new();
    private readonly List<MergeGroup> _mergedUsed = new();
    private readonly Stack<MergedBuffer> _spare = new();

    // Buffers drawn from stay untouched until the frame is over, so the GPU never waits on a rewrite.
    private readonly List<MergedBuffer> _usedThisFrame = new();

    private readonly record struct BatchKey(Mesh Mesh, Material Material);

    private readonly record struct MergeKey(Material Material, ShaderSet Shaders);

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public bool Listed;

        // Some instance is big enough to span the fog's range and reaches into it; then fog goes per pixel.
        public bool Big;

        // Some instance is big (the ground): drawn after the small things standing on it, which hide much of it.
        public bool Large;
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

    private void Collect(RenderWorld world)
    {
        _overlays.Clear();
        var list = world.Seen;
        if (_drawnWith.Length < world.Renderers.Count) Array.Resize(ref _drawnWith, Math.Max(world.Renderers.Count, _drawnWith.Length * 2));
        var cam = _cameraPos;
        float fogStart = world.Sky?.FogStart ?? 90f;
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            // The renderer well ahead, and the transform of one whose fields have arrived by now.
            if (i + 2 * FetchAhead < list.Length) MemoryHint.FetchWide(list[i + 2 * FetchAhead]);
            if (i + FetchAhead < list.Length) MemoryHint.FetchWide(list[i + FetchAhead].Transform);
            if (!r.IsVisible || !r.Visible) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                var mat = mr.Material;
                if (mesh == null || mat == null) continue;
                var m = mr.LocalToWorld;
                var p = m.Translation;
                var lod = mesh.Lod;
                float away = Vector3.DistanceSquared(p, cam);
                if (lod != null && away > mesh.LodDistance * mesh.LodDistance)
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
                else if (mesh.Mid is { } mid && away > mesh.MidDistance * mesh.MidDistance)
                {
                    mesh = mid;
                }
                // Renderers keep the batch they went to last; a lookup only when mesh or material changed.
                ref var kept = ref _drawnWith[mr.Slot];
                var b = kept as Batch;
                if (b == null || !ReferenceEquals(b.Mesh, mesh) || !ReferenceEquals(b.Material, mat))
                {
                    b = BatchFor(mesh, mat);
                    kept = b;
                }
                if (!b.Listed)
                {
                    b.Listed = true;
                    b.Big = false;
                    b.Large = false;
                    b.Radius = mesh.LocalBounds.Extents.Length();
                    _frameBatches.Add(b);
                }
                // The longest axis of the turned and scaled mesh, from the matrix's rows. A big mesh
                // fades per pixel only where some of it lies in the fog; nearer, the fog is nil throughout.
                if (!b.Big)
                {
                    float longest = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
                    float reach = b.Radius * MathF.Sqrt(longest);
                    if (reach > BigRadius)
                    {
                        b.Large = true;
                        if (Vector3.Distance(p, cam) + reach > fogStart) b.Big = true;
                    }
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
            if (i + 2 * FetchAhead < shadows.Count) MemoryHint.FetchWide(shadows[i + 2 * FetchAhead]);
            if (i + FetchAhead < shadows.Count) MemoryHint.FetchWide(shadows[i + FetchAhead].Transform);
            var p = s.Transform.Position;
            if (p.Y - s.GroundHeight > 30f) continue;
            AddShadow(new Vector3(p.X, s.GroundHeight, p.Z), s.Radius);
        }
    }

    /// <summary>How many renderers ahead of the one gathered the next is asked into the cache.</summary>
    private const int FetchAhead = 8;

    private void DrawBuffer(MergedBuffer buf, CompiledShader program, in Matrix4x4 identity)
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
            b = new Batch { Mesh = mesh, Material = mat };
            _batches[key] = b;
        }
        return b;
    }

    /// <summary>
    /// Solid meshes of one kind: the see-through ones, or the opaque ones that are small or large
    /// (the ground, drawn first of the solids; small ones nearest first where merged).
    /// </summary>
    private void DrawBatches(bool opaque, bool large = false)
    {
        if (!opaque) Rlgl.DisableDepthMask();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (b.Count == 0) continue;
            if (b.Material.Transparent == opaque) continue;
            if (opaque && b.Large != large) continue;
            if (!_meshes.TryGet(b.Mesh, out var gpu, out bool perPixel)) continue;
            if (ReferenceEquals(b, _floorBatch))
            {
                // The frame is cleared to the floor: all but its two triangles are drawn.
                if (gpu.TriangleCount <= 2) continue;
                gpu.TriangleCount -= 2;
            }
            bool big = b.Big && !_fogFree;
            var set = b.Material.Texture == null ? (big ? _plainBig : _plain)
                : perPixel ? _textured
                : big ? _paletteBig : _palette;
            if (OnMap(b)) set = set.OnGround!;
            if (Mode == DrawMode.Batched && gpu.VertexCount <= MergeLimit) Merge(b, gpu, set);
            else DrawBatch(b, gpu, set);
        }
        DrawMerged();
        if (!opaque) Rlgl.EnableDepthMask();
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
                list.Add(_spare.Count > 0 ? _spare.Pop() : new MergedBuffer(MapBuffers));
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
            Blending(!_solidPass || ReferenceEquals(group.Shaders, _textured));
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
        Blending(!_solidPass || ReferenceEquals(set, _textured));
        program.Use(b.Material, _textures);
        Stats.Batches++;
        Stats.Instances += b.Count;
        Stats.Vertices += b.Count * gpu.VertexCount;
        Stats.Triangles += b.Count * gpu.TriangleCount;
        if (Mode != DrawMode.PerPrimitive)
        {
            _instances.Draw(gpu, program.Material, b.Transforms, b.Count, program.Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel]);
            Stats.DrawCalls++;
            if (FlushEachBatch && b.Count * gpu.VertexCount > 4096) SoftwareRendering.Flush();
        }
        else
        {
            for (int i = 0; i < b.Count; i++) Rl.DrawMesh(gpu, program.Material, b.Transforms[i]);
            Stats.DrawCalls += b.Count;
        }
    }
}
