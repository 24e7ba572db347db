using System.Numerics;
using System.Runtime.CompilerServices;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Timing;

namespace Herdfield.Engine.Runtime;

/// <summary>
/// The scene runtime: owns the objects of the loaded scene and the long-lived ones, and runs the
/// frame loop. One frame: input (filled by the host), physics steps, frame calls, timed jobs, late
/// calls, visibility, end-of-frame jobs, removals, a pending scene switch; then the host draws.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _templates = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    private readonly CallList _frame = new(CallKind.Frame);
    private readonly CallList _late = new(CallKind.Late);
    private readonly CallList _step = new(CallKind.Step);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _removeQueue = new();
    private readonly List<SceneObject> _removeBatch = new();
    private bool _flushing;
    private readonly List<(SceneObject Target, double Due)> _delayedRemovals = new();
    private readonly List<SceneObject> _buildList = new();

    private bool _building;
    private bool _inFrame;
    private string? _pendingScene;
    private SceneLoad? _backgroundLoad;

    // Services by type, each type at its own slot: the runtime's for the run, the scene's emptied
    // when a scene is replaced. Systems (physics, visibility, input...) are services of the run that
    // the frame loop calls at their stage.
    private object?[] _services = new object?[16];
    private object?[] _sceneServices = new object?[16];
    private IFrameSystem[][] _stages = [[], [], [], []];

    /// <param name="scenes">the scenes <see cref="LoadScene"/> can switch to (none when not given)</param>
    /// <param name="seed">the seed of every random draw</param>
    /// <param name="log">where error lines go</param>
    public GameRuntime(ISceneCatalog? scenes = null, ulong seed = 1, Log? log = null)
    {
        Scenes = scenes ?? NoScenes.Instance;
        Random = new GameRandom(seed);
        Log = log ?? new Log();
        Time = new GameTime();
        Jobs = new JobScheduler(Time);
        Screen = new Screen();
    }

    public ISceneCatalog Scenes { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public JobScheduler Jobs { get; }
    public Screen Screen { get; }

    /// <summary>
    /// The runtime's service of this type, made by <paramref name="make"/> the first time it is asked
    /// for; one that is an <see cref="IFrameSystem"/> then runs at its stage of every frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Service<T>(Func<GameRuntime, T> make) where T : class
    {
        int slot = ServiceSlotOf<T>.Index;
        var services = _services;
        if ((uint)slot < (uint)services.Length && services[slot] is { } found) return Unsafe.As<T>(found);
        return MakeService(ref _services, slot, make, plug: true);
    }

    /// <summary>The current scene's service of this type, made by <paramref name="make"/> the first time the scene asks for it.</summary>
    public T SceneService<T>(Func<GameRuntime, T> make) where T : class
    {
        int slot = ServiceSlotOf<T>.Index;
        var services = _sceneServices;
        if ((uint)slot < (uint)services.Length && services[slot] is { } found) return Unsafe.As<T>(found);
        return MakeService(ref _sceneServices, slot, make, plug: false);
    }

    /// <summary>Puts a service of the run in place (a profile store, a clock), replacing the one there.</summary>
    public void SetService<T>(T service) where T : class
    {
        int slot = ServiceSlotOf<T>.Index;
        EnsureSlot(ref _services, slot);
        var old = _services[slot];
        _services[slot] = service;
        if (old is IFrameSystem gone) Unplug(gone);
        if (service is IFrameSystem system) Plug(system);
    }

    /// <summary>The runtime's service of this type if one was made or put in place.</summary>
    public T? FindService<T>() where T : class
    {
        int slot = ServiceSlotOf<T>.Index;
        return (uint)slot < (uint)_services.Length ? _services[slot] as T : null;
    }

    /// <summary>The current scene's service of this type if the scene made one.</summary>
    public T? FindSceneService<T>() where T : class
    {
        int slot = ServiceSlotOf<T>.Index;
        return (uint)slot < (uint)_sceneServices.Length ? _sceneServices[slot] as T : null;
    }

    private T MakeService<T>(ref object?[] services, int slot, Func<GameRuntime, T> make, bool plug) where T : class
    {
        var made = make(this);
        EnsureSlot(ref services, slot);
        // Making one service may have made (and placed) this one already: keep the first.
        if (services[slot] is T first) return first;
        services[slot] = made;
        if (plug && made is IFrameSystem system) Plug(system);
        return made;
    }

    private static void EnsureSlot(ref object?[] services, int slot)
    {
        if (slot < services.Length) return;
        Array.Resize(ref services, Math.Max(slot + 1, Math.Max(services.Length * 2, ServiceSlot.Count)));
    }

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

    private sealed class NoScenes : ISceneCatalog
    {
        public static readonly NoScenes Instance = new();

        public bool Contains(string name) => false;

        public bool TryGet(string name, out Action<GameRuntime> build)
        {
            build = null!;
            return false;
        }
    }

    /// <summary>The name of the scene whose objects are loaded ("" before the first load).</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Every object in the loaded scene and the long-lived ones, switched on or off, templates excluded.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised after a scene switch, once the new scene's objects are created.</summary>
    public event Action<string>? SceneLoaded;

    // ---- objects ----------------------------------------------------------------------------

    /// <summary>Creates an object in the loaded scene (under a parent when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, template: false) { SceneName = SceneName };
        Register(o);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        else RefreshActive(o);
        return o;
    }

    /// <summary>Creates a template: kept outside the scene, found by no look-up, copied with <see cref="Copy(SceneObject)"/>.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, template: true) { SceneName = SceneName };
        _templates.Add(o);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the runtime's instance surface that scenes call on their runtime.")]
    public void KeepAcrossLoads(SceneObject obj)
    {
        obj = obj.Transform.Root.Object;
        SetLongLived(obj.Transform);
    }

    private static void SetLongLived(Transform t)
    {
        t.Object.LongLived = true;
        for (int i = 0; i < t.ChildCount; i++) SetLongLived(t.GetChild(i));
    }

    private void Register(SceneObject o)
    {
        _objects.Add(o);
        Index(_byName, o.Name, o);
        Index(_byTag, o.Tag, o);
        if (_building) _buildList.Add(o);
    }

    private static void Index(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>();
        list.Add(o);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(o);
    }

    internal void Renamed(SceneObject o, string old)
    {
        if (o.IsTemplate) return;
        Unindex(_byName, old, o);
        Index(_byName, o.Name, o);
    }

    internal void Retagged(SceneObject o, string old)
    {
        if (o.IsTemplate) return;
        Unindex(_byTag, old, o);
        Index(_byTag, o.Tag, o);
    }

    /// <summary>
    /// The first switched-on object with the name; a name with '/' is a path of child names from
    /// such an object (children may be switched off).
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return FirstActive(_byName, nameOrPath);
        var path = nameOrPath.TrimStart('/');
        slash = path.IndexOf('/');
        if (slash < 0) return FirstActive(_byName, path);
        var rootName = path[..slash];
        var rest = path[(slash + 1)..];
        if (!_byName.TryGetValue(rootName, out var list)) return null;
        foreach (var o in list)
        {
            if (!o.IsActiveInHierarchy) continue;
            var t = o.Transform.Find(rest);
            if (t != null) return t.Object;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but switched-off objects count too.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list) if (o.Exists) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FirstActive(_byTag, tag);

    /// <summary>Every switched-on object with the tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return Array.Empty<SceneObject>();
        int n = 0;
        foreach (var o in list) if (o.IsActiveInHierarchy) n++;
        var result = new SceneObject[n];
        n = 0;
        foreach (var o in list) if (o.IsActiveInHierarchy) result[n++] = o;
        return result;
    }

    /// <summary>
    /// Takes room up front for a scene that fills up during play: this many more objects, that many
    /// components with frame calls, so switching pooled objects on mid-play grows no lists.
    /// </summary>
    public void Reserve(int objects, int calls)
    {
        if (objects > 0) _objects.EnsureCapacity(_objects.Count + objects);
        if (calls > 0)
        {
            _startQueue.EnsureCapacity(calls);
            _startBatch.EnsureCapacity(calls);
            _frame.Reserve(calls);
            _late.Reserve(calls);
            _step.Reserve(calls);
        }
    }

    /// <summary>Takes room up front for this many switched-on or off objects with the tag (a crowd's pets retagged as they grow up).</summary>
    public void ReserveTag(string tag, int count)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>(count);
        else list.EnsureCapacity(count);
    }

    /// <summary>Counts the switched-on objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.IsActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Every enabled component of the type on switched-on objects.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var o in _objects)
        {
            if (!o.IsActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && c.Enabled) result.Add(t);
        }
        return result;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && c.Enabled) return t;
        }
        return null;
    }

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].IsActiveInHierarchy) return list[i];
        return null;
    }

    // ---- copies -----------------------------------------------------------------------------

    /// <summary>Copies an object or template with its whole hierarchy, at the original's world place, at the scene root.</summary>
    public SceneObject Copy(SceneObject original)
    {
        var t = original.Transform;
        return Copy(original, t.Position, t.Rotation, null);
    }

    /// <summary>
    /// Copies an object or template with its whole hierarchy and every component's state, placed at
    /// the world position and rotation, under the parent when given. References that point inside the
    /// copied hierarchy are redirected to the copy; others are kept.
    /// </summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var map = new CopyMap();
        var pairs = new List<(Component Src, Component Dst)>();
        var root = CloneTree(original, null, map, pairs);

        foreach (var (_, dst) in pairs)
        {
            foreach (var f in dst.Type.CopyFields)
            {
                var v = f.GetValue(dst);
                var r = map.RedirectValue(v);
                if (!ReferenceEquals(v, r)) f.SetValue(dst, r);
            }
        }
        foreach (var (_, dst) in pairs) dst.OnCopied(map);

        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (parent == null) root.Transform.LocalScale = original.Transform.LossyScale;
        ActivateTree(root);
        return root;
    }

    private SceneObject CloneTree(SceneObject src, SceneObject? parent, CopyMap map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, src.Name, template: false) { SceneName = SceneName };
        Register(o);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        if (!src.IsActiveSelf) o.SetActive(false);
        map.Add(src, o);
        map.Add(src.Transform, o.Transform);
        if (parent != null) o.Transform.SetParentSilently(parent.Transform);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            var copy = c.CloneFor(o);
            o.AddCopiedComponent(copy);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children.ToArray()) CloneTree(child.Object, o, map, pairs);
        return o;
    }

    /// <summary>Brings a freshly made tree to life: created calls now, starts before its first frame.</summary>
    private void ActivateTree(SceneObject root)
    {
        if (_building) return;
        RefreshActive(root);
    }

    // ---- removal ----------------------------------------------------------------------------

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
            Unindex(_byName, o.Name, o);
            Unindex(_byTag, o.Tag, o);
        }
        if (detach && o.Transform.Parent != null) o.Transform.DetachFromParentSilently();
    }

    /// <summary>Removes a component from its object at once (with its disabled and removed calls).</summary>
    public void RemoveComponent(Component c)
    {
        if (c.Live) SetLive(c, false, objectGoing: true);
        Jobs.StopAll(c);
        if (c.Created) Safe(c, static x => x.OnRemoved());
        c.Object.RemoveComponentEntry(c);
    }

    // ---- switching on and off ------------------------------------------------------------------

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

    // ---- scenes -----------------------------------------------------------------------------

    /// <summary>
    /// Replaces the loaded scene: at the end of this frame (at once outside a frame). A scene that is
    /// not registered writes one error line and keeps the current scene.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene by that name is in the game");
            return false;
        }
        _pendingScene = name;
        if (!_inFrame) SwitchScene();
        return true;
    }

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoad"/>.</summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        var op = new SceneLoad(name);
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene by that name is in the game");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        _backgroundLoad = op;
        return op;
    }

    private void AdvanceBackgroundLoad()
    {
        var op = _backgroundLoad;
        if (op == null) return;
        if (op.Progress < 0.9f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            return;
        }
        if (!op.AllowActivation) return;
        _backgroundLoad = null;
        _pendingScene = op.SceneName;
        SwitchScene();
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void SwitchScene()
    {
        var name = _pendingScene;
        _pendingScene = null;
        if (name == null || !Scenes.TryGet(name, out var build)) return;

        // Out with the old scene: everything but the long-lived objects.
        foreach (var o in _objects.ToArray())
            if (o.Exists && !o.LongLived && o.Transform.Parent == null) Destroy(o, detach: true);
        foreach (var t in _templates.ToArray())
            if (t.Exists && !t.LongLived && t.Transform.Parent == null) Destroy(t, detach: true);
        _delayedRemovals.RemoveAll(static r => !r.Target.Exists);

        Array.Clear(_sceneServices);
        SceneName = name;
        _building = true;
        _buildList.Clear();
        try
        {
            build(this);
        }
        finally
        {
            _building = false;
        }

        // Every object of the load is created before any component starts.
        var built = _buildList.ToArray();
        _buildList.Clear();
        foreach (var o in built) o.ActiveInHierarchyCache = false;
        foreach (var o in built)
            if (o.Exists && o.Transform.Parent == null) RefreshActive(o);
        SceneLoaded?.Invoke(name);
    }

    // ---- the frame ----------------------------------------------------------------------------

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
                _step.Run();
                RunStage(FrameStage.Step);
                Time.InPhysicsStep = false;
                RunStarts();
            }

            RunStage(FrameStage.BeforeFrameCalls);
            _frame.Run();
            RunStarts();

            RunDelayedRemovals();
            Jobs.RunFrame();
            RunStarts();

            _late.Run();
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

    /// <summary>Raised for every exception a component call throws (crash reports listen here).</summary>
    public event Action<Exception>? UnhandledException;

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

        public void Run()
        {
            _running = true;
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null || !c.Started) continue;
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
