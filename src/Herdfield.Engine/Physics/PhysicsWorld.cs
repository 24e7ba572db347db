using System.Numerics;
using Herdfield.Engine.Hosting;

namespace Herdfield.Engine.Physics;

/// <summary>
/// The physics of the loaded scenes; stepped by the frame loop after the physics-step calls. Holds
/// every live collider and rigid body, the layer collision matrix, and answers ray casts and
/// overlap queries.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly uint[] _layerMasks = new uint[32];

    private Collider[] _colliders = new Collider[256];
    private ShapeData[] _shapes = new ShapeData[256];
    private int _colliderCount;
    private int _nextStamp;

    private RigidBody[] _bodies = new RigidBody[64];
    private int _bodyCount;

    internal PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        ResetLayerCollisions();
    }

    public GameRuntime Runtime { get; }

    /// <summary>Acceleration of bodies that use gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Rigid bodies taking part right now.</summary>
    public int BodyCount => _bodyCount;

    // ---- layers ---------------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers touch at all (contacts, triggers, pushing).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Every layer touches every layer again.</summary>
    public void ResetLayerCollisions()
    {
        for (int i = 0; i < 32; i++) _layerMasks[i] = uint.MaxValue;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
        }
        int i = _colliderCount++;
        _colliders[i] = c;
        _shapes[i] = default;
        _shapes[i].TransformVersion = int.MinValue;
        c.WorldIndex = i;
        c.Stamp = ++_nextStamp;
        c.Body = FindBody(c);
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        int i = c.WorldIndex;
        int last = --_colliderCount;
        if (i != last)
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            _shapes[i] = _shapes[last];
            moved.WorldIndex = i;
        }
        _colliders[last] = null!;
        c.WorldIndex = -1;
        c.Body = null;
    }

    internal bool IsRegistered(Collider c)
    {
        int i = c.WorldIndex;
        return (uint)i < (uint)_colliderCount && ReferenceEquals(_colliders[i], c);
    }

    internal void Register(RigidBody b)
    {
        if (IsRegistered(b)) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.WorldIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
        RefreshBodies(b.Object.Transform);
    }

    internal void Unregister(RigidBody b)
    {
        if (!IsRegistered(b)) return;
        int i = b.WorldIndex;
        int last = --_bodyCount;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].WorldIndex = i;
        }
        _bodies[last] = null!;
        b.WorldIndex = -1;
        RefreshBodies(b.Object.Transform);
    }

    internal bool IsRegistered(RigidBody b)
    {
        int i = b.WorldIndex;
        return (uint)i < (uint)_bodyCount && ReferenceEquals(_bodies[i], b);
    }

    /// <summary>A body came or went: the colliders on its object and below it look again for theirs.</summary>
    private void RefreshBodies(Objects.Transform t)
    {
        var comps = t.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && IsRegistered(c)) c.Body = FindBody(c);
        for (int i = 0; i < t.ChildCount; i++) RefreshBodies(t.GetChild(i));
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Object.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody b && IsRegistered(b)) return b;
        }
        return null;
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>, on a layer in the mask.
    /// A collider the ray starts inside is not hit (a probe from inside its own body sees past it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        var end = origin + d * MathF.Min(maxDistance, 1e7f);
        var rayMin = Vector3.Min(origin, end);
        var rayMax = Vector3.Max(origin, end);
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        uint mask = (uint)layerMask;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((mask & (1u << c.Object.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            ref var s = ref Refresh(i);
            if (s.Max.X < rayMin.X || s.Min.X > rayMax.X || s.Max.Y < rayMin.Y || s.Min.Y > rayMax.Y || s.Max.Z < rayMin.Z || s.Min.Z > rayMax.Z) continue;
            if (Geometry.Ray(s, origin, d, out float t, out var n) && t <= best)
            {
                if (t == best && bestIndex >= 0) continue;
                best = t;
                bestIndex = i;
                bestNormal = n;
            }
        }
        if (bestIndex < 0) return false;
        hit = new RaycastHit(_colliders[bestIndex], origin + d * best, best, bestNormal);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer in the mask
    /// that overlaps or touches the sphere; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        results.Clear();
        var probe = new ShapeData { Kind = ShapeKind.Sphere, Center = centre, Radius = MathF.Abs(radius) };
        probe.SetRoundBounds();
        uint mask = (uint)layerMask;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((mask & (1u << c.Object.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            ref var s = ref Refresh(i);
            if (s.Max.X < probe.Min.X || s.Min.X > probe.Max.X || s.Max.Y < probe.Min.Y || s.Min.Y > probe.Max.Y || s.Max.Z < probe.Min.Z || s.Min.Z > probe.Max.Z) continue;
            if (Geometry.Collide(probe, Vector3.Zero, s, Vector3.Zero, c.Stamp, out _, out _) >= 0f) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The collider's world shape, recomputed only when its transform or parameters changed.</summary>
    private ref ShapeData Refresh(int i)
    {
        ref var s = ref _shapes[i];
        var c = _colliders[i];
        int v = c.Object.Transform.Version;
        if (s.TransformVersion != v || s.ParamVersion != c.ParamVersion)
        {
            c.ComputeShape(ref s);
            s.TransformVersion = v;
            s.ParamVersion = c.ParamVersion;
        }
        return ref s;
    }

    // ---- the step ---------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _ = dt;
    }
}
