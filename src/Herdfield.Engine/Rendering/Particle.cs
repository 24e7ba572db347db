using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>One living particle of a burst.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;
}
