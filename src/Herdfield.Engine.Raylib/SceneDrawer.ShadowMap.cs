using System.Numerics;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// The shadow map: the blob shadows on the ground splatted on the CPU into one small grey texture over
// the field, which the ground multiplies its colour by. A software rasterizer then shades each
// ground pixel once instead of blending a square per caster over it.
internal sealed unsafe partial class SceneDrawer
{
    /// <summary>Texels a side; with <see cref="MapTexel"/> it spans the fenced field and some.</summary>
    private const int MapSize = 1024;

    /// <summary>World units a texel: a pet's blob is about ten across, smooth under the bilinear filter.</summary>
    private const float MapTexel = 0.125f;

    /// <summary>A spot whose map texel would be wider than this many pixels on screen keeps its square.</summary>
    private const float MapTexelPixels = 4f;

    // 255 is unshadowed; each blob multiplies what it covers, as blended squares over each other did.
    private readonly byte[] _light = CreateLight();
    private Raylib_cs.Texture2D _map;

    // The blob's light factor (of 256) by its squared distance from the middle (of its radius), in steps.
    private readonly int[] _blobFactor = new int[1024];
    private float _blobOpacity = -1f;

    private Vector2 _mapOrigin;
    private bool _mapUsed;
    private float _groundLevel;

    // Texel rows written this frame, and those cleared since the texture was last sent (empty when lo > hi).
    private int _rowLo = int.MaxValue, _rowHi = -1, _colLo = int.MaxValue, _colHi = -1;
    private int _sendLo = int.MaxValue, _sendHi = -1;

    private static byte[] CreateLight()
    {
        var light = new byte[MapSize * MapSize];
        Array.Fill(light, (byte)255);
        return light;
    }

    /// <summary>
    /// Moves the frame's shadows that lie on the ground into the map, leaving the others in the
    /// spots as squares. The map is centred on the shadows it takes, on whole units, so a texel
    /// stays over the same place of the field from frame to frame and nothing shimmers.
    /// </summary>
    private void SplatShadows()
    {
        ClearMap();
        _mapUsed = false;
        if (_spotCount == 0 || !FindMapGround(out var min, out var max)) return;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < _spotCount; i++)
        {
            var spot = _spots[i];
            if (!OnMapGround(spot, min, max)) continue;
            lo = Vector2.Min(lo, new Vector2(spot.X, spot.Z));
            hi = Vector2.Max(hi, new Vector2(spot.X, spot.Z));
        }
        if (lo.X > hi.X) return;
        UpdateBlobFactors();
        var centre = (lo + hi) * 0.5f;
        centre = new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
        _mapOrigin = centre - new Vector2(MapSize * 0.5f * MapTexel);
        // One texel of rim stays clear, so the clamped edge reads as no shadow beyond the map.
        float inner = MapTexel, outer = (MapSize - 1) * MapTexel;
        int kept = 0;
        for (int i = 0; i < _spotCount; i++)
        {
            var spot = _spots[i];
            float r = spot.W * 0.5f;
            float x = spot.X - _mapOrigin.X, z = spot.Z - _mapOrigin.Y;
            if (OnMapGround(spot, min, max) && x - r > inner && x + r < outer && z - r > inner && z + r < outer)
            {
                Splat(x, z, r);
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
            const float e = 1e-5f;
            if (MathF.Abs(m.M11 - 1f) > e || MathF.Abs(m.M22 - 1f) > e || MathF.Abs(m.M33 - 1f) > e
                || MathF.Abs(m.M12) > e || MathF.Abs(m.M13) > e || MathF.Abs(m.M21) > e
                || MathF.Abs(m.M23) > e || MathF.Abs(m.M31) > e || MathF.Abs(m.M32) > e) continue;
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
        return MapTexel * _pixelsPerUnit / d <= MapTexelPixels;
    }

    /// <summary>Whether a batch is drawn darkened by the map: the ground, and what lies flat on it.</summary>
    private bool OnMap(Batch b)
    {
        if (!_mapUsed) return false;
        return MathF.Abs(b.Transforms[0].M24 - _groundLevel) < 0.25f && _meshes.FacesUp(b.Mesh);
    }

    private void UpdateBlobFactors()
    {
        float opacity = _shadowMaterial.Colour.A;
        if (opacity == _blobOpacity) return;
        _blobOpacity = opacity;
        for (int i = 0; i < _blobFactor.Length; i++)
        {
            // The squares' own falloff: dark in the middle, gone at the rim.
            float d = MathF.Sqrt((i + 0.5f) / _blobFactor.Length);
            float t = Math.Clamp((d - 0.2f) / 0.8f, 0f, 1f);
            float a = opacity * (1f - t * t * (3f - 2f * t));
            _blobFactor[i] = (int)MathF.Round(256f * (1f - a));
        }
    }

    // One blob into the map: texel centres within its radius darken by its falloff there.
    private void Splat(float x, float z, float r)
    {
        float inv = 1f / r;
        int c0 = (int)MathF.Ceiling((x - r) / MapTexel - 0.5f), c1 = (int)MathF.Floor((x + r) / MapTexel - 0.5f);
        int r0 = (int)MathF.Ceiling((z - r) / MapTexel - 0.5f), r1 = (int)MathF.Floor((z + r) / MapTexel - 0.5f);
        if (c0 > c1 || r0 > r1) return;
        _rowLo = Math.Min(_rowLo, r0);
        _rowHi = Math.Max(_rowHi, r1);
        _colLo = Math.Min(_colLo, c0);
        _colHi = Math.Max(_colHi, c1);
        int steps = _blobFactor.Length;
        fixed (byte* light = _light)
        fixed (int* factor = _blobFactor)
        {
            for (int row = r0; row <= r1; row++)
            {
                float dz = ((row + 0.5f) * MapTexel - z) * inv;
                float dz2 = dz * dz;
                byte* line = light + row * MapSize;
                for (int col = c0; col <= c1; col++)
                {
                    float dx = ((col + 0.5f) * MapTexel - x) * inv;
                    float d2 = dx * dx + dz2;
                    if (d2 >= 1f) continue;
                    int f = factor[(int)(d2 * steps)];
                    line[col] = (byte)((line[col] * f + 128) >> 8);
                }
            }
        }
    }

    // Puts back the texels the last frame darkened; their rows are sent with the next texture update.
    private void ClearMap()
    {
        if (_rowLo > _rowHi) return;
        int width = _colHi - _colLo + 1;
        for (int row = _rowLo; row <= _rowHi; row++) Array.Fill(_light, (byte)255, row * MapSize + _colLo, width);
        _sendLo = Math.Min(_sendLo, _rowLo);
        _sendHi = Math.Max(_sendHi, _rowHi);
        _rowLo = _colLo = int.MaxValue;
        _rowHi = _colHi = -1;
    }

    /// <summary>Sends the rows that changed to the texture and tells the ground's shaders where it lies; before the ground is drawn.</summary>
    private void SendShadowMap()
    {
        if (_map.Id == 0)
        {
            fixed (byte* light = _light)
            {
                var image = new Raylib_cs.Image { Data = light, Width = MapSize, Height = MapSize, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayscale };
                _map = Rl.LoadTextureFromImage(image);
            }
            Rl.SetTextureFilter(_map, Raylib_cs.TextureFilter.Bilinear);
            Rl.SetTextureWrap(_map, Raylib_cs.TextureWrap.Clamp);
            _sendLo = int.MaxValue;
            _sendHi = -1;
        }
        int lo = Math.Min(_sendLo, _rowLo), hi = Math.Max(_sendHi, _rowHi);
        if (lo <= hi)
        {
            fixed (byte* light = _light)
                Rlgl.UpdateTexture(_map.Id, 0, lo, MapSize, hi - lo + 1, Raylib_cs.PixelFormat.UncompressedGrayscale, light + lo * MapSize);
        }
        _sendLo = int.MaxValue;
        _sendHi = -1;
        if (!_mapUsed) return;
        SetShadowMap(_plain.OnGround!);
        SetShadowMap(_plainBig.OnGround!);
        SetShadowMap(_palette.OnGround!);
        SetShadowMap(_paletteBig.OnGround!);
        SetShadowMap(_textured.OnGround!);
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
        var rect = new Vector4(_mapOrigin.X, _mapOrigin.Y, 1f / (MapSize * MapTexel), 1f / (MapSize * MapTexel));
        Rl.SetShaderValue(s.Shader, s.ShadowRect, rect, Raylib_cs.ShaderUniformDataType.Vec4);
    }

    private void UnloadShadowMap()
    {
        if (_map.Id != 0) Rl.UnloadTexture(_map);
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
