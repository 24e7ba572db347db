namespace Herdfield.Engine.Physics;

/// <summary>
/// Two crowd balls the correction parts on the ground plane: the bulk of every crowd, kept small so
/// a pass streams through them. Both bodies move, neither changes height, nobody listens.
/// </summary>
internal struct BallPair
{
    public int BodyA;
    public int BodyB;

    /// <summary>Where A's centre sat from B's on the ground plane at the start of the step.</summary>
    public float OffsetX;
    public float OffsetZ;

    /// <summary>How far apart on the ground plane the centres must be.</summary>
    public float Reach;

    /// <summary>A's share of a push; B's is <see cref="ShareB"/>, worked out rather than kept, so a pair fills half a cache line.</summary>
    public float ShareA;

    public readonly float ShareB => 1f - ShareA;

    /// <summary>Picks the way apart when the two sit on one spot.</summary>
    public int Seed;

    /// <summary>The pair began far enough apart that its start tells which side is which.</summary>
    public bool StartClear;

    /// <summary>Overlapping when the last plain pass came to it: only such pairs carry the outward pass.</summary>
    public bool Pressed;
}
