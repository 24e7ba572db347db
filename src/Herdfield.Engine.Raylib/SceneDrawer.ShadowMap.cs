using System.Numerics;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// The shadow map over the field (see ShadowMap), which the ground multiplies its colour by. A
// software rasterizer then shades each ground pixel once instead of blending a square per caster.
internal sealed unsafe partial class SceneDrawer
{
    /// <summary>A spot whose map texel would be wider than this many pixels on screen keeps its square.</summary>
    private const float MapTexelPixels = 4f;

    /// <summary>
    /// Fewer shadows on the ground than this stay squares: the map costs about as much to write,
    /// send and lay over the field as a few hundred squares (the match shows some 20 to 70).
    /// </summary>
    private const int MapLeast = 300;

    private readonly ShadowMap _shadowMap = new();
    private CompiledShader? _mapTiles;
    private Raylib_cs.Texture2D _map;
    private bool _mapUsed;
    private float _groundLevel;

    /// <summary>Moves the frame's shadows that lie on the ground into the map, leaving the others in the spots as squares.</summary>
    private void SplatShadows()
    {
        _mapUsed = false;
        if (_spotCount == 0 || !FindMapGround(out var min, out var max))
        {
            _shadowMap.Begin(Vector2.Zero, _shadowMaterial.Colour.A);
            return;
        }
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        int onGround = 0;
        for (int i = 0; i < _spotCount; i++)
        {
            var spot = _spots[i];
            if (!OnMapGround(spot, min, max)) continue;
            lo = Vector2.Min(lo, new Vector2(spot.X, spot.Z));
            hi = Vector2.Max(hi, new Vector2(spot.X, spot.Z));
            onGround++;
        }
        _shadowMap.Begin(onGround >= MapLeast ? (lo + hi) * 0.5f : Vector2.Zero, _shadowMaterial.Colour.A);
        if (onGround < MapLeast) return;
        int kept = 0;
        for (int i = 0; i < _spotCount; i++)
        {
            var spot = _spots[i];
            float r = spot.W * 0.5f;
            if (OnMapGround(spot, min, max) && _shadowMap.Fits(spot.X, spot.Z, r))
            {
                _shadowMap.Splat(spot.X, spot.Z, r);
                _mapUsed = true;
            }
            else
            {
                _spots[kept++] = spot;
            }
        }
        _spotCount = kept;
    }

    /// <summary>
    /// The ground the map lies on: a large opaque mesh of flat layers drawn once, moved but not
    /// turned or scaled; its bounds on the field and its level.
    /// </summary>
    private bool FindMapGround(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (!b.Large || b.Count != 1 || b.Material.Transparent) continue;
            var layers = _meshes.LayersOf(b.Mesh);
            if (layers == null) continue;
            var m = b.Transforms[0];
            if (!MovedOnly(m)) continue;
            var offset = new Vector2(m.M14, m.M34);
            min = layers.Min + offset;
            max = layers.Max + offset;
            _groundLevel = layers.Level + m.M24;
            return true;
        }
        return false;
    }

    // On the ground's level within its bounds, and far enough that the map's texels do not show.
    private bool OnMapGround(Vector4 spot, Vector2 min, Vector2 max)
    {
        if (MathF.Abs(spot.Y - 0.02f - _groundLevel) > 0.1f) return false;
        if (spot.X < min.X || spot.X > max.X || spot.Z < min.Y || spot.Z > max.Y) return false;
        float d = _orthographic ? 1f : MathF.Max(Vector3.Distance(new Vector3(spot.X, spot.Y, spot.Z), _cameraPos), 1e-3f);
        return ShadowMap.Texel * _pixelsPerUnit / d <= MapTexelPixels;
    }

    /// <summary>
    /// Whether a batch is drawn darkened by the map: the ground, and what lies flat on it. Not when
    /// the frame is cleared to the ground's floor: the map's squares darken everything there.
    /// </summary>
    private bool OnMap(Batch b)
    {
        if (!_mapUsed || _floorBatch != null) return false;
        return MathF.Abs(b.Transforms[0].M24 - _groundLevel) < 0.25f && _meshes.FacesUp(b.Mesh);
    }

    /// <summary>Sends the rows that changed to the texture and tells the ground's shaders where it lies; before the ground is drawn.</summary>
    private void SendShadowMap()
    {
        var light = _shadowMap.Light;
        fixed (byte* texels = light)
        {
            if (_map.Id == 0)
            {
                var image = new Raylib_cs.Image { Data = texels, Width = ShadowMap.Size, Height = ShadowMap.Size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayscale };
                _map = Rl.LoadTextureFromImage(image);
                Rl.SetTextureFilter(_map, Raylib_cs.TextureFilter.Bilinear);
                Rl.SetTextureWrap(_map, Raylib_cs.TextureWrap.Clamp);
            }
            else if (_shadowMap.TakeRows(out int first, out int count))
            {
                Rlgl.UpdateTexture(_map.Id, 0, first, ShadowMap.Size, count, Raylib_cs.PixelFormat.UncompressedGrayscale, texels + first * ShadowMap.Size);
            }
        }
        if (!_mapUsed) return;
        SetShadowMap(_plain.OnGround!);
        SetShadowMap(_plainBig.OnGround!);
        SetShadowMap(_palette.OnGround!);
        SetShadowMap(_paletteBig.OnGround!);
        SetShadowMap(_textured.OnGround!);
    }

    /// <summary>
    /// With the floor left undrawn, the map goes over the ground as squares, one per run of tiles a
    /// blob reaches into along a row: each pixel is darkened once however many blobs meet there.
    /// </summary>
    private void DrawMapTiles()
    {
        if (!_mapUsed || _floorBatch == null) return;
        _mapTiles ??= new CompiledShader(Shaders.MapTileVertex, Shaders.MapTileFragment, instanced: false);
        MergedBuffer? buf = null;
        const float tile = ShadowMap.TileTexels * ShadowMap.Texel;
        const float uvTile = 1f / ShadowMap.Tiles;
        var origin = _shadowMap.Origin;
        float y = _groundLevel + 0.02f;
        int quads = 0;
        for (int row = 0; row < ShadowMap.Tiles; row++)
        {
            for (int col = 0; col < ShadowMap.Tiles; col++)
            {
                if (!_shadowMap.Shaded(row, col)) continue;
                int end = col;
                while (end + 1 < ShadowMap.Tiles && _shadowMap.Shaded(row, end + 1)) end++;
                if (buf == null || !buf.Fits(4, 6))
                {
                    buf = _spare.Count > 0 ? _spare.Pop() : new MergedBuffer(MapBuffers);
                    _shadowBuffers.Add(buf);
                }
                float x0 = origin.X + col * tile, x1 = origin.X + (end + 1) * tile;
                float z0 = origin.Y + row * tile, z1 = origin.Y + (row + 1) * tile;
                buf.AddQuad(new Vector3(x0, y, z1), new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1),
                    new Vector4(col * uvTile, row * uvTile, (end + 1) * uvTile, (row + 1) * uvTile));
                quads++;
                col = end;
            }
        }
        Stats.Instances += quads;
        Stats.Vertices += quads * 4;
        var maps = _mapTiles.Material.Maps;
        maps[0].Texture = _map;
        maps[0].Color = Raylib_cs.Color.White;
        var identity = Matrix4x4.Identity;
        for (int i = 0; i < _shadowBuffers.Count; i++) DrawBuffer(_shadowBuffers[i], _mapTiles, identity);
        _shadowBuffers.Clear();
    }

    private void SetShadowMap(ShaderSet set)
    {
        SetShadowMap(set.Instanced);
        SetShadowMap(set.Single);
        SetShadowMap(set.Merged);
    }

    private void SetShadowMap(CompiledShader s)
    {
        s.Material.Maps[1].Texture = _map;
        const float span = 1f / (ShadowMap.Size * ShadowMap.Texel);
        var rect = new Vector4(_shadowMap.Origin.X, _shadowMap.Origin.Y, span, span);
        Rl.SetShaderValue(s.Shader, s.ShadowRect, rect, Raylib_cs.ShaderUniformDataType.Vec4);
    }

    private void UnloadShadowMap()
    {
        if (_map.Id != 0) Rl.UnloadTexture(_map);
        if (_mapTiles != null) Rl.UnloadShader(_mapTiles.Shader);
        _map = default;
        foreach (var set in new[] { _plain, _plainBig, _palette, _paletteBig, _textured })
        {
            var g = set.OnGround!;
            Rl.UnloadShader(g.Instanced.Shader);
            Rl.UnloadShader(g.Single.Shader);
            Rl.UnloadShader(g.Merged.Shader);
        }
    }
}
