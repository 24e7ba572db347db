using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Tests;

/// <summary>
/// How every test drives a runtime: whole frames of 1/60 s, seconds of real time, until a condition,
/// and the pointer as a player uses it (a tap, a drag, a click on a named object).
/// </summary>
internal static class TestDriver
{
    public const float Dt = 1f / 60f;

    public static void Frames(this GameRuntime rt, int n = 1)
    {
        for (int i = 0; i < n; i++) rt.Frame(Dt);
    }

    /// <summary>Runs the frames that cover the seconds of real (unscaled) time.</summary>
    public static void Seconds(this GameRuntime rt, float seconds) => rt.Frames(FramesIn(seconds));

    /// <summary>Whole frames in the seconds; a hair's rounding error does not add a frame.</summary>
    public static int FramesIn(float seconds) => (int)MathF.Ceiling(seconds / Dt - 1e-3f);

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public static void Until(this GameRuntime rt, Func<bool> condition, float maxSeconds)
    {
        int frames = FramesIn(maxSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            rt.Frames();
        }
        Assert.True(condition(), $"not reached within {maxSeconds} s");
    }

    /// <summary>A tap at the screen point: a press this frame, the release the next.</summary>
    public static void Tap(this GameRuntime rt, Vector2 at)
    {
        rt.Input.PointerPress(at);
        rt.Frames();
        rt.Input.PointerRelease(at);
        rt.Frames();
    }

    /// <summary>
    /// A drag: a press at <paramref name="from"/>, a move to <paramref name="to"/> over the frames,
    /// a hold of <paramref name="hold"/> frames there, then the release.
    /// </summary>
    public static void Drag(this GameRuntime rt, Vector2 from, Vector2 to, int frames = 10, int hold = 0)
    {
        rt.Input.PointerPress(from);
        rt.Frames();
        for (int i = 1; i <= frames; i++)
        {
            rt.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            rt.Frames();
        }
        rt.Frames(hold);
        rt.Input.PointerRelease(to);
        rt.Frames();
    }

    /// <summary>Taps the switched-on object of that name where the screen shows it, as a script's "click" does.</summary>
    public static void Click(this GameRuntime rt, string name)
    {
        var target = rt.Find(name) ?? throw new InvalidOperationException($"no switched-on object '{name}'");
        var point = UISystem.ScreenPointOf(rt, target) ?? throw new InvalidOperationException($"'{name}' has no place on the screen");
        rt.Tap(point);
    }
}
