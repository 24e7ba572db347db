using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Asks the window for the pixels of the next drawn frame. A request made during a frame is filled
/// after that frame is drawn; without a window (headless) nothing fills it and
/// <see cref="Available"/> says so.
/// </summary>
public sealed class ScreenCapture
{
    private readonly List<Request> _pending = new();

    public static ScreenCapture Of(GameRuntime runtime) => runtime.Service(static _ => new ScreenCapture());

    /// <summary>Set by a window backend that can read back its frames.</summary>
    public bool Available { get; set; }

    public int PendingCount => _pending.Count;

    /// <summary>Fills <paramref name="target"/> with the screen pixels of <paramref name="rect"/> (top-left origin) and then calls <paramref name="done"/>.</summary>
    public void Capture(RectangleF rect, Texture target, Action<Texture> done) => _pending.Add(new Request(rect, target, done));

    /// <summary>For the backend: hands over every pending request.</summary>
    public void TakePending(List<Request> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    public readonly record struct Request(RectangleF Rect, Texture Target, Action<Texture> Done);
}
