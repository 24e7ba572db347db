using System.Collections;
using System.Numerics;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Timing;

namespace Herdfield.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls the overridden hooks: created, start,
/// frame, late frame, physics step, enabled, disabled, removed, visibility, contacts and triggers.
/// Only overridden hooks cost anything: the runtime looks them up once per type.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject _object = null!;
    // An object keeps its transform for life: held here too, one step nearer on the busiest paths.
    private Transform _transform = null!;

    // Slots in the runtime's call lists; -1 when not listed.
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    internal int StepSlot = -1;
    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;

    public SceneObject Object => _object;

    public Transform Transform => _transform;

    public GameRuntime Runtime => _object.Runtime;

    public GameTime Time => _object.Runtime.Time;

    public GameRandom Random => _object.Runtime.Random;

    public string Name => _object.Name;

    public string Tag => _object.Tag;

    /// <summary>False once the object has been removed (at the end of the frame that asked for it).</summary>
    public bool Exists => _object.Exists;

    internal ComponentType Type { get; private set; } = null!;

    /// <summary>A disabled component gets no frame, late or physics calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object.Runtime.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object that is switched on.</summary>
    public bool IsActiveAndEnabled => _enabled && _object.IsActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        _object = owner;
        _transform = owner.Transform;
        Type = ComponentType.Of(GetType());
    }

    internal Component CloneFor(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy._object = owner;
        copy._transform = owner.Transform;
        copy.FrameSlot = copy.LateSlot = copy.StepSlot = -1;
        copy.Created = copy.Started = copy.Live = copy.StartQueued = false;
        return copy;
    }

    // ---- lifecycle hooks ----------------------------------------------------------------

    /// <summary>Once, when the object first exists switched on (before any start in the same load).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, before the first frame call, after every object of the same load was created.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    /// <summary>
    /// Whether the frame and late calls and the component's jobs go on while the game is paused. A
    /// pause holds everything else still, so nothing of a match moves, turns or counts through it;
    /// what serves the pause itself (its panel, sound, the services) says it runs.
    /// </summary>
    protected internal virtual bool RunsWhilePaused => false;

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>When the object is removed, at the end of the frame.</summary>
    protected internal virtual void OnRemoved() { }

    protected internal virtual void OnBecameVisible() { }

    protected internal virtual void OnBecameHidden() { }

    /// <summary>
    /// After this component was copied with its object. References into the copied hierarchy are
    /// already redirected; deep-copy any private mutable state here.
    /// </summary>
    protected internal virtual void OnCopied(CopyMap map) { }

    // ---- conveniences ---------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => _object.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => _object.AddComponent<T>();

    public SceneObject? Find(string nameOrPath) => _object.Runtime.Find(nameOrPath);

    public SceneObject? FindWithTag(string tag) => _object.Runtime.FindWithTag(tag);

    public SceneObject Copy(SceneObject original) => _object.Runtime.Copy(original);

    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _object.Runtime.Copy(original, position, rotation, parent);

    public void Remove(SceneObject target) => _object.Runtime.Remove(target);

    public void Remove(SceneObject target, float delay) => _object.Runtime.Remove(target, delay);

    /// <summary>Starts a timed job owned by this component; it ends when the object is removed or switched off.</summary>
    public Job StartJob(IEnumerator routine) => _object.Runtime.Jobs.Start(this, routine);

    public void StopAllJobs() => _object.Runtime.Jobs.StopAll(this);

    /// <summary>Calls the named method of this component after the given game seconds.</summary>
    public void CallLater(string methodName, float delay) =>
        _object.Runtime.Jobs.Call(this, methodName, Type.DelayedCall(this, methodName), delay, 0f);

    /// <summary>Calls the named method after a delay and then every <paramref name="repeat"/> game seconds.</summary>
    public void CallRepeating(string methodName, float delay, float repeat) =>
        _object.Runtime.Jobs.Call(this, methodName, Type.DelayedCall(this, methodName), delay, repeat);

    public void CancelCall(string methodName) => _object.Runtime.Jobs.CancelCalls(this, methodName);

    public void CancelAllCalls() => _object.Runtime.Jobs.CancelCalls(this, null);

    public bool IsCalling(string methodName) => _object.Runtime.Jobs.IsCalling(this, methodName);
}
