/*
 * Keeps two kinds of timed work: jobs, which are iterators stepped from wait to wait, and delayed
 * calls, which are actions with a due time. New entries go into side lists and join the main ones
 * at the start of a pass, so code that runs during a pass can start more work without changing the
 * list being walked. Stopping and cancelling only mark an entry, and a later sweep removes it.
 * RunFrame makes the due calls and then steps ready jobs, while RunEndOfFrame steps only jobs
 * waiting for the frame's end.
 */
using System.Collections;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Timing;

/// <summary>Runs timed jobs and named delayed calls.</summary>
public sealed class JobScheduler
{
    private readonly GameTime _time;
    private readonly List<Job> _jobs = new();
    private readonly List<Job> _added = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _callsAdded = new();

    internal JobScheduler(GameTime time) => _time = time;

    /// <summary>
    /// Counts stopped jobs too until a pass sweeps them out.
    /// </summary>
    public int JobCount => _jobs.Count + _added.Count;

    internal Job Start(Component? owner, IEnumerator routine)
    {
        // A routine that ends without a wait is finished here and never enters a list.
        var job = new Job(owner, routine);
        // The first stretch runs at once, as a caller expects of a job it just started.
        if (job.Step(_time)) _added.Add(job);
        return job;
    }

    internal void StopAll(Component owner)
    {
        StopJobs(owner);
        CancelCalls(owner, null);
    }

    /// <summary>Ends the component's jobs; its delayed calls stay due.</summary>
    internal void StopJobs(Component owner)
    {
        // Marking instead of removing keeps indexes valid when a job stops its owner's jobs in
        // mid-pass.
        for (int i = 0; i < _jobs.Count; i++) if (ReferenceEquals(_jobs[i].Owner, owner)) _jobs[i].Stop();
        for (int i = 0; i < _added.Count; i++) if (ReferenceEquals(_added[i].Owner, owner)) _added[i].Stop();
    }

    internal void Call(Component owner, string name, Action action, float delay, float repeat)
    {
        // A negative delay counts as zero, and even then the action waits for the next RunFrame to
        // merge it.
        _callsAdded.Add(new DelayedCall(owner, name, action, _time.Time + Math.Max(0f, delay), repeat));
    }

    internal void CancelCalls(Component owner, string? name)
    {
        // A null name matches all of the owner's calls. Both lists are searched, since a call may
        // not have been merged yet.
        for (int i = 0; i < _calls.Count; i++)
            if (ReferenceEquals(_calls[i].Owner, owner) && (name == null || _calls[i].Name == name)) _calls[i].Cancelled = true;
        for (int i = 0; i < _callsAdded.Count; i++)
            if (ReferenceEquals(_callsAdded[i].Owner, owner) && (name == null || _callsAdded[i].Name == name)) _callsAdded[i].Cancelled = true;
    }

    internal bool IsCalling(Component owner, string name)
    {
        foreach (var c in _calls) if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name) return true;
        foreach (var c in _callsAdded) if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name) return true;
        return false;
    }

    /// <summary>The jobs stage: delayed calls that are due, then jobs whose wait is over.</summary>
    internal void RunFrame()
    {
        if (_callsAdded.Count > 0)
        {
            _calls.AddRange(_callsAdded);
            _callsAdded.Clear();
        }
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || _time.Time < c.Due - 1e-9) continue;
            // This is settled before the action runs, so the action can cancel its own repeat.
            // Adding to Due, not to the current time, keeps the rhythm: due 1.0, repeat 0.5, run
            // at 1.7 gives 1.5, so it fires again next frame.
            if (c.Repeat > 0f) c.Due += c.Repeat; else c.Cancelled = true;
            c.Action();
        }
        _calls.RemoveAll(static c => c.Cancelled);
        Run(endOfFrame: false);
    }

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        if (_added.Count > 0)
        {
            _jobs.AddRange(_added);
            _added.Clear();
        }
        if (_jobs.Count == 0) return;
        bool finished = false;
        // Jobs started by these steps wait in _added for the next pass.
        int count = _jobs.Count;
        for (int i = 0; i < count; i++)
        {
            var job = _jobs[i];
            if (job.IsDone) { finished = true; continue; }
            if (!job.Ready(_time, endOfFrame)) continue;
            // A held job keeps its finished wait and is tried again each pass. Jobs without an
            // owner run on.
            if (_time.Held && job.Owner is { RunsWhilePaused: false }) continue;
            if (!job.Step(_time)) finished = true;
        }
        if (finished) _jobs.RemoveAll(static j => j.IsDone);
    }

    internal void Clear()
    {
        foreach (var j in _jobs) j.Stop();
        foreach (var j in _added) j.Stop();
        _jobs.Clear();
        _added.Clear();
        _calls.Clear();
        _callsAdded.Clear();
    }

    private sealed class DelayedCall
    {
        public DelayedCall(Component owner, string name, Action action, double due, float repeat)
        {
            Owner = owner;
            Name = name;
            Action = action;
            Due = due;
            Repeat = repeat;
        }

        public Component Owner { get; }
        public string Name { get; }
        public Action Action { get; }
        public double Due { get; set; }
        public float Repeat { get; }
        public bool Cancelled { get; set; }
    }
}
