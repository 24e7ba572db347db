using System.Runtime.CompilerServices;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Timing;

namespace Herdfield.Engine.Runtime;

/// <summary>
/// The scene runtime: owns the objects of the loaded scene and the long-lived ones, and runs the
/// frame loop. It knows no system by name: physics, visibility, the pointer and input are services
/// that run at their <see cref="FrameStage"/>. One frame: input (filled by the host), fixed steps
/// (physics-step calls, then the physics world), the pointer, frame calls, timed jobs, late calls,
/// visibility, end-of-frame jobs, removals, a pending scene switch, input aged; then the host draws.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _templates = new();

    // Services by type, each type at its own slot: the runtime's for the run, the scene's emptied
    // when a scene is replaced. Systems (physics, visibility, input...) are services of the run that
    // the frame loop calls at their stage.
    private object?[] _services = new object?[16];

    private object?[] _sceneServices = new object?[16];

    /// <summary>The places of every live transform of this run, side by side.</summary>
    internal TransformStore Transforms { get; } = new();

    public ISceneCatalog Scenes { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public JobScheduler Jobs { get; }
    public Screen Screen { get; }

    /// <summary>The name of the scene whose objects are loaded ("" before the first load).</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Every object in the loaded scene and the long-lived ones, switched on or off, templates excluded.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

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
        _byName.Add(o.Name, o);
        _byTag.Add(o.Tag, o);
        if (_building) _buildList.Add(o);
    }

    /// <summary>
    /// Takes room up front for a scene that fills up during play: this many more objects, that many
    /// components with frame calls, so switching pooled objects on mid-play grows no lists.
    /// </summary>
    public void Reserve(int objects, int calls)
    {
        if (objects > 0)
        {
            _objects.EnsureCapacity(_objects.Count + objects);
            Transforms.Reserve(_objects.Count + _templates.Count + objects);
        }
        if (calls > 0)
        {
            _startQueue.EnsureCapacity(calls);
            _startBatch.EnsureCapacity(calls);
            _frame.Reserve(calls);
            _late.Reserve(calls);
            _step.Reserve(calls);
        }
    }
}
