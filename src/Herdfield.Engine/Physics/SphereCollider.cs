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
        var t = Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = t.Position + Vector3.Transform(Center * scale, rot);
        shape.Radius = MathF.Abs(_radius) * ShapeData.MaxAbs(scale);
        shape.Segment = Vector3.Zero;
        shape.SetRoundBounds();
    }
}
