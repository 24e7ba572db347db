namespace Herdfield.Engine.Physics;

// Room for colliders, bodies and pairs: every array that runs beside another grows here, together with it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes room up front for this many colliders (and as many bodies), with the pairs a packed crowd
    /// of them makes, so a scene that fills up during play never grows the physics' arrays mid-frame.
    /// Never shrinks anything; more colliders than reserved still work, at the cost of growing then.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (colliders <= 0) return;
        int size = Grown(_colliders.Length, colliders);
        if (size > _colliders.Length) ResizeColliders(size);
        if (_bounds.Length < size) NewStepArrays(size);
        int bodies = Grown(_bodies.Length, colliders);
        if (bodies > _bodies.Length) ResizeBodies(bodies);
        // Slot 0 of a step's bodies is "no body".
        int slots = Grown(_stepBodies.Length, colliders + 1);
        if (slots > _stepBodies.Length) ResizeStepBodies(slots);
        if (_rank.Length < slots) NewRankArrays(slots);
        if (_inBalls.Length < slots) _inBalls = new byte[slots];
        ReservePairs(colliders);
        if (_edges.Length < 2 * _solve.Length) NewEdgeArrays(2 * _solve.Length);
        _broad.Reserve(colliders);
        _previous.Reserve(colliders);
        _current.Reserve(colliders);
        if (_events.Length < colliders) Array.Resize(ref _events, Grown(_events.Length, colliders));
    }

    private static int Grown(int length, int needed)
    {
        int n = Math.Max(length, 1);
        while (n < needed) n <<= 1;
        return n;
    }

    // The per-collider arrays a step fills: replaced rather than copied, and the new epoch has the
    // kept scenery pairs worked out again from them.
    private void NewStepArrays(int size)
    {
        _bounds = new ColliderBounds[size];
        _role = new byte[size];
        _flags = new ColliderFlags[size];
        _bodyOf = new int[size];
        _layerBit = new uint[size];
        _collidesWith = new uint[size];
        _stamp = new int[size];
        _still = new byte[size];
        _stillEpoch++;
        // What the fast read keeps in these arrays is gone with them.
        ForgetAll();
    }

    /// <summary>
    /// Room for the pairs a crowd of this many colliders makes once it is packed tight, taken when
    /// colliders are added rather than while the crowd slowly packs, so steady play allocates nothing.
    /// </summary>
    private void ReservePairs(int colliders)
    {
        int pairs = colliders * 8;
        if (_solve.Length >= pairs) return;
        // Grow by doubling: a crowd joining one collider at a time must not copy the arrays each time.
        pairs = Math.Max(pairs, _solve.Length * 2);
        Array.Resize(ref _solve, pairs);
        if (_balls.Length < pairs) _balls = new BallPair[pairs];
        if (_rare.Length < pairs) _rare = new int[pairs];
        if (_ranked.Length < pairs) _ranked = new int[pairs];
        _broad.Pairs.Reserve(pairs);
        _broad.BallPairs.Reserve(pairs);
        if (_edges.Length < 2 * pairs) NewEdgeArrays(2 * pairs);
    }

    // The registered colliders with their transforms and shapes: copied, as they hold the world.
    private void ResizeColliders(int size)
    {
        Array.Resize(ref _colliders, size);
        Array.Resize(ref _transformOf, size);
        Array.Resize(ref _objectOf, size);
        Array.Resize(ref _rigidOf, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _slotOf, size);
        Array.Resize(ref _known, size);
        Array.Resize(ref _knownStep, size);
        Array.Resize(ref _knownObject, size);
        Array.Resize(ref _knownWorld, size);
        Array.Resize(ref _knownFlags, size);
        Array.Resize(ref _ballCenter, size);
        Array.Resize(ref _ballRadius, size);
    }

    // The registered bodies and their pushes of the last step: copied, as they hold the world.
    private void ResizeBodies(int size)
    {
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _bodyCarryX, size);
        Array.Resize(ref _bodyCarryZ, size);
        Array.Resize(ref _carryOwner, size);
        Array.Resize(ref _carrySlot, size);
        Array.Resize(ref _bodyInverse, size);
        Array.Resize(ref _bodyState, size);
        Array.Resize(ref _bodyVelocity, size);
        Array.Resize(ref _bodyTraits, size);
    }

    // What the outward pass ranks by, per step body; filled afresh every step, so replaced.
    private void NewRankArrays(int size)
    {
        _rank = new int[size];
        _queue = new int[size + 1];
        _place = new int[size];
        _edgeStart = new int[size + 2];
    }

    // Two ends per pair, for the outward pass; filled afresh every step, so replaced.
    private void NewEdgeArrays(int size)
    {
        _edges = new int[size];
        _edgePair = new int[size];
        _order = new int[size];
    }

    // This step's bodies and their pushes: copied, as bodies keep their slots from step to step.
    private void ResizeStepBodies(int size)
    {
        Array.Resize(ref _stepBodies, size);
        Array.Resize(ref _dx, size);
        Array.Resize(ref _dy, size);
        Array.Resize(ref _dz, size);
        Array.Resize(ref _carryX, size);
        Array.Resize(ref _carryZ, size);
        Array.Resize(ref _inverseMass, size);
        Array.Resize(ref _axisMask, size);
        Array.Resize(ref _stepTransforms, size);
        Array.Resize(ref _stepSlots, size);
        Array.Resize(ref _stepWorld, size);
        Array.Resize(ref _stepMoving, size);
    }
}
