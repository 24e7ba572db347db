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
        Rl.SetTextureFilter(Target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Rl.SetTextureWrap(Target.Texture, Raylib_cs.TextureWrap.Clamp);
    }

    public Mesh Mesh { get; }

    /// <summary>The drawer the sheet belongs to (renderers keep their sheet between frames).</summary>
    public object? Owner { get; init; }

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
    /// <paramref name="view"/> (camera to model): its texture rectangle, in GL's upward rows.
    /// </summary>
    public Vector4 CellFor(float modelYaw, Vector3 view)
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
        // Half a texel in from the edges, so filtering never reads the neighbouring picture.
        float w = Turns * CellPixels, h = Pitches.Length * CellPixels;
        return new Vector4((column * CellPixels + 0.5f) / w, (row * CellPixels + 0.5f) / h,
            ((column + 1) * CellPixels - 0.5f) / w, ((row + 1) * CellPixels - 0.5f) / h);
    }

    public void Dispose() => Rl.UnloadRenderTexture(Target);
}
