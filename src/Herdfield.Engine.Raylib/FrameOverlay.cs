/*
 * Keeps the last 60 frame times in a ring and draws their average and maximum, with the latest
 * update time and the draw counts, as three lines over a dark box. FrameDone feeds the ring, and
 * BeginUpdate then EndUpdate bracket the timed update. These record even while the overlay is
 * hidden, so Draw has figures once it is shown. The Append overloads build each line in one shared
 * character buffer.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Herdfield.Engine.Raylib;

/// <summary>The F3 overlay: frame time, update time and what was drawn, written without allocating.</summary>
internal sealed class FrameOverlay
{
    private const int Window = 60;

    private readonly FontSet _fonts;
    private readonly float[] _frames = new float[Window];
    private readonly char[] _buffer = new char[160];
    private int _next;
    private int _count;
    private long _updateStart;
    private float _updateMs;

    public FrameOverlay(FontSet fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    public void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();

    public void EndUpdate() => _updateMs = (float)Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds;

    public void FrameDone(float seconds)
    {
        _frames[_next] = seconds * 1000f;
        // Wraps from 59 to 0, so a full ring overwrites its oldest time.
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    public void Draw(in DrawStats stats, int width)
    {
        if (!Visible) return;
        float sum = 0f, max = 0f;
        // Slots fill from 0, so the first _count are the written ones; sum and maximum don't
        // depend on their order.
        for (int i = 0; i < _count; i++)
        {
            sum += _frames[i];
            max = MathF.Max(max, _frames[i]);
        }
        float avg = _count > 0 ? sum / _count : 0f;
        Rl.DrawRectangle(8, 8, 420, 70, new Raylib_cs.Color(0, 0, 0, 170));
        var frame = new TextFrame(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        int n = 0;
        Append("frame ", ref n); Append(avg, "0.0", ref n); Append(" ms  max ", ref n); Append(max, "0.0", ref n);
        // An average of 20 ms gives 1000 / 20 = 50 fps; the guard avoids dividing by zero before
        // any frame is recorded.
        Append(" ms  ", ref n); Append(avg > 0f ? 1000f / avg : 0f, "0", ref n); Append(" fps", ref n);
        _fonts.DrawLine(_buffer.AsSpan(0, n), 16, 14, 18, false, frame, white);
        n = 0;
        Append("update ", ref n); Append(_updateMs, "0.00", ref n); Append(" ms  calls ", ref n); Append(stats.DrawCalls, "0", ref n);
        Append("  instances ", ref n); Append(stats.Instances, "0", ref n);
        _fonts.DrawLine(_buffer.AsSpan(0, n), 16, 36, 18, false, frame, white);
        n = 0;
        Append("vertices ", ref n); Append(stats.Vertices, "0", ref n); Append("  batches ", ref n); Append(stats.Batches, "0", ref n);
        _fonts.DrawLine(_buffer.AsSpan(0, n), 16, 56, 18, false, frame, white);
        _ = width;
    }

    private void Append(string s, ref int n)
    {
        // Throws if the text doesn't fit in the rest of the buffer.
        s.AsSpan().CopyTo(_buffer.AsSpan(n));
        n += s.Length;
    }

    private void Append(float v, string format, ref int n)
    {
        // A number that doesn't fit is left out and n stays put.
        if (v.TryFormat(_buffer.AsSpan(n), out int w, format, CultureInfo.InvariantCulture)) n += w;
    }

    private void Append(int v, string format, ref int n)
    {
        if (v.TryFormat(_buffer.AsSpan(n), out int w, format, CultureInfo.InvariantCulture)) n += w;
    }
}
