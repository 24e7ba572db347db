using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>Engine textures on the GPU, uploaded on first use and again when their version changes.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture, (Raylib_cs.Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Texture2D Get(Texture t)
    {
        if (_uploaded.TryGetValue(t, out var e))
        {
            if (e.Version == t.Version) return e.Gpu;
            fixed (byte* p = t.Pixels) Rl.UpdateTexture(e.Gpu, p);
            Rl.GenTextureMipmaps(ref e.Gpu);
            _uploaded[t] = (e.Gpu, t.Version);
            return e.Gpu;
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            if (t.Smooth)
            {
                // The smaller levels are made here and uploaded with the picture: a software
                // rasterizer's own mipmap path costs 50-90 ms the first times it runs, in the
                // window's first frame, against about a millisecond here.
                var levels = Rl.ImageCopy(img);
                Rl.ImageMipmaps(ref levels);
                gpu = Rl.LoadTextureFromImage(levels);
                Rl.UnloadImage(levels);
            }
            else
            {
                gpu = Rl.LoadTextureFromImage(img);
            }
        }
        if (t.Smooth)
        {
            Smooth(gpu);
        }
        else
        {
            Rl.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Point);
        }
        Rl.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
        _uploaded[t] = (gpu, t.Version);
        return gpu;
    }

    /// <summary>
    /// Filtered within the one nearest of the smaller levels, not blended between two: a software
    /// rasterizer reads half the texels per pixel, and pictures facing the camera look the same.
    /// </summary>
    public static void Smooth(Raylib_cs.Texture2D gpu)
    {
        Rl.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }

    public void Dispose()
    {
        foreach (var e in _uploaded.Values) Rl.UnloadTexture(e.Gpu);
        _uploaded.Clear();
    }
}
