using System.Diagnostics;
using System.Globalization;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Times every whole window frame (update, submit, present) after a warm-up and prints the figures
/// when the window closes: frames a second and the frame time's percentiles, as the bench reads them.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames left out at the start: the first ones compile code and fill caches.</summary>
    public const int WarmupFrames = 60;

    private double[] _frame;
    private double _update, _submit, _present;
    private double _solids, _overlays, _canvas;
    private long _triangles, _vertices;
    private int _count, _seen;
    private long _last;
    private long _allocatedBefore, _allocated, _worstAllocated;
    private int _allocatingFrames;
    private TimeSpan _cpuStart;
    private TimeSpan? _cpuEnd;
    private bool _glThread;

    public FrameStats(int? frames) => _frame = new double[Math.Max(64, (frames ?? 3600) - WarmupFrames)];

    /// <summary>Called after each step with what the session measured of it.</summary>
    public void Add(WindowSession session)
    {
        long now = Stopwatch.GetTimestamp();
        _glThread = session.GlThreadOn;
        long last = _last;
        _last = now;
        // What the main thread allocated since the last frame ended: the frame's own garbage.
        long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
        long allocated = allocatedNow - _allocatedBefore;
        _allocatedBefore = allocatedNow;
        if (_seen++ < WarmupFrames || last == 0)
        {
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        _allocated += allocated;
        if (allocated > 0) _allocatingFrames++;
        _worstAllocated = Math.Max(_worstAllocated, allocated);
        if (_count == _frame.Length) Array.Resize(ref _frame, _frame.Length * 2);
        _frame[_count++] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        _update += session.UpdateSeconds;
        _submit += session.DrawSeconds;
        _present += session.PresentSeconds;
        var drawn = session.Stats;
        _solids += drawn.SolidMs;
        _overlays += drawn.OverlayMs;
        _canvas += drawn.CanvasMs;
        _triangles += drawn.Triangles;
        _vertices += drawn.Vertices;
    }

    /// <summary>Called after the last frame, before the window closes, so closing it is not counted.</summary>
    public void Finish() => _cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;

    public void Print(TextWriter to)
    {
        var inv = CultureInfo.InvariantCulture;
        // Every figure below was taken with the threaded GL front end on or off.
        to.WriteLine($"window.gl_thread: {(_glThread ? "on" : "off")}");
        to.WriteLine(string.Create(inv, $"window.frames_measured: {_count} frames"));
        if (_count == 0) return;
        var sorted = _frame.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var t in sorted) total += t;
        to.WriteLine(string.Create(inv, $"window.fps: {1000.0 * _count / total:F1} fps"));
        to.WriteLine(string.Create(inv, $"window.frame_mean: {total / _count:F2} ms"));
        to.WriteLine(string.Create(inv, $"window.frame_p50: {At(sorted, 0.50):F2} ms"));
        to.WriteLine(string.Create(inv, $"window.frame_p95: {At(sorted, 0.95):F2} ms"));
        to.WriteLine(string.Create(inv, $"window.frame_p99: {At(sorted, 0.99):F2} ms"));
        to.WriteLine(string.Create(inv, $"window.frame_max: {sorted[^1]:F2} ms"));
        to.WriteLine(string.Create(inv, $"window.update_mean: {_update * 1000 / _count:F2} ms"));
        to.WriteLine(string.Create(inv, $"window.submit_mean: {_submit * 1000 / _count:F2} ms"));
        to.WriteLine(string.Create(inv, $"window.present_mean: {_present * 1000 / _count:F2} ms"));
        // Within the submit: the small solids, the scene's see-through things (sprites, texts) and the interface.
        to.WriteLine(string.Create(inv, $"window.submit_solids_mean: {_solids / _count:F3} ms"));
        to.WriteLine(string.Create(inv, $"window.submit_overlays_mean: {_overlays / _count:F3} ms"));
        to.WriteLine(string.Create(inv, $"window.submit_canvas_mean: {_canvas / _count:F3} ms"));
        // The 3D scene's share of the vertex work, the interface left out.
        to.WriteLine(string.Create(inv, $"window.triangles_mean: {_triangles / _count} triangles"));
        to.WriteLine(string.Create(inv, $"window.vertices_mean: {_vertices / _count} vertices"));
        // All threads' CPU time, the software rasterizer's included: steadier than wall time on a busy machine.
        // The main thread's allocations after the warm-up (the game's frame; Mesa's threads are not managed).
        to.WriteLine(string.Create(inv, $"window.allocated_per_frame: {(double)_allocated / _count:F1} bytes"));
        to.WriteLine(string.Create(inv, $"window.allocating_frames: {_allocatingFrames} of {_count} frames"));
        to.WriteLine(string.Create(inv, $"window.worst_frame_allocated: {_worstAllocated} bytes"));
        double cpu = ((_cpuEnd ?? Process.GetCurrentProcess().TotalProcessorTime) - _cpuStart).TotalMilliseconds;
        to.WriteLine(string.Create(inv, $"window.cpu_mean: {cpu / _count:F2} ms"));
    }

    private static double At(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
}
