using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Moves a model's marked parts (<see cref="AnimatedPart"/> below it) by named parameters: "RUN"
/// makes legs stride, arms swing, the body bob and tails wag; "HOOK" raises the arms for a throw.
/// Without "RUN" the model stands and breathes. Poses ease in and out so switches never snap.
/// </summary>
public sealed class Animator : Component
{
    public const string Run = "RUN";
    public const string Hook = "HOOK";

    /// <summary>Strides per second while running.</summary>
    public float StrideRate = 2.2f;

    /// <summary>Plays faster or slower; 0 freezes the pose.</summary>
    public float Speed = 1f;

    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private List<AnimatedPart> _parts = new();
    private Vector3[] _basePositions = Array.Empty<Vector3>();
    private Quaternion[] _baseRotations = Array.Empty<Quaternion>();
    private float _cycle;
    private float _idle;
    private float _run;
    private float _hook;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>How far the running pose has eased in, 0 to 1.</summary>
    public float RunWeight => _run;

    public IReadOnlyList<AnimatedPart> Parts => _parts;

    protected internal override void OnStart()
    {
        // A copy arrives with its parts and rest pose already carried over.
        if (_parts.Count == 0) Rebind();
    }

    /// <summary>Finds the marked parts again and takes their present pose as the rest pose (after a model is rebuilt).</summary>
    public void Rebind()
    {
        _parts.Clear();
        Object.GetComponentsInChildren(_parts);
        _basePositions = new Vector3[_parts.Count];
        _baseRotations = new Quaternion[_parts.Count];
        for (int i = 0; i < _parts.Count; i++)
        {
            _basePositions[i] = _parts[i].Transform.LocalPosition;
            _baseRotations[i] = _parts[i].Transform.LocalRotation;
        }
    }

    protected internal override void OnLateFrame()
    {
        float dt = Time.DeltaTime * Speed;
        if (dt <= 0f) return;
        float ease = Math.Clamp(dt * 8f, 0f, 1f);
        _run += ((GetBool(Run) ? 1f : 0f) - _run) * ease;
        _hook += ((GetBool(Hook) ? 1f : 0f) - _hook) * Math.Clamp(dt * 14f, 0f, 1f);
        _cycle = (_cycle + dt * StrideRate * (0.35f + 0.65f * _run)) % 1f;
        _idle = (_idle + dt * 0.5f) % 1f;

        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (!p.Exists) continue;
            float wave = MathF.Sin((_cycle + p.Phase) * MathF.PI * 2f);
            var pos = _basePositions[i];
            var rot = _baseRotations[i];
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
                    float bob = MathF.Abs(MathF.Sin((_cycle + p.Phase) * MathF.PI * 2f)) * Amp(p, 0.08f) * _run;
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
            var t = p.Transform;
            t.LocalPosition = pos;
            t.LocalRotation = rot;
        }
    }

    private static float Amp(AnimatedPart p, float usual) => p.Amplitude != 0f ? p.Amplitude : usual;

    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathX.Deg2Rad);

    protected internal override void OnCopied(CopyMap map)
    {
        // The part list and rest poses come redirected and cloned; the parameters must not be shared.
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
    }
}
