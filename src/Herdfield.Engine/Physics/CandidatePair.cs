namespace Herdfield.Engine.Physics;

/// <summary>Two colliders whose boxes overlap; A comes before B in the world's list.</summary>
internal struct CandidatePair
{
    public int A;
    public int B;
}
