using System.Numerics;
using Herdfield.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// Blob shadows: a soft disc under each caster near the camera, shrinking away where it would be a
// few pixels across. Those on the ground are laid into one shadow map the ground's shader reads
// once per pixel; a blended square each stays for the rest (off the ground, or so near that the
// map's texels would show).
internal sealed unsafe partial class SceneDrawer
{
    private readonly Mesh _shadowQuad = MeshBuilder.Plane(1f, 1f);
    private readonly Material _shadowMaterial = new(new Color(0f, 0f, 0f, 0.35f), "blob shadow");
    private readonly Batch _shadows;

    // This frame's shadows: the middle on the ground and the width. Their squares are written
    // straight from these (one call per call's worth), so no matrix is made per shadow.
    private Vector4[] _spots = new Vector4[256];

    private int _spotCount;
    private float _shadowFull;
    private float _shadowEnd;

    /// <summary>Shadows fewer pixels across than this shrink away; below half of it they are left out.</summary>
    private const float ShadowPixels = 8f;

    private void AddShadow(MeshRenderer mr, Vector3 p)
    {
        var wb = mr.WorldBounds;
        float radius = MathF.Max(wb.Extents.X, wb.Extents.Z) * 1.1f;
        AddShadow(new Vector3(p.X, 0f, p.Z), radius);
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

    // The shadows' squares built for this frame.
    private readonly List<MergedBuffer> _shadowBuffers = new();
    private bool _shadowsBuilt;

    /// <summary>
    /// Writes the shadows as flat squares on the ground, straight in: only corners and texture
    /// places, cheaper than a matrix per shadow for instancing (and for the rasterizer's vertex
    /// work). The one-call-per-shadow path draws from the spots instead.
    /// </summary>
    private void BuildShadows()
    {
        _shadowsBuilt = true;
        SplatShadows();
        // Laid here, before the present waits, rather than when the texture is sent.
        _shadowMap.Settle();
        if (Mode == DrawMode.PerPrimitive || _spotCount == 0) return;
        MergedBuffer? buf = null;
        for (int i = 0; i < _spotCount; i++)
        {
            var spot = _spots[i];
            var c = new Vector3(spot.X, spot.Y, spot.Z);
            float h = spot.W * 0.5f * Shaders.ShadowTrim;
            if (buf == null || !buf.Fits(4, 6))
            {
                buf = _spare.Count > 0 ? _spare.Pop() : new MergedBuffer(MapBuffers);
                _shadowBuffers.Add(buf);
            }
            buf.AddQuad(new Vector3(c.X - h, c.Y, c.Z + h), new Vector3(c.X - h, c.Y, c.Z - h),
                new Vector3(c.X + h, c.Y, c.Z - h), new Vector3(c.X + h, c.Y, c.Z + h), new Vector4(0f, 0f, 1f, 1f));
        }
        Stats.Instances += _spotCount;
        Stats.Vertices += _spotCount * 4;
        Stats.Batches++;
    }

    private void DrawShadows()
    {
        if (!_shadowsBuilt) BuildShadows();
        _shadowsBuilt = false;
        Rlgl.DisableDepthMask();
        if (_spotCount > 0 && Mode != DrawMode.PerPrimitive)
        {
            var program = _shadow.Merged;
            program.Use(_shadowMaterial, _textures);
            var identity = Matrix4x4.Identity;
            for (int i = 0; i < _shadowBuffers.Count; i++) DrawBuffer(_shadowBuffers[i], program, identity);
            _shadowBuffers.Clear();
        }
        else if (_spotCount > 0 && _meshes.TryGet(_shadowQuad, out var gpu))
        {
            for (int i = 0; i < _spotCount; i++)
            {
                var spot = _spots[i];
                float w = spot.W * Shaders.ShadowTrim;
                _shadows.Add(Convert.Gpu(new Vector3(spot.X, spot.Y, spot.Z), Quaternion.Identity, new Vector3(w, 1f, w)));
            }
            DrawBatch(_shadows, gpu, _shadow);
        }
        DrawMapTiles();
        Rlgl.EnableDepthMask();
    }
}
