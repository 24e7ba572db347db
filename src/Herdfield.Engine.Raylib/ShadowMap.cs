using System.Numerics;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Blob shadows laid into one grey square over the field: 255 is unshadowed, and each blob
/// multiplies the texels it covers by its falloff, as blended squares over each other darkened the
/// ground. Written on the CPU; only the rows that changed since the last send go to the texture.
/// </summary>
internal sealed unsafe class ShadowMap
{
    /// <summary>Texels a side; with <see cref="Texel"/> it spans the fenced field and some.</summary>
    public const int Size = 1024;

    /// <summary>World units a texel: a pet's blob is about ten across, smooth under the bilinear filter.</summary>
    public const float Texel = 0.125f;

    /// <summary>Texels a side of a tile: the squares over the parts of the map that hold a shadow are made of these.</summary>
    public const int TileTexels = 16;

    /// <summary>Tiles a side.</summary>
    public const int Tiles = Size / TileTexels;

    private readonly byte[] _light = CreateLight();
    private readonly bool[] _shaded = new bool[Tiles * Tiles];
    private readonly bool[] _dirty = new bool[Tiles * Tiles];

    // The blobs (x, z, radius) laid last, and those asked for since Begin, in order.
    private Vector3[] _laid = new Vector3[256];
    private Vector3[] _asked = new Vector3[256];
    private int _laidCount;
    private int _askedCount;
    private bool _pending;
    private Vector2 _laidOrigin = new(float.NaN);
    private float _opacityAsked;

    // The blob's light factor (of 256) by its squared distance from the middle (of its radius), in steps.
    private readonly int[] _factor = new int[1024];
    private float _opacity = -1f;

    // Texels written since the last full clear, and rows changed since the last send (empty when lo > hi).
    private int _rowLo = int.MaxValue, _rowHi = -1, _colLo = int.MaxValue, _colHi = -1;
    private int _sendLo = int.MaxValue, _sendHi = -1;

    /// <summary>The world's (x, z) under the map's first texel's corner.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The texels, row by row along z, with this frame's blobs laid.</summary>
    public ReadOnlySpan<byte> Light
    {
        get
        {
            Settle();
            return _light;
        }
    }

    private static byte[] CreateLight()
    {
        var light = new byte[Size * Size];
        Array.Fill(light, (byte)255);
        return light;
    }

    /// <summary>
    /// Starts the frame's blobs over and centres the map on <paramref name="centre"/>, on whole
    /// units, so a texel stays over the same place of the field from frame to frame and nothing
    /// shimmers. <paramref name="opacity"/> is the darkness at a blob's middle. The last frame's
    /// blobs go when this frame's are laid (<see cref="Settle"/>).
    /// </summary>
    public void Begin(Vector2 centre, float opacity)
    {
        Settle();
        Origin = new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y)) - new Vector2(Size * 0.5f * Texel);
        _opacityAsked = opacity;
        (_laid, _asked) = (_asked, _laid);
        _askedCount = 0;
        _pending = true;
    }

    /// <summary>Whether a blob lies wholly inside, clear of the rim texel that reads as no shadow beyond the map.</summary>
    public bool Fits(float x, float z, float radius)
    {
        x -= Origin.X;
        z -= Origin.Y;
        const float inner = Texel, outer = (Size - 1) * Texel;
        return x - radius > inner && x + radius < outer && z - radius > inner && z + radius < outer;
    }

    /// <summary>One blob of <paramref name="radius"/> at the world's (x, z): texel centres within it darken by its falloff there.</summary>
    public void Splat(float x, float z, float radius)
    {
        if (_askedCount == _asked.Length) Array.Resize(ref _asked, _askedCount * 2);
        _asked[_askedCount++] = new Vector3(x, z, radius);
    }

    /// <summary>
    /// Lays this frame's blobs. A texel's light is 255 times each blob over it, in the order they
    /// came, so only the tiles where some blob came or went, or another one took a blob's place in
    /// that order, are worked out again: a herd standing still costs a comparison, and the texture
    /// is sent only the rows that changed. A new centre or darkness lays everything again.
    /// </summary>
    public void Settle()
    {
        if (!_pending) return;
        _pending = false;
        int lastCount = _laidCount;
        _laidCount = _askedCount;
        var now = _asked.AsSpan(0, _askedCount);
        bool whole = Origin != _laidOrigin || _opacityAsked != _opacity;
        if (whole)
        {
            _laidOrigin = Origin;
            if (_opacityAsked != _opacity) SetOpacity(_opacityAsked);
            ClearWritten();
            for (int i = 0; i < now.Length; i++) Lay(now[i], dirtyOnly: false);
            _sendLo = Math.Min(_sendLo, _rowLo);
            _sendHi = Math.Max(_sendHi, _rowHi);
            MarkShaded(now);
            return;
        }
        var last = _laid.AsSpan(0, lastCount);
        bool any = false;
        int n = Math.Max(last.Length, now.Length);
        for (int i = 0; i < n; i++)
        {
            bool was = i < last.Length, isNow = i < now.Length;
            if (was && isNow && last[i] == now[i]) continue;
            if (was) any |= MarkDirty(last[i]);
            if (isNow) any |= MarkDirty(now[i]);
        }
        if (!any) return;
        // The dirty tiles start clear and take every blob over them again, in order.
        int rowLo = int.MaxValue, rowHi = -1;
        for (int t = 0; t < _dirty.Length; t++)
        {
            if (!_dirty[t]) continue;
            int r0 = t / Tiles * TileTexels, c0 = t % Tiles * TileTexels;
            for (int row = r0; row < r0 + TileTexels; row++) Array.Fill(_light, (byte)255, row * Size + c0, TileTexels);
            rowLo = Math.Min(rowLo, r0);
            rowHi = Math.Max(rowHi, r0 + TileTexels - 1);
        }
        for (int i = 0; i < now.Length; i++) Lay(now[i], dirtyOnly: true);
        Array.Clear(_dirty);
        _sendLo = Math.Min(_sendLo, rowLo);
        _sendHi = Math.Max(_sendHi, rowHi);
        MarkShaded(now);
    }

    // Puts every texel written since the last full clear back to unshadowed, and sends its rows.
    private void ClearWritten()
    {
        if (_rowLo <= _rowHi)
        {
            int width = _colHi - _colLo + 1;
            for (int row = _rowLo; row <= _rowHi; row++) Array.Fill(_light, (byte)255, row * Size + _colLo, width);
            _sendLo = Math.Min(_sendLo, _rowLo);
            _sendHi = Math.Max(_sendHi, _rowHi);
            _rowLo = _colLo = int.MaxValue;
            _rowHi = _colHi = -1;
        }
    }

    private void MarkShaded(ReadOnlySpan<Vector3> blobs)
    {
        Array.Clear(_shaded);
        for (int i = 0; i < blobs.Length; i++) MarkTiles(blobs[i], _shaded);
    }

    private bool MarkDirty(Vector3 blob) => MarkTiles(blob, _dirty);

    // Marks the tiles a blob reaches into; false when it reaches none.
    private bool MarkTiles(Vector3 blob, bool[] tiles)
    {
        if (!Reach(blob, out int c0, out int c1, out int r0, out int r1)) return false;
        for (int tr = r0 / TileTexels; tr <= r1 / TileTexels; tr++)
        {
            for (int tc = c0 / TileTexels; tc <= c1 / TileTexels; tc++) tiles[tr * Tiles + tc] = true;
        }
        return true;
    }

    // The texels whose centres a blob (x, z, radius in the world) may reach, clamped to the map.
    private bool Reach(Vector3 blob, out int c0, out int c1, out int r0, out int r1)
    {
        float x = blob.X - Origin.X, z = blob.Y - Origin.Y, radius = blob.Z;
        c0 = (int)MathF.Ceiling((x - radius) / Texel - 0.5f);
        c1 = (int)MathF.Floor((x + radius) / Texel - 0.5f);
        r0 = (int)MathF.Ceiling((z - radius) / Texel - 0.5f);
        r1 = (int)MathF.Floor((z + radius) / Texel - 0.5f);
        c0 = Math.Max(c0, 0);
        r0 = Math.Max(r0, 0);
        c1 = Math.Min(c1, Size - 1);
        r1 = Math.Min(r1, Size - 1);
        return c0 <= c1 && r0 <= r1;
    }

    // Darkens the texels under one blob by its falloff: all of them, or those in dirty tiles only.
    private void Lay(Vector3 blob, bool dirtyOnly)
    {
        if (!Reach(blob, out int c0, out int c1, out int r0, out int r1)) return;
        float x = blob.X - Origin.X, z = blob.Y - Origin.Y;
        float inv = 1f / blob.Z;
        _rowLo = Math.Min(_rowLo, r0);
        _rowHi = Math.Max(_rowHi, r1);
        _colLo = Math.Min(_colLo, c0);
        _colHi = Math.Max(_colHi, c1);
        if (!dirtyOnly)
        {
            Darken(x, z, inv, c0, c1, r0, r1);
            return;
        }
        for (int tr = r0 / TileTexels; tr <= r1 / TileTexels; tr++)
        {
            for (int tc = c0 / TileTexels; tc <= c1 / TileTexels; tc++)
            {
                if (!_dirty[tr * Tiles + tc]) continue;
                Darken(x, z, inv, Math.Max(c0, tc * TileTexels), Math.Min(c1, tc * TileTexels + TileTexels - 1),
                    Math.Max(r0, tr * TileTexels), Math.Min(r1, tr * TileTexels + TileTexels - 1));
            }
        }
    }

    private void Darken(float x, float z, float inv, int c0, int c1, int r0, int r1)
    {
        int steps = _factor.Length;
        fixed (byte* light = _light)
        fixed (int* factor = _factor)
        {
            for (int row = r0; row <= r1; row++)
            {
                float dz = ((row + 0.5f) * Texel - z) * inv;
                float dz2 = dz * dz;
                byte* line = light + row * Size;
                for (int col = c0; col <= c1; col++)
                {
                    float dx = ((col + 0.5f) * Texel - x) * inv;
                    float d2 = dx * dx + dz2;
                    if (d2 >= 1f) continue;
                    int f = factor[(int)(d2 * steps)];
                    line[col] = (byte)((line[col] * f + 128) >> 8);
                }
            }
        }
    }

    /// <summary>Whether some blob reaches into the tile.</summary>
    public bool Shaded(int tileRow, int tileCol)
    {
        Settle();
        return _shaded[tileRow * Tiles + tileCol];
    }

    /// <summary>The rows to send to the texture (written or cleared since the last send), or false when none changed.</summary>
    public bool TakeRows(out int first, out int count)
    {
        Settle();
        int lo = _sendLo, hi = _sendHi;
        _sendLo = int.MaxValue;
        _sendHi = -1;
        first = lo;
        count = hi - lo + 1;
        return lo <= hi;
    }

    /// <summary>The blob's darkness at a share of its radius from the middle: the squares' own falloff, gone at the rim.</summary>
    public static float Darkness(float opacity, float d)
    {
        float t = Math.Clamp((d - 0.2f) / 0.8f, 0f, 1f);
        return opacity * (1f - t * t * (3f - 2f * t));
    }

    private void SetOpacity(float opacity)
    {
        _opacity = opacity;
        for (int i = 0; i < _factor.Length; i++)
            _factor[i] = (int)MathF.Round(256f * (1f - Darkness(opacity, MathF.Sqrt((i + 0.5f) / _factor.Length))));
    }
}
