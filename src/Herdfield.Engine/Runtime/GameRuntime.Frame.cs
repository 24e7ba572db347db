using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

// The frame: fixed steps, frame and late calls, jobs, systems at their stages, removals and the scene switch, in that order.
public sealed partial class GameRuntime
{
    private readonly CallList _frame = new(CallKind.Frame);
    private readonly CallList _late = new(CallKind.Late);
    private readonly CallList _step = new(CallKind.Step);
    private bool _inFrame;
    private IFrameSystem[][] _stages = [[], [], [], []];

    private void Plug(IFrameSystem system)
    {
        ref var stage = ref _stages[(int)system.Stage];
        Array.Resize(ref stage, stage.Length + 1);
        stage[^1] = system;
    }

    private void Unplug(IFrameSystem system)
    {
        ref var stage = ref _stages[(int)system.Stage];
        int i = Array.IndexOf(stage, system);
        if (i < 0) return;
        var rest = new IFrameSystem[stage.Length - 1];
        Array.Copy(stage, 0, rest, 0, i);
        Array.Copy(stage, i + 1, rest, i, rest.Length - i);
        stage = rest;
    }

    private void RunStage(FrameStage stage)
    {
        var systems = _stages[(int)stage];
        for (int i = 0; i < systems.Length; i++) systems[i].RunStage();
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        _inFrame = true;
        Time.InFrame = true;
        try
        {
            Time.Advance(realDelta);
            RunStarts();

            int steps = Time.TakeSteps();
            for (int s = 0; s < steps; s++)
            {
                Time.InPhysicsStep = true;
                _step.Run(held: false);
                RunStage(FrameStage.Step);
                Time.InPhysicsStep = false;
                RunStarts();
            }

            RunStage(FrameStage.BeforeFrameCalls);
            _frame.Run(Time.Held);
            RunStarts();

            RunDelayedRemovals();
            Jobs.RunFrame();
            RunStarts();

            _late.Run(Time.Held);
            RunStage(FrameStage.AfterLateCalls);
            Jobs.RunEndOfFrame();

            FlushRemovals();
            AdvanceBackgroundLoad();
            if (_pendingScene != null) SwitchScene();
        }
        finally
        {
            Time.InPhysicsStep = false;
            _inFrame = false;
            Time.InFrame = false;
            Time.FrameCount++;
            if (!Time.Held) Time.PlayedFrames++;
            RunStage(FrameStage.FrameEnd);
        }
    }

    private sealed class CallList
    {
        private readonly CallKind _kind;
        private readonly List<Component?> _items = new();
        // Holes left by components that went, and the first of them: the list closes up from there,
        // and only once holes make up an eighth of it, so a pet that goes mid-crowd does not move
        // every call after it each frame. Runs skip holes, so the order of calls stays as it was.
        private int _holes;
        private int _firstHole = int.MaxValue;
        private bool _running;

        // How many calls ahead a component is fetched: far enough for it to land first (8 measured best of 4 to 24).
        private const int FetchAhead = 8;

        // Half as far, so the component fetched above is in the cache when its transform is looked up.
        private const int TransformAhead = 4;

        public CallList(CallKind kind) => _kind = kind;

        public void Reserve(int count) => _items.EnsureCapacity(count);

        public void Add(Component c)
        {
            SetSlot(c, _items.Count);
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            int slot = GetSlot(c);
            if (slot < 0) return;
            _items[slot] = null;
            SetSlot(c, -1);
            _holes++;
            if (slot < _firstHole) _firstHole = slot;
            // A hole at the very end closes at once: nothing after it moves.
            if (slot == _items.Count - 1 && !_running) Trim();
            else if (!_running && ShouldCompact) Compact();
        }

        private bool ShouldCompact => _holes > 0 && _holes * 8 >= _items.Count;

        // Drops holes from the end of the list.
        private void Trim()
        {
            int n = _items.Count;
            while (n > 0 && _items[n - 1] == null)
            {
                n--;
                _holes--;
            }
            _items.RemoveRange(n, _items.Count - n);
            if (_holes == 0) _firstHole = int.MaxValue;
        }

        public void Run(bool held)
        {
            _running = true;
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                // A crowd's thousands of calls would each wait on memory for their component: the
                // one a few calls on is asked for while this one runs (measured: a third off the pets' calls).
                if (i + FetchAhead < count) MemoryHint.Fetch(_items[i + FetchAhead]);
                // Its transform, once the component itself has landed: most calls read or move it.
                if (i + TransformAhead < count) MemoryHint.Fetch(_items[i + TransformAhead]?.Transform);
                var c = _items[i];
                if (c == null || !c.Started || (held && !c.RunsWhilePaused)) continue;
                try
                {
                    switch (_kind)
                    {
                        case CallKind.Frame: c.OnFrame(); break;
                        case CallKind.Late: c.OnLateFrame(); break;
                        default: c.OnPhysicsStep(); break;
                    }
                }
                catch (Exception e)
                {
                    c.Runtime.ReportFailure(c, e);
                }
            }
            _running = false;
            if (_holes == 0) return;
            Trim();
            if (ShouldCompact) Compact();
        }

        private void Compact()
        {
            // Written through a span: a list store checks each component's type, a read of every
            // component moved.
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
            int w = Math.Min(_firstHole, items.Length);
            for (int r = w; r < items.Length; r++)
            {
                var c = items[r];
                if (c == null) continue;
                items[w] = c;
                SetSlot(c, w);
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
            _firstHole = int.MaxValue;
        }

        private int GetSlot(Component c) => _kind switch
        {
            CallKind.Frame => c.FrameSlot,
            CallKind.Late => c.LateSlot,
            _ => c.StepSlot,
        };

        private void SetSlot(Component c, int slot)
        {
            switch (_kind)
            {
                case CallKind.Frame: c.FrameSlot = slot; break;
                case CallKind.Late: c.LateSlot = slot; break;
                default: c.StepSlot = slot; break;
            }
        }
    }

    private enum CallKind { Frame, Late, Step }
}
