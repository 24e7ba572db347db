namespace Herdfield.Engine.Physics;

/// <summary>
/// A small collider as the dense grid sweeps it: copied in cell order so a sweep reads memory in
/// order, with what a pair of crowd balls needs to be judged on the spot.
/// </summary>
internal struct GridEntry
{
    public ColliderBounds Bounds;
    public int Index;
    public int Body;
    public uint LayerBit;
    public uint CollidesWith;
    public float InverseMass;
    public int Stamp;
    public byte Role;
}
