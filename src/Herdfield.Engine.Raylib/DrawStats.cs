namespace Herdfield.Engine.Raylib;

/// <summary>What the last frame drew.</summary>
public struct DrawStats
{
    public int DrawCalls;
    public int Instances;
    public int Vertices;
    public int Batches;
    public int Triangles;

    /// <summary>Milliseconds of the main thread: gathering what to draw, then handing over the small solid meshes, the far pictures, the ground and shadows.</summary>
    public double CollectMs;
    public double SolidMs;
    public double FarMs;
    public double ShadowMs;

    /// <summary>Milliseconds of the main thread handing over the see-through things (lines, sprites, particles, texts) and the interface.</summary>
    public double OverlayMs;
    public double CanvasMs;
}
