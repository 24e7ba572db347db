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
            RunStage(FrameStage.FrameEnd);
        }
    }

    private sealed class CallList
    {
        private readonly CallKind _kind;
        private readonly List<Component?> _items = new();
        private bool _holes;
        private bool _running;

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
            _holes = true;
            if (!_running) Compact();
        }

        public void Run(bool held)
        {
            _running = true;
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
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
            if (_holes) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                SetSlot(c, w);
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = false;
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
