namespace Herdfield.Engine.Physics;

/// <summary>
/// A small collider as the dense grid sweeps it: copied in cell order so a sweep reads memory in
/// order, with what a pair of crowd balls needs to be judged on the spot. Its role sits beside it in
/// an array of its own, and its layers are the band's: 40 bytes rather than 52.
/// </summary>
internal struct GridEntry
{
    public ColliderBounds Bounds;
    public int Index;
    public int Body;
    public float InverseMass;
    public int Stamp;
}
