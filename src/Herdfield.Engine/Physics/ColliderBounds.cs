namespace Herdfield.Engine.Physics;

/// <summary>A collider's box in world space, kept compact for the broad phase.</summary>
internal struct ColliderBounds
{
    public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public readonly bool Overlaps(in ColliderBounds o, float margin) =>
        MinX <= o.MaxX + margin && o.MinX <= MaxX + margin &&
        MinZ <= o.MaxZ + margin && o.MinZ <= MaxZ + margin &&
        MinY <= o.MaxY + margin && o.MinY <= MaxY + margin;
}
