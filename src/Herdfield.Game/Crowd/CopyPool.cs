using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Crowd;

/// <summary>
/// Reuses finished copies of a template (floating texts, effect bursts, crops, boosts, wild scenery)
/// instead of making new ones, so a busy field makes no garbage. A copy handed back is switched off
/// and parked until the next take, which puts it back in the state of a fresh copy; the pool belongs
/// to the loaded scene and starts empty with each new one.
/// </summary>
internal sealed class CopyPool
{
    private static readonly Vector3 Parked = new(0f, -999f, 0f);

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPooledCopy> _renew = new();

    private CopyPool(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The pool of the runtime's loaded scene.</summary>
    public static CopyPool Of(GameRuntime runtime) => runtime.SceneService(static rt => new CopyPool(rt));

    /// <summary>A copy of the template at the place: a finished one switched on again, or a new one.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.Exists) continue;
                var t = o.Transform;
                if (parent != null) t.SetParent(parent, keepWorld: false);
                t.SetPositionAndRotation(position, rotation);
                // As a copy gets it: the template's own scale under a parent, its world scale at the root.
                t.LocalScale = parent != null ? template.Transform.LocalScale : template.Transform.LossyScale;
                o.SetActive(true);
                var burst = o.GetComponent<ParticleBurst>();
                // A copy made ahead that never ran plays on its own start.
                if (burst != null && burst.PlayOnStart && o.GetComponent<PooledBurst>() is not { HasStarted: false })
                {
                    // Whatever it still held when it was handed back is not part of the new burst.
                    burst.Stop();
                    burst.Play();
                }
                _renew.Clear();
                o.GetComponentsInChildren(_renew);
                for (int i = 0; i < _renew.Count; i++) _renew[i].Renewed();
                _renew.Clear();
                return o;
            }
        }
        return MakeCopy(template, position, rotation, parent);
    }

    /// <summary>
    /// Makes copies ahead, while the scene starts, so that the busiest moments of a match (a crowd
    /// boost switching on dozens of pets at once) find enough finished ones waiting.
    /// </summary>
    public void Prepare(SceneObject template, int count)
    {
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>();
        for (int i = stack.Count; i < count; i++)
        {
            var copy = MakeCopy(template, Parked, template.Transform.Rotation, null);
            // One burst played and stopped at once sizes the copy's particle store now, not at its first use.
            var burst = copy.GetComponent<ParticleBurst>();
            if (burst != null)
            {
                burst.Play();
                burst.Stop();
            }
            Give(copy, template);
        }
    }

    /// <summary>
    /// Makes room for that many finished copies of the template, for copies that come back from
    /// elsewhere than this pool (made at the start and handed over when done).
    /// </summary>
    public void Reserve(SceneObject template, int capacity)
    {
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>(capacity);
        else stack.EnsureCapacity(capacity);
    }

    private SceneObject MakeCopy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = Runtime.Copy(template, position, rotation, parent);
        _templateOf[copy] = template;
        var burstCopy = copy.GetComponent<ParticleBurst>();
        if (burstCopy != null && burstCopy.RemoveWhenDone)
        {
            // The pool takes the burst back when it is done, instead of it removing itself.
            burstCopy.RemoveWhenDone = false;
            copy.AddComponent<PooledBurst>().Template = template;
        }
        return copy;
    }

    /// <summary>Whether the object is a copy this pool made, so that <see cref="Release"/> takes it back.</summary>
    public bool Made(SceneObject o) => _templateOf.ContainsKey(o);

    /// <summary>
    /// Done with a copy: one the pool made goes back to it (the player sees it go just as if it were
    /// removed); any other object is removed.
    /// </summary>
    public void Release(SceneObject o)
    {
        if (_templateOf.TryGetValue(o, out var template) && template.Exists) Give(o, template);
        else Runtime.Remove(o);
    }

    /// <summary>Hands a finished copy back: switched off, parked, ready for the next take.</summary>
    public void Give(SceneObject copy, SceneObject template)
    {
        if (!copy.Exists) return;
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>();
        if (copy.Transform.Parent != null) copy.Transform.SetParent(null);
        copy.Transform.Position = Parked;
        copy.SetActive(false);
        stack.Push(copy);
    }
}
