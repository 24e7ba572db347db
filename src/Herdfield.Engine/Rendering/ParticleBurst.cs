using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// A burst of particles thrown out from the object: confetti, dust, sparkles. Simulated by the
/// engine (so the headless host sees the same), drawn by the window as small facing squares.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    public int Count = 20;

    /// <summary>Starting speed in units per second; each particle gets between 60 % and 100 % of it.</summary>
    public float Speed = 4f;

    /// <summary>Half-angle in degrees of the cone around the object's up axis the particles fly in; 180 is every way.</summary>
    public float Spread = 45f;

    /// <summary>Seconds a particle lives; each gets between 70 % and 100 % of it.</summary>
    public float Lifetime = 1f;

    /// <summary>Edge length in world units at birth.</summary>
    public float Size = 0.2f;

    /// <summary>Size at death as a fraction of the birth size.</summary>
    public float EndSize = 0.3f;

    public Color StartColour = Color.White;

    public Color EndColour = new(1f, 1f, 1f, 0f);

    /// <summary>Downward pull in units per second squared.</summary>
    public float Gravity = 9.8f;

    /// <summary>Fraction of speed lost per second to the air.</summary>
    public float Drag = 0.5f;

    public bool PlayOnStart = true;

    /// <summary>Removes the object once the burst is over (for effects copied into the scene).</summary>
    public bool RemoveWhenDone;

    /// <summary>Particles keep flying in world space when the object moves.</summary>
    public bool WorldSpace = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private uint _seed = 0x9E3779B9u;
    private bool _played;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int AliveCount => _alive;

    public bool IsPlaying => _alive > 0;

    /// <summary>Throws out a fresh burst (on top of any still flying).</summary>
    public void Play()
    {
        // Doubling: one effect replayed many times in a frame (a crowd filled at once) copies its particles a few times, not at every play.
        if (_particles.Length < _alive + Count) Array.Resize(ref _particles, Math.Max(_alive + Math.Max(Count, 8), _particles.Length * 2));
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        // Mixed with game time, not the frame number: paused frames must not change how long a burst
        // flies, since a pooled effect goes back to its pool when its burst is over.
        ulong now = (ulong)BitConverter.DoubleToInt64Bits(Time.Time);
        _seed ^= (uint)(now ^ (now >> 32)) * 2654435761u ^ (uint)origin.X.GetHashCode() ^ ((uint)origin.Z.GetHashCode() << 7);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < Count; i++)
        {
            // Uniform direction in the cone around up.
            float z = 1f - Next() * (1f - cosSpread);
            float phi = Next() * MathF.PI * 2f;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var local = new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
            var dir = Vector3.Transform(local, rot);
            _particles[_alive++] = new Particle
            {
                Position = WorldSpace ? origin : Vector3.Zero,
                Velocity = dir * Speed * (0.6f + 0.4f * Next()),
                Lifetime = MathF.Max(0.01f, Lifetime * (0.7f + 0.3f * Next())),
                Size = Size * (0.7f + 0.6f * Next()),
                Spin = (Next() - 0.5f) * 720f,
            };
        }
        _played = true;
    }

    public void Stop() => _alive = 0;

    /// <summary>The colour of a particle at a fraction of its life.</summary>
    public Color ColourAt(float lifeFraction) => Color.Lerp(StartColour, EndColour, lifeFraction);

    public float SizeAt(in Particle p) => p.Size * (1f + (EndSize - 1f) * Math.Clamp(p.Age / p.Lifetime, 0f, 1f));

    protected internal override void OnStart()
    {
        // Room for one burst up front: an effect kept for later plays its first burst without allocating.
        if (_particles.Length < Count) _particles = new Particle[Count];
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_alive == 0)
        {
            if (_played && RemoveWhenDone) Remove(Object);
            return;
        }
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var g = new Vector3(0f, -Gravity * dt, 0f);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            p.Position += p.Velocity * dt;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var origin = Transform.Position;
            if (_alive == 0) return new Bounds(origin, new Vector3(Size));
            var b = new Bounds(WorldSpace ? _particles[0].Position : origin + _particles[0].Position, new Vector3(Size));
            for (int i = 1; i < _alive; i++) b.Encapsulate(WorldSpace ? _particles[i].Position : origin + _particles[i].Position);
            b.Extents += new Vector3(Size);
            return b;
        }
    }

    protected internal override void OnCopied(CopyMap map)
    {
        base.OnCopied(map);
        _particles = (Particle[])_particles.Clone();
    }

    private float Next()
    {
        // xorshift32: cosmetic draws stay off the game's random stream.
        uint x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x == 0 ? 1u : x;
        return (x >> 8) / 16777216f;
    }
}
