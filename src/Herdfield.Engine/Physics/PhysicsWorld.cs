using System.Numerics;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Physics;

/// <summary>
/// The physics of the loaded scenes; stepped by the frame loop after the physics-step calls. Holds
/// every live collider and rigid body, the layer collision matrix, and answers ray casts and
/// overlap queries.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    private readonly uint[] _layerMasks = new uint[32];
    private Collider[] _colliders = new Collider[256];

    // Each collider's transform, object and body, aligned with _colliders, so a step reads them
    // side by side instead of one through another: in a big crowd each is a trip to memory.
    private Objects.Transform[] _transformOf = new Objects.Transform[256];

    // The runtime's transform store: corrections are written into it by slot.
    private readonly Objects.TransformStore _store;
    private Objects.SceneObject[] _objectOf = new Objects.SceneObject[256];
    private RigidBody?[] _rigidOf = new RigidBody?[256];
    private ShapeData[] _shapes = new ShapeData[256];

    // Each collider's transform slot in the store, fixed while it is registered.
    private int[] _slotOf = new int[256];
    private int _colliderCount;
    private int _nextStamp;

    // Colliders that have left the world so far: while it stays as it was when a pair was tracked,
    // both of the pair's colliders are still the ones it names.
    private int _leaves;
    private RigidBody[] _bodies = new RigidBody[64];

    // The push each body carries into the next step (its last push, whole or a share), on the
    // ground plane (aligned with _bodies): kept here, so writing it back touches no body.
    private float[] _bodyCarryX = new float[64];
    private float[] _bodyCarryZ = new float[64];

    // Each body's state (BodyKinematic, BodyFlat, BodyMoving) as of this step's start, set while
    // moving it by velocity: the colliders' read needs no trip to the body.
    private byte[] _bodyState = new byte[64];
    private const byte BodyKinematic = 1, BodyFlat = 2, BodyMoving = 4, BodyFalls = 8;

    // Each body's inverse mass, velocity and kind (BodyKinematic, BodyFlat, BodyFalls), copied from
    // the body whenever one of them changes: moving bodies by velocity visits only the bodies that
    // move or fall, not thousands of objects one after another (aligned with _bodies).
    private float[] _bodyInverse = new float[64];
    private Vector3[] _bodyVelocity = new Vector3[64];
    private byte[] _bodyTraits = new byte[64];
    private int _bodyCount;

    /// <summary>Acceleration of bodies that use gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Rigid bodies taking part right now.</summary>
    public int BodyCount => _bodyCount;

    // Bumped whenever which colliders count as still scenery may have changed, or their places.
    private int _stillEpoch;

    internal PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        _store = runtime.Transforms;
        ResetLayerCollisions();
    }

    public GameRuntime Runtime { get; }

    FrameStage IFrameSystem.Stage => FrameStage.Step;

    void IFrameSystem.RunStage() => Step(Timing.GameTime.FixedStep);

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
        ForgetAll();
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
        ForgetAll();
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        if (_colliderCount == _colliders.Length) ResizeColliders(_colliders.Length * 2);
        int i = _colliderCount++;
        _colliders[i] = c;
        _transformOf[i] = c.Object.Transform;
        _objectOf[i] = c.Object;
        _slotOf[i] = c.Object.Transform.StoreIndex;
        _known[i] = 0;
        _shapes[i] = default;
        _shapes[i].TransformVersion = int.MinValue;
        c.WorldIndex = i;
        c.Stamp = ++_nextStamp;
        c.Body = FindBody(c);
        _rigidOf[i] = c.Body;
        _stillEpoch++;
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
            _transformOf[i] = _transformOf[last];
            _objectOf[i] = _objectOf[last];
            _rigidOf[i] = _rigidOf[last];
            _shapes[i] = _shapes[last];
            _slotOf[i] = _slotOf[last];
            // The step's per-collider arrays stay where they are: read the moved one afresh.
            _known[i] = 0;
            moved.WorldIndex = i;
        }
        _colliders[last] = null!;
        _transformOf[last] = null!;
        _objectOf[last] = null!;
        _rigidOf[last] = null;
        c.WorldIndex = -1;
        c.Body = null;
        _stillEpoch++;
        _leaves++;
    }

    internal bool IsRegistered(Collider c)
    {
        int i = c.WorldIndex;
        return (uint)i < (uint)_colliderCount && ReferenceEquals(_colliders[i], c);
    }

    internal void Register(RigidBody b)
    {
        if (IsRegistered(b)) return;
        if (_bodyCount == _bodies.Length) ResizeBodies(_bodies.Length * 2);
        // A body coming back (a pet taken from its pool) starts without the push it had when it left.
        _bodyCarryX[_bodyCount] = 0f;
        _bodyCarryZ[_bodyCount] = 0f;
        b.WorldIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
        BodyChanged(b);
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
            _bodyCarryX[i] = _bodyCarryX[last];
            _bodyCarryZ[i] = _bodyCarryZ[last];
            _bodyVelocity[i] = _bodyVelocity[last];
            _bodyTraits[i] = _bodyTraits[last];
            _bodyInverse[i] = _bodyInverse[last];
            // Its colliders kept its old place.
            ForgetUnder(_bodies[i].Object.Transform);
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

    /// <summary>A body's mass, kind or velocity changed: the world's copy of them follows.</summary>
    internal void BodyChanged(RigidBody b)
    {
        if (!IsRegistered(b)) return;
        int i = b.WorldIndex;
        _bodyVelocity[i] = b.Velocity;
        _bodyTraits[i] = (byte)((b.IsKinematic ? BodyKinematic : 0) | (b.FreezeHeight ? BodyFlat : 0) | (b.UseGravity ? BodyFalls : 0));
        _bodyInverse[i] = b.InverseMass;
    }

    /// <summary>A body came or went: the colliders on its object and below it look again for theirs.</summary>
    private void RefreshBodies(Objects.Transform t)
    {
        _stillEpoch++;
        var comps = t.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !IsRegistered(c)) continue;
            _rigidOf[c.WorldIndex] = c.Body = FindBody(c);
            _known[c.WorldIndex] = 0;
        }
        for (int i = 0; i < t.ChildCount; i++) RefreshBodies(t.GetChild(i));
    }

    /// <summary>The colliders on the object and below it are read afresh at the next step.</summary>
    private void ForgetUnder(Objects.Transform t)
    {
        var comps = t.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && IsRegistered(c)) _known[c.WorldIndex] = 0;
        for (int i = 0; i < t.ChildCount; i++) ForgetUnder(t.GetChild(i));
    }

    /// <summary>A collider's parameters changed: its next step reads it through its object again.</summary>
    internal void Forget(Collider c)
    {
        if (IsRegistered(c)) _known[c.WorldIndex] = 0;
    }

    /// <summary>Something every collider's read depends on changed (layers that collide, the step's arrays).</summary>
    private void ForgetAll() => Array.Clear(_known);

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
}
