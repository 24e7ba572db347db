using System.Collections;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Timing;

/// <summary>
/// A timed job: a C# iterator that yields waits. It runs on the game thread in the jobs stage of
/// the frame and ends with its component.
/// </summary>
public sealed class Job : IWaitable
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Job(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Kind;
    internal double Until;
    internal Func<bool>? Condition;
    internal IWaitable? Awaited;
    internal long SetFrame;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Moves the job on until its next wait. Returns false once it has finished.</summary>
    internal bool Step(GameTime time)
    {
        // A wait for the next frame set between frames is over in the coming frame.
        SetFrame = time.InFrame ? time.FrameCount : time.FrameCount - 1;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            more = top.MoveNext();
            if (IsDone) return false;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    return true;
                case WaitSeconds s:
                    Kind = s.Real ? WaitKind.RealTime : WaitKind.GameTime;
                    Until = (s.Real ? time.RealTime : time.Time) + s.Duration;
                    return true;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    Kind = WaitKind.Condition;
                    Condition = u.Condition;
                    return true;
                case IWaitable w:
                    if (w.IsDone) continue;
                    Kind = WaitKind.Awaitable;
                    Awaited = w;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else waits a frame, which is what a stray yield value means.
                    Kind = WaitKind.NextFrame;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    /// <summary>Whether the job's wait is over at this point of the frame.</summary>
    internal bool Ready(GameTime time, bool endOfFrame)
    {
        switch (Kind)
        {
            case WaitKind.NextFrame: return !endOfFrame && time.FrameCount > SetFrame;
            case WaitKind.EndOfFrame: return endOfFrame;
            case WaitKind.GameTime: return !endOfFrame && time.Time >= Until - 1e-9;
            case WaitKind.RealTime: return !endOfFrame && time.RealTime >= Until - 1e-9;
            case WaitKind.Condition: return !endOfFrame && Condition!();
            case WaitKind.Awaitable: return !endOfFrame && Awaited!.IsDone;
            default: return !endOfFrame && time.FrameCount > SetFrame;
        }
    }
}

internal enum WaitKind
{
    Start,
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Condition,
    Awaitable,
}
