using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Moves a model's marked parts (<see cref="AnimatedPart"/> below it) by named parameters: "RUN"
/// makes legs stride, arms swing, the body bob and tails wag; "HOOK" raises the arms for a throw.
/// Without "RUN" the model stands and breathes. Poses ease in and out so switches never snap.
/// A crowd has thousands of these, so the work follows what the camera sees: parts that aren't
/// drawn (off screen, or left out of a far model) keep their pose, far models move every other
/// frame and the farthest hold still. Parts a far model leaves out altogether (limbs its picture
/// shows) are taken off the render world's list while it is far, so no pass walks them, and put
/// back as it nears.
/// </summary>
public sealed class Animator : Component
{
    public const string Run = "RUN";
    public const string Hook = "HOOK";

    /// <summary>Strides per second while running.</summary>
    public float StrideRate = 2.2f;

    /// <summary>Plays faster or slower; 0 freezes the pose.</summary>
    public float Speed = 1f;

    /// <summary>Beyond this distance from the main camera the pose is updated every other frame.</summary>
    public float FarDistance = 35f;

    /// <summary>
    /// Beyond this distance the pose is held: a stride or a bob there moves less than a pixel at
    /// the game's view, and the model is a picture anyway.
    /// </summary>
    public float StillDistance = 70f;

    private bool _runOn;
    private bool _hookOn;
    private Dictionary<string, bool>? _bools;
    private Dictionary<string, float>? _floats;
    private List<AnimatedPart> _parts = new();
    private Vector3[] _basePositions = Array.Empty<Vector3>();
    private Quaternion[] _baseRotations = Array.Empty<Quaternion>();

    // What posing a part reads, side by side in one array: thousands of animators each reading
    // six arrays waited on memory for every one of them.
    private Slot[] _slots = Array.Empty<Slot>();
    private RenderWorld? _world;

    // The runtime's clock, held so that thousands of animators make no hop through their objects.
    private Timing.GameTime? _time;
    private float _cycle;
    private float _idle;
    private float _run;
    private float _hook;
    private bool _skipped;
    private int _turn;

    // A model holding still looks at its distance only every fourth frame (in turns), or at once
    // when the camera jumps: thousands of far models then cost next to nothing. Turns go by played
    // frames, so a pause does not shift which frame a far model moves in.
    private bool _holding;
    private Vector3 _heldFrom;

    // Whether limbs are parked while the model is far; the distance (squared) past which that happens.
    private bool _anyParked;
    private float _parkSquared = float.PositiveInfinity;

    /// <summary>
    /// How far past a limb's own switch distance the model must be before the limb is parked: room
    /// for the limb's offset from the model's middle and for a frame's move, so a limb is always
    /// back on the list before it is due to be drawn.
    /// </summary>
    private const float ParkSlack = 4f;

    public void SetBool(string name, bool value)
    {
        if (name == Run) _runOn = value;
        else if (name == Hook) _hookOn = value;
        else (_bools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;
    }

    public bool GetBool(string name)
    {
        if (name == Run) return _runOn;
        if (name == Hook) return _hookOn;
        return _bools != null && _bools.TryGetValue(name, out var v) && v;
    }

    public void SetFloat(string name, float value) => (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;

    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>How far the running pose has eased in, 0 to 1.</summary>
    public float RunWeight => _run;

    public IReadOnlyList<AnimatedPart> Parts => _parts;

    protected internal override void OnStart()
    {
        _world = RenderWorld.Of(Runtime);
        _turn = _world.NextTurn();
        // A copy arrives with its parts and rest pose already carried over.
        if (_parts.Count == 0) Rebind();
        else if (_slots.Length != _parts.Count) FindRenderers();
    }

    /// <summary>Finds the marked parts again and takes their present pose as the rest pose (after a model is rebuilt).</summary>
    public void Rebind()
    {
        UnparkAll();
        _parts.Clear();
        Object.GetComponentsInChildren(_parts);
        _basePositions = new Vector3[_parts.Count];
        _baseRotations = new Quaternion[_parts.Count];
        for (int i = 0; i < _parts.Count; i++)
        {
            _basePositions[i] = _parts[i].Transform.LocalPosition;
            _baseRotations[i] = _parts[i].Transform.LocalRotation;
        }
        FindRenderers();
    }

    /// <summary>
    /// Back to how a fresh copy stands: parameters off, poses eased out, cycles at their start and
    /// every part at its rest pose. For a model used again (a copy taken back from a pool).
    /// </summary>
    public void ResetPose()
    {
        _runOn = false;
        _hookOn = false;
        _bools?.Clear();
        _floats?.Clear();
        _run = 0f;
        _hook = 0f;
        _cycle = 0f;
        _idle = 0f;
        _skipped = false;
        _holding = false;
        UnparkAll();
        int n = Math.Min(_parts.Count, Math.Min(_basePositions.Length, _baseRotations.Length));
        for (int i = 0; i < n; i++)
        {
            var p = _parts[i];
            if (p.Exists) p.Transform.SetLocalPositionAndRotation(_basePositions[i], _baseRotations[i]);
        }
    }

    private struct Slot
    {
        public Vector3 BasePosition;
        public Quaternion BaseRotation;
        public AnimatedPart Part;
        public SceneObject Object;
        public MeshRenderer? Renderer;
        public Transform Transform;

        // Taken off the render world's list while the model is far.
        public bool Parked;
    }

    private void FindRenderers()
    {
        _slots = new Slot[_parts.Count];
        _anyParked = false;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            ref var slot = ref _slots[i];
            slot.Part = p;
            slot.Object = p.Object;
            slot.Renderer = p.Object.GetComponent<MeshRenderer>();
            slot.Transform = p.Transform;
            if (i < _basePositions.Length) slot.BasePosition = _basePositions[i];
            if (i < _baseRotations.Length) slot.BaseRotation = _baseRotations[i];
        }
        FindParkDistance();
    }

    // The nearest distance at which some part's far stand-in is empty, plus the slack.
    private void FindParkDistance()
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (LeftOutFar(_slots[i].Renderer) is { } mesh) nearest = MathF.Min(nearest, mesh.LodDistance);
        }
        float d = nearest + 2f + ParkSlack;
        _parkSquared = d * d;
    }

    private static Mesh? LeftOutFar(MeshRenderer? r) => r?.Mesh is { Lod: { VertexCount: 0 } } mesh ? mesh : null;

    // Far models park the parts they leave out; near ones (or any, without a camera) bring them back.
    // A metre of give keeps a model on the line from switching every frame.
    private void FollowDistance(float distSq, bool known)
    {
        if (!known)
        {
            UnparkAll();
            return;
        }
        if (_anyParked)
        {
            float back = MathF.Sqrt(_parkSquared) - 1f;
            if (distSq < back * back) UnparkAll();
            return;
        }
        if (distSq <= _parkSquared) return;
        var world = _world ??= RenderWorld.Of(Runtime);
        for (int i = 0; i < _slots.Length; i++)
        {
            var r = _slots[i].Renderer;
            if (r == null || LeftOutFar(r) is not { } mesh) continue;
            float d = mesh.LodDistance + 2f + ParkSlack;
            if (distSq <= d * d) continue;
            world.Park(r);
            _slots[i].Parked = true;
            _anyParked = true;
        }
    }

    private void UnparkAll()
    {
        if (!_anyParked) return;
        _anyParked = false;
        var world = _world ??= RenderWorld.Of(Runtime);
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            if (!slot.Parked) continue;
            slot.Parked = false;
            if (slot.Renderer is { } r) world.Unpark(r);
            // Back with the pose of the moment, not the one it had when it left.
            if (slot.Object.Exists) Pose(ref slot);
        }
        FindParkDistance();
    }

    protected internal override void OnDisabled() => UnparkAll();

    protected internal override void OnLateFrame()
    {
        // Without a camera nothing is known about what is seen: everything moves.
        _world ??= RenderWorld.Of(Runtime);
        var camera = Camera.Main(_world);
        var time = _time ??= Time;
        var eye = camera != null ? camera.Transform.Position : default;
        if (_holding && camera != null && ((time.PlayedFrames + _turn) & 3) != 0 && Vector3.DistanceSquared(eye, _heldFrom) < 1f)
            return;
        _holding = false;
        float distSq = camera != null ? Vector3.DistanceSquared(Transform.Position, eye) : 0f;
        // Also while paused: the camera may still move.
        FollowDistance(distSq, camera != null);

        float dt = time.DeltaTime * Speed;
        if (dt <= 0f) return;
        float ease = Math.Clamp(dt * 8f, 0f, 1f);
        _run += ((_runOn ? 1f : 0f) - _run) * ease;
        _hook += ((_hookOn ? 1f : 0f) - _hook) * Math.Clamp(dt * 14f, 0f, 1f);
        _cycle = Wrap(_cycle + dt * StrideRate * (0.35f + 0.65f * _run));
        _idle = Wrap(_idle + dt * 0.5f);

        if (camera != null)
        {
            if (distSq > StillDistance * StillDistance)
            {
                _holding = true;
                _heldFrom = eye;
                return;
            }
            // Far models take turns, half of them each frame; one that sat out last frame always goes.
            if (distSq > FarDistance * FarDistance && !_skipped && ((time.PlayedFrames + _turn) & 1) == 0)
            {
                _skipped = true;
                return;
            }
        }
        _skipped = false;

        // Every part's objects are asked for at once, so the cache misses overlap instead of
        // coming one after another as the loop reaches each part.
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Parked) continue;
            MemoryHint.Fetch(slot.Renderer);
            MemoryHint.Fetch(slot.Transform);
            MemoryHint.Fetch(slot.Part);
            MemoryHint.Fetch(slot.Object);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Parked) continue;
            if (camera != null && slot.Renderer is { } r && (!r.IsVisible || !r.DrawnAt(distSq))) continue;
            if (!slot.Object.Exists) continue;
            Pose(ref slot);
        }
    }

    private void Pose(ref Slot slot)
    {
        var p = slot.Part;
        float wave = MathF.Sin((_cycle + p.Phase) * MathF.PI * 2f);
        var pos = slot.BasePosition;
        var rot = slot.BaseRotation;
        switch (p.Role)
        {
            case PartRole.Leg:
                rot *= AboutX(wave * Amp(p, 35f) * _run);
                break;
            case PartRole.Arm:
                float swing = -wave * Amp(p, 30f) * _run * (1f - _hook);
                rot *= AboutX(swing - 110f * _hook);
                break;
            case PartRole.Body:
                float bob = MathF.Abs(wave) * Amp(p, 0.08f) * _run;
                float breathe = MathF.Sin(_idle * MathF.PI * 2f) * 0.015f * (1f - _run);
                pos += new Vector3(0f, bob + breathe, 0f);
                break;
            case PartRole.Head:
                rot *= AboutX(MathF.Sin((_cycle * 2f + p.Phase) * MathF.PI * 2f) * Amp(p, 5f) * _run
                              + MathF.Sin(_idle * MathF.PI * 2f) * 2f * (1f - _run));
                break;
            case PartRole.Tail:
                rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitY,
                    MathF.Sin((_cycle * 2f + p.Phase) * MathF.PI * 2f) * Amp(p, 25f) * (0.3f + 0.7f * _run) * MathX.Deg2Rad);
                break;
            case PartRole.Ear:
                rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, wave * Amp(p, 12f) * (0.2f + 0.8f * _run) * MathX.Deg2Rad);
                break;
        }
        slot.Transform.SetLocalPositionAndRotation(pos, rot);
    }

    // The part past whole turns, as x % 1 gives it: for x above 0 the subtraction is exact,
    // so the same number without the remainder's library call.
    private static float Wrap(float x) => x > 0f ? x - MathF.Floor(x) : x % 1f;

    private static float Amp(AnimatedPart p, float usual) => p.Amplitude != 0f ? p.Amplitude : usual;

    private static Quaternion AboutX(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathX.Deg2Rad * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }

    protected internal override void OnCopied(CopyMap map)
    {
        // The part list and rest poses come redirected and cloned; the parameters must not be shared.
        if (_bools != null) _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        if (_floats != null) _floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        _world = null;
        _time = null;
        _holding = false;
        // The copy's parts arrive on no list of their own yet; they join as they are switched on.
        _slots = Array.Empty<Slot>();
        _anyParked = false;
    }
}
