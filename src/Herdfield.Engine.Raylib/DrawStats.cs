namespace Herdfield.Engine.Raylib;

/// <summary>What the last frame drew.</summary>
public struct DrawStats
{
    public int DrawCalls;
    public int Instances;
    public int Vertices;
    public int Batches;
    public double CollectMs;
}
