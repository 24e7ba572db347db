using System.Numerics;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Pictures of one far stand-in mesh, taken from every sixteenth of a turn around it and from a
/// few heights, lit by the scene's sun. A far model is drawn as the square of the picture nearest
/// to the angle the camera sees it from. The pictures are taken again when the sun or the
/// camera's heading moves, since the light on each side depends on both.
/// </summary>
internal sealed class ImpostorSheet : IDisposable
{
    public const int Turns = 16;
    public const int CellPixels = 40;

    /// <summary>Heights of the view above the horizon, in degrees, one row each.</summary>
    public static readonly float[] Pitches = { 8f, 20f, 32f, 44f, 56f, 68f, 80f };

    private const float TurnDegrees = 360f / Turns;

    public ImpostorSheet(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        var b = mesh.LocalBounds;
        Centre = b.Center;
        Radius = MathF.Max(1e-3f, b.Extents.Length());
        Target = Rl.LoadRenderTexture(Turns * CellPixels, Pitches.Length * CellPixels);
        // Read texel by texel: a software rasterizer's filtered reads cost a far model more than the
        // rest of its pixel, and at the size these squares are drawn the two look the same.
        Rl.SetTextureFilter(Target.Texture, Raylib_cs.TextureFilter.Point);
        Rl.SetTextureWrap(Target.Texture, Raylib_cs.TextureWrap.Clamp);
        WholeSquares();
    }

    /// <summary>Every picture drawn on its whole square (until the pixels are measured).</summary>
    public void WholeSquares()
    {
        const int c = CellPixels;
        float w = Turns * c, h = Pitches.Length * c;
        for (int row = 0; row < Pitches.Length; row++)
        {
            for (int col = 0; col < Turns; col++)
            {
                int i = row * Turns + col;
                Extents[i] = new Vector4(-1f, -1f, 1f, 1f);
                // Half a texel in from the edges, so filtering never reads the neighbouring picture.
                Uvs[i] = new Vector4((col * c + 0.5f) / w, (row * c + 0.5f) / h, ((col + 1) * c - 0.5f) / w, ((row + 1) * c - 0.5f) / h);
            }
        }
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>The middle of the stand-in in its own space, which the pictures are centred on.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the side of the square each picture covers, in the mesh's units.</summary>
    public float Radius { get; }

    public Raylib_cs.RenderTexture2D Target { get; }

    public bool Baked;
    public int BakedVersion;
    public float BakedHeading;
    public Vector3 BakedLight;
    public Vector3 BakedLightColour;
    public Vector3 BakedAmbient;

    /// <summary>The far models of this frame (row-vector world matrices), turned into squares when drawn.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;
    public bool Listed;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = m;
    }

    public static float TurnOf(int column) => column * TurnDegrees;

    /// <summary>
    /// The picture for a model turned <paramref name="modelYaw"/> and seen along
    /// <paramref name="view"/> (camera to model), as an index into <see cref="Uvs"/> and <see cref="Extents"/>.
    /// </summary>
    public static int CellFor(float modelYaw, Vector3 view)
    {
        float viewYaw = MathF.Atan2(view.X, view.Z) * MathX.Rad2Deg;
        float rel = viewYaw - modelYaw;
        int column = (int)MathF.Round(rel / TurnDegrees) % Turns;
        if (column < 0) column += Turns;
        float len = view.Length();
        float pitch = len > 1e-5f ? MathF.Asin(Math.Clamp(-view.Y / len, -1f, 1f)) * MathX.Rad2Deg : 45f;
        int row = 0;
        float best = float.MaxValue;
        for (int i = 0; i < Pitches.Length; i++)
        {
            float d = MathF.Abs(Pitches[i] - pitch);
            if (d < best)
            {
                best = d;
                row = i;
            }
        }
        return row * Turns + column;
    }

    /// <summary>Each picture's texture rectangle (left, bottom, right, top), in GL's upward rows.</summary>
    public readonly Vector4[] Uvs = new Vector4[Turns * Pitches.Length];

    /// <summary>
    /// Each picture's drawn part as a rectangle (left, bottom, right, top) around the middle, in
    /// <see cref="Radius"/> units: squares shrink to what the model covers, so the rasterizer
    /// shades fewer empty pixels. Empty where nothing shows.
    /// </summary>
    public readonly Vector4[] Extents = new Vector4[Turns * Pitches.Length];

    /// <summary>
    /// Finds what each picture covers, from the pixels read back after taking them (RGBA, rows
    /// upward), to the edges of its outermost texels.
    /// </summary>
    public unsafe void Measure(byte* rgba, int width)
    {
        const int c = CellPixels;
        float w = Turns * c, h = Pitches.Length * c;
        for (int row = 0; row < Pitches.Length; row++)
        {
            for (int col = 0; col < Turns; col++)
            {
                int x0 = c, y0 = c, x1 = -1, y1 = -1;
                for (int y = 0; y < c; y++)
                {
                    byte* line = rgba + (((row * c) + y) * width + col * c) * 4 + 3;
                    for (int x = 0; x < c; x++)
                    {
                        if (line[x * 4] < 128) continue;
                        if (x < x0) x0 = x;
                        if (x > x1) x1 = x;
                        if (y < y0) y0 = y;
                        if (y > y1) y1 = y;
                    }
                }
                int i = row * Turns + col;
                if (x1 < 0)
                {
                    Extents[i] = default;
                    Uvs[i] = default;
                    continue;
                }
                // Texel edges exactly: read texel by texel, a square needs no margin for filtering.
                float l = x0, b = y0, r = x1 + 1f, t = y1 + 1f;
                Extents[i] = new Vector4(l / c * 2f - 1f, b / c * 2f - 1f, r / c * 2f - 1f, t / c * 2f - 1f);
                Uvs[i] = new Vector4((col * c + l) / w, (row * c + b) / h, (col * c + r) / w, (row * c + t) / h);
            }
        }
    }

    public void Dispose() => Rl.UnloadRenderTexture(Target);
}
