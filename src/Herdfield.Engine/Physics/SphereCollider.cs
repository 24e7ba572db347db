using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>A ball; scaled by the largest of the object's scale axes.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ComputeShape(ref ShapeData shape)
    {
        Transform.GetWorld(out var position, out var rot, out var scale);
        shape.Segment = Vector3.Zero;
        Place(ref shape, Center, _radius, position, rot, scale);
    }

    /// <summary>
    /// The world ball from the collider's own numbers and its transform's world values, into a
    /// shape whose segment is already zero (a ball's always is): its box is the centre give or
    /// take the radius, which is what the round bounds come to, and the segment is not touched.
    /// </summary>
    internal static void Place(ref ShapeData shape, Vector3 center, float radius, Vector3 position, Quaternion rot, Vector3 scale)
    {
        shape.Kind = ShapeKind.Sphere;
        var offset = center * scale;
        // A pet's ball sits straight above its feet and the pet only turns about the vertical:
        // no turning of the offset needed.
        if (!(offset.X == 0f && offset.Z == 0f && rot.X == 0f && rot.Z == 0f)) offset = Vector3.Transform(offset, rot);
        shape.Center = position + offset;
        float r = MathF.Abs(radius) * ShapeData.MaxAbs(scale);
        shape.Radius = r;
        var e = new Vector3(r);
        shape.Min = shape.Center - e;
        shape.Max = shape.Center + e;
    }
}
