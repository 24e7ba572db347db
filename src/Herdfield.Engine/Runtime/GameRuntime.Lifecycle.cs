using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

// Created, enabled, start, disabled and removed calls; removals at the end of the frame; failing calls logged.
public sealed partial class GameRuntime
{
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _removeQueue = new();
    private readonly List<SceneObject> _removeBatch = new();
    private bool _flushing;
    private readonly List<(SceneObject Target, double Due)> _delayedRemovals = new();

    /// <summary>Raised for every exception a component call throws (crash reports listen here).</summary>
    public event Action<Exception>? UnhandledException;

    /// <summary>Removes the object and its descendants at the end of this frame; until then it still exists.</summary>
    public void Remove(SceneObject target)
    {
        if (!target.Exists || target.RemovalPending) return;
        MarkPending(target.Transform);
        _removeQueue.Add(target);
        if (!_inFrame && !_building) FlushRemovals();
    }

    /// <summary>Removes the object after the given game seconds (standing still at time scale 0).</summary>
    public void Remove(SceneObject target, float delay)
    {
        if (delay <= 0f) { Remove(target); return; }
        _delayedRemovals.Add((target, Time.Time + delay));
    }

    private static void MarkPending(Transform t)
    {
        t.Object.RemovalPending = true;
        for (int i = 0; i < t.ChildCount; i++) MarkPending(t.GetChild(i));
    }

    private void FlushRemovals()
    {
        // Removing can ask for more removals (a component removing another object when it goes).
        for (int guard = 0; _removeQueue.Count > 0 && guard < 64; guard++)
        {
            if (_flushing)
            {
                // A removal asked for while a batch goes (outside a frame): its own batch, at once.
                var nested = _removeQueue.ToArray();
                _removeQueue.Clear();
                foreach (var o in nested) if (o.Exists) Destroy(o, detach: true);
                continue;
            }
            // One list kept for the batch: removing every frame makes no garbage.
            var batch = _removeBatch;
            batch.AddRange(_removeQueue);
            _removeQueue.Clear();
            _flushing = true;
            try
            {
                for (int i = 0; i < batch.Count; i++) if (batch[i].Exists) Destroy(batch[i], detach: true);
            }
            finally
            {
                _flushing = false;
                batch.Clear();
            }
        }
    }

    private void Destroy(SceneObject o, bool detach)
    {
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Destroy(children[i].Object, detach: false);

        o.ActiveInHierarchyCache = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Live) SetLive(c, false, objectGoing: true);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Jobs.StopAll(c);
            if (c.Created) Safe(c, static x => x.OnRemoved());
        }
        o.Exists = false;
        o.RemovalPending = false;
        if (o.IsTemplate) _templates.Remove(o);
        else
        {
            _objects.Remove(o);
            _byName.Remove(o);
            _byTag.Remove(o);
        }
        if (detach && o.Transform.Parent != null) o.Transform.DetachFromParentSilently();
        o.Transform.Release();
    }

    /// <summary>Removes a component from its object at once (with its disabled and removed calls).</summary>
    public void RemoveComponent(Component c)
    {
        if (c.Live) SetLive(c, false, objectGoing: true);
        Jobs.StopAll(c);
        if (c.Created) Safe(c, static x => x.OnRemoved());
        c.Object.RemoveComponentEntry(c);
    }

    internal void ComponentAdded(Component c)
    {
        if (_building || c.Object.IsTemplate) return;
        var o = c.Object;
        if (!o.ActiveInHierarchyCache) return;
        c.Created = true;
        Safe(c, static x => x.OnCreated());
        RefreshLive(c);
    }

    internal void RefreshActive(SceneObject o)
    {
        bool now = o.ComputeActive();
        bool changed = now != o.ActiveInHierarchyCache;
        o.ActiveInHierarchyCache = now;
        if (changed && !_building)
        {
            if (now)
            {
                // Created calls for the whole object before any enabled call, as for a load.
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.Created) continue;
                    c.Created = true;
                    Safe(c, static x => x.OnCreated());
                }
            }
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++) RefreshLive(cs[i]);
            if (!now)
            {
                for (int i = 0; i < cs.Count; i++) Jobs.StopJobs(cs[i]);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].Object);
    }

    internal void RefreshLive(Component c)
    {
        if (_building) return;
        bool live = c.Enabled && c.Object.ActiveInHierarchyCache && c.Created;
        if (live != c.Live) SetLive(c, live, objectGoing: false);
    }

    private void SetLive(Component c, bool live, bool objectGoing)
    {
        c.Live = live;
        var t = c.Type;
        if (live)
        {
            if (t.HasFrame) _frame.Add(c);
            if (t.HasLate) _late.Add(c);
            if (t.HasStep) _step.Add(c);
            Safe(c, static x => x.OnEnabled());
            if (!c.Started && !c.StartQueued && c.Live)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            if (t.HasFrame) _frame.Remove(c);
            if (t.HasLate) _late.Remove(c);
            if (t.HasStep) _step.Remove(c);
            Safe(c, static x => x.OnDisabled());
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.Started || !c.Live) continue;
                c.Started = true;
                Safe(c, static x => x.OnStart());
            }
        }
        _startBatch.Clear();
    }

    private void RunDelayedRemovals()
    {
        if (_delayedRemovals.Count == 0) return;
        for (int i = _delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedRemovals[i];
            if (!target.Exists) { _delayedRemovals.RemoveAt(i); continue; }
            if (Time.Time >= due - 1e-9)
            {
                _delayedRemovals.RemoveAt(i);
                Remove(target);
            }
        }
    }

    /// <summary>Calls into components never take the frame loop down: a failing call is logged and the frame goes on.</summary>
    internal void Safe(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFailure(c, e);
        }
    }

    internal void ReportFailure(Component c, Exception e)
    {
        Log.Error($"{c.GetType().Name} on '{c.Object.Name}': {e.GetType().Name}: {e.Message}");
        UnhandledException?.Invoke(e);
    }
}
