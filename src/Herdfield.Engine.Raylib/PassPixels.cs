using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Counts the pixels each pass of the scene writes (those passing the depth test and not thrown
/// away), with an occlusion query around each. A software rasterizer's cost follows them, so this
/// shows where a frame's pixels go. Reading a count waits for the rasterizer: for measuring only.
/// </summary>
public sealed partial class PassPixels : IDisposable
{
    public const int Sky = 0;
    public const int Ground = 1;
    public const int Far = 2;
    public const int Solids = 3;
    public const int Shadows = 4;
    public const int SeeThrough = 5;
    public const int Overlays = 6;

    /// <summary>The passes' names, as the benches print them, by their numbers above.</summary>
    public static readonly string[] Names = ["sky", "ground", "far", "solids", "shadows", "see_through", "overlays"];

    private const int SamplesPassed = 0x8914;
    private const int QueryResult = 0x8866;

    private readonly long[] _totals = new long[Names.Length];
    private uint _query;
    private int _open = -1;

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Pixels pass <paramref name="pass"/> wrote a frame, on average.</summary>
    public double PerFrame(int pass) => Frames == 0 ? 0 : (double)_totals[pass] / Frames;

    public void Reset()
    {
        Array.Clear(_totals);
        Frames = 0;
    }

    internal void Begin(int pass)
    {
        if (_query == 0) GenQueries(1, out _query);
        // What raylib still holds belongs to the pass before.
        Rlgl.DrawRenderBatchActive();
        _open = pass;
        BeginQuery(SamplesPassed, _query);
    }

    internal void End()
    {
        if (_open < 0) return;
        Rlgl.DrawRenderBatchActive();
        EndQuery(SamplesPassed);
        GetQueryObject(_query, QueryResult, out uint pixels);
        _totals[_open] += pixels;
        _open = -1;
    }

    internal void FrameDone() => Frames++;

    public void Dispose()
    {
        if (_query != 0) DeleteQueries(1, in _query);
        _query = 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGenQueries")]
    private static partial void GenQueries(int n, out uint ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteQueries")]
    private static partial void DeleteQueries(int n, in uint ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    private static partial void BeginQuery(int target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glEndQuery")]
    private static partial void EndQuery(int target);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetQueryObjectuiv")]
    private static partial void GetQueryObject(uint id, int name, out uint value);
}
