using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>
/// Reuses finished one-off copies (floating texts, effect bursts) of a template instead of making new
/// ones, so a busy field makes no garbage. A copy handed back is switched off and parked until the
/// next take; the pool belongs to the loaded scene and starts empty with each new one.
/// </summary>
internal sealed class CopyPool
{
    private static readonly Vector3 Parked = new(0f, -999f, 0f);

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly SceneObject _sentinel;

    private CopyPool(GameRuntime runtime)
    {
        Runtime = runtime;
        _sentinel = runtime.CreateTemplate("copyPool");
    }

    public GameRuntime Runtime { get; }

    /// <summary>The pool of the runtime's loaded scene.</summary>
    public static CopyPool Of(GameRuntime runtime)
    {
        if (runtime.Services.TryGetValue(typeof(CopyPool), out var o) && o is CopyPool pool && pool._sentinel.Exists) return pool;
        pool = new CopyPool(runtime);
        runtime.Services[typeof(CopyPool)] = pool;
        return pool;
    }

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
                o.SetActive(true);
                var burst = o.GetComponent<ParticleBurst>();
                if (burst != null && burst.PlayOnStart) burst.Play();
                return o;
            }
        }
        var copy = Runtime.Copy(template, position, rotation, parent);
        var burstCopy = copy.GetComponent<ParticleBurst>();
        if (burstCopy != null && burstCopy.RemoveWhenDone)
        {
            // The pool takes the burst back when it is done, instead of it removing itself.
            burstCopy.RemoveWhenDone = false;
            copy.AddComponent<PooledBurst>().Template = template;
        }
        return copy;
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
